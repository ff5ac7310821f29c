using System.Globalization;
using Varlo.Rooms;
using Varlo.Rules;

namespace Varlo.Game.Online;

/// <summary>The names and options of the rooms on the way to an online table.</summary>
internal static class OnlineRooms
{
    public const int SeatHeldMs = 30_000;

    /// <summary>The public room as the lobby screen opens it. Whoever creates a room fixes its options.</summary>
    public static RoomOptions PublicFromLobby { get; } = new(MaxPlayers: 20, PlayerTtlMs: 15_000);

    public static RoomOptions PublicFromWaitingRoom { get; } = new(MaxPlayers: 50);

    public static int NeededPlayers(Device device) =>
        device.Settings.GetInt(SettingKeys.PlayersToStartGame, Seats.Count);

    /// <summary>
    /// The public room. Developer builds wait apart from everybody else, by the size of their tables.
    /// </summary>
    public static string Public(Device device) =>
        RoomNames.LobbyPrefix + (device.IsDeveloperBuild ? $"dev{NeededPlayers(device)}" : "1000");

    public static RoomOptions Table(Device device) => new((byte)NeededPlayers(device), SeatHeldMs);

    public static string NewGameId(Device device, string prefix) => string.Create(
        CultureInfo.InvariantCulture,
        $"{prefix}{device.Multiplayer.LocalPlayer.NickName}_{device.Loop.Now.UtcDateTime}");

    public static string RegionTag(Device device) =>
        device.Multiplayer.Heartbeat.Region + (device.IsDeveloperBuild ? "_dev" : "");
}
