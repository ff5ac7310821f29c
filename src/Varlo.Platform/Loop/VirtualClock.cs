namespace Varlo.Platform.Loop;

/// <summary>A clock that moves only when it is told to, for hosts that run faster than real time.</summary>
public sealed class VirtualClock(DateTimeOffset start) : TimeProvider
{
    public VirtualClock()
        : this(new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero))
    {
    }

    public TimeSpan Elapsed { get; private set; }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public void Advance(TimeSpan span) => Elapsed += span;

    public override DateTimeOffset GetUtcNow() => start + Elapsed;

    public override long GetTimestamp() => Elapsed.Ticks;
}
