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
}
