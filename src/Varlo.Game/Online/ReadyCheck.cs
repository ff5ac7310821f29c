using Varlo.Platform.Multiplayer;
using Varlo.Rooms;

namespace Varlo.Game.Online;

/// <summary>
/// Finds out whether enough of the waiting players are really there. If so, the master names a game room.
/// </summary>
/// <param name="onFailed">Called when a window has closed and the device is still waiting.</param>
internal sealed class ReadyCheck(Device device, Action onFailed, CancellationToken lifetime)
{
    private const int WindowMs = 5000;

    private readonly HashSet<string> readyNetworkIDs = [];
    private IDisposable? window;
    private bool hasStarted;

    private MultiplayerClient Client => device.Multiplayer;

    /// <summary>
    /// Says once in each window that this player is ready: the ids heard are a set, and a room that fills again and
    /// again within one, as somebody enters and leaves it without end, would have every waiting device call everybody
    /// each time, beyond what the relay allows it.
    /// </summary>
    public void Announce()
    {
        if (window is not null)
            return;
        window = device.Loop.After(WindowMs, CloseWindow, lifetime);
        Client.Call(RoomCalls.CheckAllClientsAreReady, CallTarget.All, Client.LocalPlayer.UserID);
    }

    public void CheckAllClientsAreReady(RoomCall call)
    {
        readyNetworkIDs.Add(call.Sender.UserID);
        if (hasStarted || readyNetworkIDs.Count < OnlineRooms.NeededPlayers(device) || !Client.IsMasterClient)
            return;

        hasStarted = true;
        var prefix = Client.Room!.IsPrivate ? RoomNames.PrivatePrefix : RoomNames.RankedPrefix;
        Client.Call(
            RoomCalls.StartGameFromMasterclient, CallTarget.AllViaServer, OnlineRooms.NewGameId(device, prefix));
    }

    public void Forget(RoomPlayer player) => readyNetworkIDs.Remove(player.UserID);

    public void Reset()
    {
        window?.Dispose();
        (window, hasStarted) = (null, false);
        readyNetworkIDs.Clear();
    }

    private void CloseWindow()
    {
        Reset();
        onFailed();
    }
}
