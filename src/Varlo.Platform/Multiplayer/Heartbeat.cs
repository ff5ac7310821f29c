using Varlo.Rooms.Protocol;

namespace Varlo.Platform.Multiplayer;

/// <summary>Pings the relay, measures the round trip, and notices when answers stop.</summary>
public sealed class Heartbeat
{
    private const int PingsPerTimeout = 6;
    private const int LongestIntervalMs = 1000;

    // One ping can hit a spike; the best of a few tells what the line can do.
    private const int RegionSamples = 4;

    private TimeSpan nextPing;
    private TimeSpan? unansweredSince;
    private int samples;
    private int bestRoundTripMs;

    /// <summary>Both ends give a silent connection up within this time.</summary>
    public int DisconnectTimeoutMs
    {
        get;
        set => (field, nextPing) = (value, TimeSpan.Zero);
    } = 10_000;

    /// <summary>
    /// How much longer the relay bears with an app whose loop stands still, as it does in the background.
    /// </summary>
    public int BackgroundKeepAliveMs { get; set; }

    public int RoundTripMs { get; private set; }

    /// <summary>The relay's region code; empty until a connection has been made.</summary>
    public string Region { get; internal set; } = "";

    /// <summary>The best round trip to <see cref="Region"/>, or 0 while it has not been measured.</summary>
    public int BestRegionPingMs => IsRegionMeasured ? bestRoundTripMs : 0;

    internal bool IsRegionMeasured => samples >= RegionSamples;

    private int IntervalMs => Math.Min(LongestIntervalMs, DisconnectTimeoutMs / PingsPerTimeout);

    /// <summary>Has the regions measured again at the next connection.</summary>
    public void ForgetBestRegion() => samples = 0;

    internal void Restart() => (nextPing, unansweredSince) = (TimeSpan.Zero, null);

    internal void Heard() => unansweredSince = null;

    // Counted from the first unanswered ping, not from the last answer: a long frame of our own is not the
    // relay's silence.
    internal bool HasTimedOut(TimeSpan now) =>
        unansweredSince is { } since && (now - since).TotalMilliseconds > DisconnectTimeoutMs - IntervalMs;

    internal Ping? DuePing(TimeSpan now)
    {
        if (now < nextPing)
            return null;

        nextPing = now + TimeSpan.FromMilliseconds(IntervalMs);
        unansweredSince ??= now;
        return new Ping(now.Ticks, DisconnectTimeoutMs + BackgroundKeepAliveMs);
    }

    internal void Answered(Pong pong, TimeSpan arrivedAt)
    {
        RoundTripMs = Math.Max(0, (int)(arrivedAt - TimeSpan.FromTicks(pong.Stamp)).TotalMilliseconds);
        bestRoundTripMs = samples++ == 0 ? RoundTripMs : Math.Min(bestRoundTripMs, RoundTripMs);
        if (!IsRegionMeasured)
            nextPing = TimeSpan.Zero;
    }
}
