using Varlo.Platform.Loop;

namespace Varlo.Game.Engine;

/// <summary>
/// A limit of the table's start that runs only while the device is in its room: once it is back, after its line or the
/// server was away, the time runs again in full. The way back has a limit of its own.
/// </summary>
internal sealed class RoomDeadline : IDisposable
{
    private readonly GameLoop loop;
    private readonly IDisposable watch;
    private TimeSpan end;

    public RoomDeadline(GameLoop loop, Func<bool> isAway, int milliseconds, CancellationToken token)
    {
        this.loop = loop;
        var limit = TimeSpan.FromMilliseconds(milliseconds);
        end = loop.Elapsed + limit;
        watch = loop.EachFrame(
            () =>
            {
                if (isAway())
                    end = loop.Elapsed + limit;
            },
            token);
    }

    public bool HasPassed => loop.Elapsed >= end;

    public void Dispose() => watch.Dispose();
}
