using Varlo.Platform.Multiplayer;
using Varlo.Rooms;

namespace Varlo.Game.Online;

/// <summary>A waiting room's players on their way to a game room.</summary>
/// <param name="HostId">The user who gave the start.</param>
/// <param name="Party">How many were in the room at that moment.</param>
internal sealed record GameMove(string GameID, string HostId, int Party)
{
    private const int GatherLimitMs = 5000;

    // A guest whose line was down at the start hears of it on coming back, for as long as the waiting room holds the
    // host's place, and then needs a moment to follow. Its seat is kept free until then.
    private const int PartyLimitMs = OnlineRooms.SeatHeldMs + 10_000;

    /// <summary>
    /// Waits in a private game room until the party is there and its host is the master. Only the host knows the chosen
    /// partner, and on a slow line a guest can arrive first, or after the host has seated everybody. A guest whose line
    /// was down at the start may arrive long after the others.
    /// </summary>
    public async Task Gather(Device device, CancellationToken token)
    {
        var client = device.Multiplayer;
        if (!RoomNames.IsPrivate(GameID))
            return;

        await device.Loop.Until(() => client.Room is not { } room || room.Players.Count >= Party, PartyLimitMs, token);
        if (client.Room?.FindUser(HostId) is not { IsInactive: false } host)
            return;

        if (host != client.LocalPlayer)
            client.SetMasterClient(host);
        await device.Loop.Until(() => IsLedByHost(client.Room), GatherLimitMs, token);
    }

    private bool IsLedByHost(JoinedRoom? room) => room is null || room.Master.UserID == HostId;
}
