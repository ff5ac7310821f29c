using Varlo.Rules;

namespace Varlo.Game.Messaging;

/// <summary>
/// The points that this seat has reached and the master has not confirmed. More than one is a sign of trouble.
/// </summary>
public sealed class OpenSyncpoints(DiagnosticsLog log)
{
    private readonly List<Syncpoint> points = [];

    public void add(Syncpoint point) => point.add(points);

    public void RemoveFromSyncpointList(Syncpoint point) => points.Remove(point);

    public void Clear() => points.Clear();

    internal void ReportIfSeveral()
    {
        if (points.Count <= 1)
            return;

        log.Debug2("This Player has more than one syncpoint open:", LogLevel.Error);
        log.Debug2(string.Concat(points.Select(point => $"{point} ")));
    }
}
