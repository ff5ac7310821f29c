using Varlo.Platform.Loop;

namespace Varlo.Game.Messaging;

/// <summary>
/// The time of the log lines, set by the network so that the logs of four devices can be merged. It outlives the table:
/// when a measurement fails, the one before it still holds.
/// </summary>
public sealed class LogClock(GameLoop loop)
{
    /// <summary>Network time minus the device's, in milliseconds.</summary>
    public double timeoffset { get; set; }

    public long FileTime => loop.Now.ToFileTime() + ((long)timeoffset * TimeSpan.TicksPerMillisecond);
}
