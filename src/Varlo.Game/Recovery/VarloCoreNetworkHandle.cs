using Varlo.Game.Engine;
using Varlo.Game.Messaging;
using Varlo.Platform.Loop;
using Varlo.Platform.Multiplayer;
using Varlo.Rooms;
using Varlo.Rules;

namespace Varlo.Game.Recovery;

/// <summary>Turns what happens in an online table's room into the steps of the seat recovery.</summary>
internal sealed class VarloCoreNetworkHandle(
    Device device, GameLoop loop, LiveTable table, TableMessaging messaging, MultiplayerClient multiplayer,
    OwnConnection connection, LifeSigns lifeSigns, ReconnectState reconnect, CatchUp catchUp, TakeOver takeOver,
    StateComparison comparison, ITableExit exit) : IRoomListener
{
    private DiagnosticsLog Log => messaging.Log;

    private bool IsPlaying => table.gameStartSuccessfull && !table.exitGame;

    public void OnPlayerLeftRoom(RoomPlayer player)
    {
        // Once the match is decided there is nothing left to play for the seat; its player may go.
        if (!IsPlaying || table.IsMatchDecided)
            return;
        Log.Debug2($"OnPlayerLeftRoom({player.NickName})");
        if (messaging.Seats.findVarloPlayer(player) is not { } seat)
            return;
        if (seat.IsAI)
        {
            Log.Debug2($"Player {seat.PlayerId} is already an AI");
        }
        else if (multiplayer.Room?.Find(player.Number) is not null)
        {
            Log.Debug2($"{player.NickName} left room temporary");
            loop.Start(() => messaging.Sender.ThisPlayerRuns(Commands.WaitForRejoin, $"{seat.PlayerId}"));
        }
        else
        {
            Log.Debug2($"{player.NickName} left room permanently (TTL)", LogLevel.Warning);
            takeOver.ReplaceByAIMaster(seat.PlayerId);
        }
    }

    public void OnPlayerEnteredRoom(RoomPlayer player)
    {
        if (!IsPlaying)
            return;
        Log.Debug2($"OnPlayerEnteredRoom({player.NickName})");
        if (messaging.Seats.findVarloPlayer(player) is { } seat)
            loop.Start(() => WelcomeBack(seat));
    }

    public void OnJoinedRoom()
    {
        if (IsPlaying)
            loop.Start(Return);
    }

    public void OnJoinRoomFailed(JoinFailure failure)
    {
        Log.Debug2($"OnJoinRoomFailed:{failure}", LogLevel.Error);

        // The relay has yet to notice that the old connection is dead; the next attempt will get in.
        if (failure == JoinFailure.AlreadyActive)
            return;
        var isSeatGone = failure is JoinFailure.RoomDoesNotExist or JoinFailure.NoPlaceToRejoin;

        // The relay started again, and the room could not be made anew as it was: the match ends for this seat.
        device.HasLostTable =
            multiplayer.LastRoom is { } room && multiplayer.HasRelayRestartedSince(room) && !table.exitGame;
        exit.ExitGame(SceneNames.MainMenu, debugLog: !isSeatGone);
    }

    public void OnDisconnected(DisconnectCause cause)
    {
        if (table.exitGame)
            return;
        Log.Debug2($"OnDisconnected({cause})", LogLevel.Warning);
        loop.Start(connection.WaitForConnectivity);
    }

    public void OnMasterClientSwitched(RoomPlayer master)
    {
        Log.Debug2($"New masterclient is {master.NickName}");
        messaging.Seats.NoteMaster();
        if (!IsPlaying)
            return;

        // Also when the part is handed over in good order, the last master's choice may still be on its way.
        lifeSigns.NoteDisturbance();
        ShareWhatIsOpen();
    }

    private async Task WelcomeBack(Player seat)
    {
        var digit = $"{seat.PlayerId}";
        seat.LatestAliveSign = loop.Now;
        if (seat.NotResponding)
            await messaging.Sender.ThisPlayerRuns(Commands.PlayerIsBack, digit);
        if (!messaging.Seats.IsMaster)
            return;
        await messaging.Sender.SpecificPlayerRuns(Commands.PlayerIsBack, seat.PlayerId, digit);
        await catchUp.resendRPCs(seat);
    }

    private async Task Return()
    {
        Log.Debug2(multiplayer.Room is { IsRebuilt: true } ? "OnJoinedRoom, rebuilt" : "OnJoinedRoom");

        // A room that its seats make anew after the relay's restart may have another master than before, and whatever
        // was on its way to the old one is lost, as when the master leaves.
        if (multiplayer.Room is { IsRebuilt: true })
            lifeSigns.NoteDisturbance();
        if (!messaging.Seats.IsMaster)
            messaging.Acks.WithdrawMastersDecisions();
        if (!await reconnect.Ask(atOnce: true))
            return;
        if (table.me.IsAI)
        {
            exit.ExitGame(SceneNames.MainMenu, debugLog: true);
            return;
        }

        ShareWhatIsOpen();
        if ((await comparison.collectInformation()).msg is { Length: > 0 } difference)
            Log.Debug2($"ToDo: TakeSnapshotAndRestartRound. msg = {difference}", LogLevel.Error);
        else
            Log.Debug2("Client is still synchronized after Rejoin");
    }

    /// <summary>
    /// The master does what the one before may not have come round to. A client makes sure that the master, who may
    /// have been away itself, knows of every choice before it makes one.
    /// </summary>
    private void ShareWhatIsOpen()
    {
        var seats = messaging.Seats;

        // In a room made anew the others come back one by one; a seat that does not is silent, and waited for.
        var isRebuilt = multiplayer.Room is { IsRebuilt: true };
        foreach (var seat in table.players.Where(seat => !seat.IsAI && seat != table.me))
        {
            if (seats.findRoomPlayer(seat) is null)
            {
                if (!isRebuilt)
                    takeOver.ReplaceByAIMaster(seat.PlayerId);
            }
            else if (seats.IsMaster || seats.HoldsMaster(seat))
                loop.Start(() => catchUp.resendRPCs(seat));
        }
    }
}
