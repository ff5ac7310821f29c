using Varlo.Rooms.Protocol;

namespace Varlo.Rooms;

/// <summary>What the relay accepts from a client. Each bound is several times what the game ever needs.</summary>
public static class Limits
{
    public const int NameLength = 128;
    public const int Arguments = 4;
    public const int ArgumentLength = 16_384;
    public const int VoiceFrameBytes = 1275;
    public const int PlayerTtlMs = 60_000;
    public const int BufferedCallsPerMember = 8;

    /// <summary>The characters of the calls that a room keeps for latecomers from one member, all told.</summary>
    public const int BufferedCharsPerMember = 16_384;

    /// <summary>
    /// A device has one connection, and a few more while the relay has not yet noticed that the ones it gave up on are
    /// dead; a newer one beyond this ends the oldest.
    /// </summary>
    public const int ConnectionsPerPlayer = 4;

    /// <summary>
    /// The rooms in which a player has a place, the one it is in and those it left of late, which hold its place for a
    /// rejoin: a lobby, a waiting room, a table and the one before. A new place beyond this gives up the oldest held one.
    /// </summary>
    public const int PlacesPerPlayer = 8;

    /// <summary>A request costs 1, and 1 more for each 512 characters or bytes that it carries.</summary>
    public const int CostPerSecond = 400;

    public const int BurstCost = 4000;

    public const int PayloadPerCost = 512;

    private const int ShortestSilenceMs = 1000;
    private const int LongestSilenceMs = 150_000;

    public static TimeSpan DefaultSilence { get; } = TimeSpan.FromSeconds(10);

    internal static TimeSpan Silence(int askedMs) =>
        TimeSpan.FromMilliseconds(Math.Clamp(askedMs, ShortestSilenceMs, LongestSilenceMs));

    /// <summary>Requests come off the wire, so any reference in one can be null whatever its type says.</summary>
    internal static bool IsWellFormed(Request? request) => request switch
    {
        Call call => IsName(call.Method)
            && Enum.IsDefined(call.Target)
            && call.Arguments is { Length: <= Arguments }
            && Array.TrueForAll(call.Arguments, argument => argument is { Length: <= ArgumentLength }),
        JoinOrCreate join => IsName(join.Room) && join.Options is { PlayerTtlMs: >= 0 and <= PlayerTtlMs },
        Rejoin rejoin => IsName(rejoin.Room),
        Speak speak => speak.Frame is { Length: > 0 and <= VoiceFrameBytes },
        _ => request is not null,
    };

    internal static int Cost(Request request) => 1 + (Payload(request) / PayloadPerCost);

    private static int Payload(Request request) => request switch
    {
        Call call => call.Arguments.Sum(argument => argument.Length),
        Speak speak => speak.Frame.Length,
        _ => 0,
    };

    private static bool IsName(string? name) => name is { Length: > 0 and <= NameLength };
}
