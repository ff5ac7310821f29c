namespace Varlo.Rooms;

/// <summary>A room's name tells what it is for.</summary>
public static class RoomNames
{
    public const string Offline = "Singleplayer";
    public const string LobbyPrefix = "Lobby";
    public const string RankedPrefix = "Table_";
    public const string PrivatePrefix = "prv_";

    public static bool IsPrivate(string room) => room.StartsWith(PrivatePrefix, StringComparison.Ordinal);

    public static bool IsRanked(string room) => room.StartsWith(RankedPrefix, StringComparison.Ordinal);

    public static bool IsPublic(string room) => room.StartsWith(LobbyPrefix, StringComparison.Ordinal);

    /// <summary>
    /// The options of the rooms whose kind the game defines, whoever creates them: a ranked table holds four seats,
    /// each kept for a player who lost the line, and the public room holds everybody who waits for one. Null for the
    /// rooms whose host chooses.
    /// </summary>
    public static RoomOptions? OptionsOfKind(string room) =>
        IsRanked(room) ? RankedTable : IsPublic(room) ? PublicRoom : null;

    private static RoomOptions RankedTable { get; } = new(MaxPlayers: 4, PlayerTtlMs: 30_000);

    private static RoomOptions PublicRoom { get; } = new(MaxPlayers: 50, PlayerTtlMs: 15_000);
}
