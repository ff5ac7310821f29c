using Varlo.Platform.Loop;

namespace Varlo.Game.Messaging;

/// <summary>The time stamps that tell one device's commands apart.</summary>
public sealed class CommandClock(GameLoop loop)
{
    private long last;

    /// <summary>The local time of day, made later than every stamp before it, even within one frame.</summary>
    public string NextTimestamp()
    {
        last = Math.Max(last + 1, loop.Now.UtcTicks);
        return new DateTime(last, DateTimeKind.Utc).ToLocalTime().TimeOfDay.ToString();
    }
}
