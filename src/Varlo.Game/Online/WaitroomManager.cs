using Microsoft.Extensions.Logging;
using Varlo.Game.Shell;
using Varlo.Platform.Multiplayer;
using Varlo.Platform.Scenes;
using Varlo.Rooms;
using Varlo.Rules;

namespace Varlo.Game.Online;

/// <summary>
/// Keeps a waiting player in the room and takes them to the game room when a table forms. It runs on the waiting room's
/// screen, and beside the single-player game with which a player passes the time.
/// </summary>
public sealed class WaitroomManager : Component, IRoomListener
{
    private const int SlowestPingMs = 240;
    private const int HostHeadStartMs = 1000;
    private const int RetryPauseMs = 1000;
    private const int PollAfterResumeMs = 10_000;
    private const string NotConnected = "NC";

    private readonly Device device;
    private readonly Waitroom? screen;
    private readonly Action<string>? showPlayersOnline;
    private readonly ReadyCheck readyCheck;
    private readonly InactivePlayers inactive;
    private int AIs;
    private GameMove? move;
    private string? privateRoom;
    private bool isPausedInPublic;
    private bool isTableLost;

    /// <param name="showPlayersOnline">Takes the short text that tells a playing user how full the room is.</param>
    public WaitroomManager(Device device, Action<string>? showPlayersOnline = null)
    {
        this.device = device;
        this.showPlayersOnline = showPlayersOnline;
        readyCheck = new ReadyCheck(device, Listplayers, DestroyToken);
        inactive = new InactivePlayers(device, Listplayers, DestroyToken);
    }

    internal WaitroomManager(Device device, Waitroom screen)
        : this(device) => this.screen = screen;

    private MultiplayerClient Client => device.Multiplayer;

    void IRoomListener.OnConnected()
    {
        if (isTableLost)
            Client.Disconnect();
        else if (move is not null)
            Client.JoinOrCreateRoom(move.GameID, OnlineRooms.Table(device));
        else if (privateRoom is not null)
            Client.RejoinRoom(privateRoom);
        else
            Client.JoinOrCreateRoom(OnlineRooms.Public(device), OnlineRooms.PublicFromWaitingRoom);
    }

    void IRoomListener.OnDisconnected(DisconnectCause cause)
    {
        if (isTableLost)
            return;

        readyCheck.Reset();
        Listplayers();
        if (cause == DisconnectCause.ByClient)
            Client.Reconnect();
        else if (cause != DisconnectCause.NotAuthorized)
            Loop.After(RetryPauseMs, () => Client.Reconnect(), DestroyToken);
        else if (screen is not null)
            device.LeaveFor(SceneNames.Lobby);
    }

    void IRoomListener.OnJoinedRoom()
    {
        if (move is not null)
            Loop.Start(() => EnterGame(move));
        else
            Listplayers();
    }

    void IRoomListener.OnJoinRoomFailed(JoinFailure failure)
    {
        device.Log.LogWarning("Join Failed:{Code}", (int)failure);
        if (move is null && privateRoom is not null)
        {
            LosePrivateTable();
            return;
        }

        // The next connection leads to the public room; only a refusal by that very room calls for a pause.
        var pause = move is null && privateRoom is null ? RetryPauseMs : 0;
        (move, privateRoom, AIs) = (null, null, 0);
        Loop.After(pause, Client.Disconnect, DestroyToken);
    }

    // Whoever was away for longer than the table waits finds the seat gone. The player chose this table and no
    // other, so nothing is joined in its place.
    private void LosePrivateTable()
    {
        (privateRoom, AIs, isTableLost) = (null, 0, true);
        readyCheck.Reset();
        Client.Disconnect();
        Listplayers();
        if (screen is not null)
            screen.ShowTableLost();
        else
            TellBesideTheGame();
    }

    // A game played alone while waiting goes on; whoever plays it learns why no table will come.
    private void TellBesideTheGame()
    {
        var dialog = AlertPopup.Create(device);
        Scene.Add(dialog);
        var alert = dialog.Components.OfType<AlertPopup>().Single();
        alert.SetTitle(device.Texts["TableLostTitle"]);
        alert.SetDescription(device.Texts["TableLostText"]);
    }

    void IRoomListener.OnPlayerEnteredRoom(RoomPlayer player) => Listplayers();

    void IRoomListener.OnPlayerLeftRoom(RoomPlayer player)
    {
        readyCheck.Forget(player);
        Listplayers();
    }

    protected override void OnStart()
    {
        if (Client.IsOffline)
            return;

        var settings = device.Settings;
        device.Phone.SetPlayerId(
            settings.GetString(SettingKeys.UserId),
            settings.GetString(SettingKeys.Level),
            OnlineRooms.RegionTag(device));
        if (Client.InRoom && Client.Heartbeat.BestRegionPingMs > SlowestPingMs)
        {
            Client.Disconnect();
            Stage.Load(SceneNames.ToSlowConnection);
            return;
        }

        Client.Listen(this, DestroyToken);
        Client.Handle(RoomCalls.AddAI, AddAI, DestroyToken);
        Client.Handle(RoomCalls.CheckAllClientsAreReady, readyCheck.CheckAllClientsAreReady, DestroyToken);
        Client.Handle(RoomCalls.StartGameFromMasterclient, StartGameFromMasterclient, DestroyToken);
        Client.RemoveBufferedCalls();
        inactive.RequestAfterDelay(0);

        // Out of the room, as after a game played alone while the line was down, a private table is still the one
        // that the player chose.
        if (!Client.InRoom && Client.LastRoom is { } last && RoomNames.IsPrivate(last))
            privateRoom = last;
        Listplayers();

        if (Client.State == ConnectionState.Connected)
            ((IRoomListener)this).OnConnected();
        else
            Client.Reconnect();
    }

    protected override void OnPause(bool paused)
    {
        if (OperatingSystem.IsWindows() || Client.IsOffline)
            return;

        if (paused)
            Pause();
        else if (isPausedInPublic)
            ResumeInPublic();
    }

    private void Pause()
    {
        move = null;
        if (Client.Room is not { } room)
            return;

        isPausedInPublic = !room.IsPrivate;
        if (isPausedInPublic && screen is not null)
            device.Phone.StartBackground("Connecting...");

        // The first frame after the pause tells of this, and so begins the reconnect.
        Client.Disconnect();
    }

    private void ResumeInPublic()
    {
        isPausedInPublic = false;
        device.Phone.StopBackground();
        inactive.RequestAfterDelay(PollAfterResumeMs);
    }

    private void Listplayers()
    {
        if (move is not null || Client.Room is not { } room)
        {
            screen?.ShowNotice(isTableLost ? "TableLostText" : move is null ? "LobbyConnecting" : "WaitStarting");
            showPlayersOnline?.Invoke(NotConnected);
            return;
        }

        privateRoom = room.IsPrivate ? room.Name : null;
        var people = room.ActivePlayers.Select(player => new PlayerInfo(player.NickName, player.Level)).ToList();
        var computers = Seating.ComputerNames(Math.Min(AIs, Seats.Count - people.Count))
            .Select(name => new PlayerInfo(name, null));
        List<PlayerInfo> present = [.. computers, .. people];
        var away = inactive.Players.Where(player => !people.Exists(person => person.Name == player.Name));
        var isHost = room.IsPrivate && Client.IsMasterClient;
        var isFull = present.Count >= OnlineRooms.NeededPlayers(device);

        screen?.Show(room, [.. present, .. away], mayAddComputer: isHost && !isFull && AIs < Seating.MostComputerSeats);
        screen?.OfferPartners(isHost && isFull ? [.. present.Select(player => player.Name)] : []);
        showPlayersOnline?.Invoke($"{room.Players.Count} /{Seats.Count}");
        if (isFull && isHost && screen is null)
            device.LeaveFor(SceneNames.WaitRoom);
        else if (isFull && !isHost)
            readyCheck.Announce();
    }

    private void AddAI(RoomCall call)
    {
        var isFromHost = Client.Room is { IsPrivate: true } room && call.Sender == room.Master;
        if (!isFromHost || AIs == Seating.MostComputerSeats)
            return;

        AIs++;
        Listplayers();
    }

    private void StartGameFromMasterclient(RoomCall call)
    {
        var room = Client.Room!;
        var gameID = call.Argument();
        var isGameRoom = room.IsPrivate ? RoomNames.IsPrivate(gameID) : RoomNames.IsRanked(gameID);
        if (move is not null || call.Sender != room.Master || !isGameRoom || gameID.Length > Limits.NameLength)
            return;

        move = new GameMove(gameID, call.Sender.UserID, room.ActivePlayers.Count());
        Listplayers();
        if (!Client.IsMasterClient && (room.IsPrivate || device.IsDeveloperBuild))
            Loop.After(HostHeadStartMs, Client.Disconnect, DestroyToken);
        else
            Client.Disconnect();
    }

    private async Task EnterGame(GameMove arrived)
    {
        await arrived.Gather(device, DestroyToken);
        if (!Client.InRoom || Stage.IsLoading)
            return;

        // Only now: until here a single-player game may go on, and a player who finds no seat returns to it.
        device.Table?.Round.DiscardRound = true;
        device.singleplayerMode = false;
        device.Settings.SetBool(SettingKeys.DoReplay, false);
        device.LeaveFor(SceneNames.BufferRoom);
    }
}
