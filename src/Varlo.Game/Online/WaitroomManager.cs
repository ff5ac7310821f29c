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
    private (string Title, string Text)? loss;
    private bool isBackAsGuest;
    private string? rejoinedRoom;
    private IReadOnlySet<string> formerHosts = new HashSet<string>();
    private bool isAwaitingHost;

    // The former host to whom this device gave the host's part back; until the room says so, it is master here still,
    // but no longer the one who starts the table.
    private string? heir;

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
        (rejoinedRoom, heir) = (null, null);
        if (loss is not null)
            Client.Disconnect();
        else if (move is not null)
            Client.JoinOrCreateRoom(move.GameID, OnlineRooms.Table(device));
        else if (privateRoom is not null)
        {
            formerHosts = Client.MastersOf(privateRoom);
            isBackAsGuest = !formerHosts.Contains(Client.LocalPlayer.UserID);
            rejoinedRoom = privateRoom;

            // A relay that started again holds no room, and whoever comes first makes it anew and leads it: the host
            // is given the time to be first.
            if (isBackAsGuest && Client.HasRelayRestartedSince(privateRoom))
                Loop.After(HostHeadStartMs * 2, RejoinPrivateRoom, DestroyToken);
            else
                Client.RejoinRoom(privateRoom);
        }
        else
            Client.JoinOrCreateRoom(OnlineRooms.Public(device), OnlineRooms.PublicFromWaitingRoom);
    }

    private void RejoinPrivateRoom()
    {
        if (privateRoom is not null && move is null && loss is null)
            Client.RejoinRoom(privateRoom);
    }

    void IRoomListener.OnDisconnected(DisconnectCause cause)
    {
        if (loss is not null)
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
        Listplayers();
        if (move is not null)
            Loop.Start(() => EnterGame(move));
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
    private void LosePrivateTable(string title = "TableLostTitle", string text = "TableLostText")
    {
        (privateRoom, AIs, loss) = (null, 0, (title, text));
        readyCheck.Reset();
        Client.Disconnect();
        Listplayers();
        if (screen is not null)
            screen.ShowTableLost(device.Texts[title], device.Texts[text]);
        else
            TellBesideTheGame(device.Texts[title], device.Texts[text]);
    }

    // A game played alone while waiting goes on; whoever plays it learns why no table will come.
    private void TellBesideTheGame(string title, string text)
    {
        var dialog = AlertPopup.Create(device);
        Scene.Add(dialog);
        var alert = dialog.Components.OfType<AlertPopup>().Single();
        alert.SetTitle(title);
        alert.SetDescription(text);
    }

    void IRoomListener.OnPlayerEnteredRoom(RoomPlayer player)
    {
        // A guest who made the room anew before the host came back gives the host's part back.
        var isHostBack = Client.Room is { IsPrivate: true, IsRebuilt: true } && Client.IsMasterClient
            && formerHosts.Contains(player.UserID) && !formerHosts.Contains(Client.LocalPlayer.UserID);
        if (isHostBack && move is null && Client.SetMasterClient(player))
            heir = player.UserID;
        Listplayers();
    }

    // The host who was given the part back offers the partners now.
    void IRoomListener.OnMasterClientSwitched(RoomPlayer master)
    {
        heir = null;
        Listplayers();
    }

    void IRoomListener.OnPlayerLeftRoom(RoomPlayer player)
    {
        readyCheck.Forget(player);
        if (player.UserID == heir)
            heir = null;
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

        // A start that the room kept from before this player came in is not theirs to follow.
        Client.RemoveBufferedCalls();
        Client.Listen(this, DestroyToken);
        Client.Handle(RoomCalls.AddAI, AddAI, DestroyToken);
        Client.Handle(RoomCalls.CheckAllClientsAreReady, readyCheck.CheckAllClientsAreReady, DestroyToken);
        Client.Handle(RoomCalls.StartGameFromMasterclient, StartGameFromMasterclient, DestroyToken);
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
        if (move is not null && Client.Room is { IsPrivate: true } gameRoom && gameRoom.Name == move.GameID)
        {
            ShowArrivals(gameRoom, move.Party);
            return;
        }

        if (move is not null || Client.Room is not { } room)
        {
            screen?.ShowNotice(loss?.Text ?? (move is null ? "LobbyConnecting" : "WaitStarting"));
            showPlayersOnline?.Invoke(NotConnected);
            return;
        }

        privateRoom = room.IsPrivate ? room.Name : null;

        // A guest who comes back to a private table that everybody else has left, with no start to follow, would wait
        // there for ever. While somebody's place is held, they may still come back too.
        // In a room made anew after the relay's restart, they are given as long as the room would have held them.
        isBackAsGuest &= room.IsPrivate && room.ActivePlayers.Count() == 1;
        if (isBackAsGuest && room.Players.Count == 1)
        {
            if (!room.IsRebuilt)
            {
                LosePrivateTable();
                return;
            }

            if (!isAwaitingHost)
            {
                isAwaitingHost = true;
                Loop.After(OnlineRooms.SeatHeldMs, GiveUpOnHost, DestroyToken);
            }
        }

        var people = room.ActivePlayers.Select(player => new PlayerInfo(player.NickName, player.Level)).ToList();
        var computers = Seating.ComputerNames(Math.Min(AIs, Seats.Count - people.Count))
            .Select(name => new PlayerInfo(name, null));
        List<PlayerInfo> present = [.. computers, .. people];
        var away = inactive.Players.Where(player => !people.Exists(person => person.Name == player.Name));
        var isHost = room.IsPrivate && Client.IsMasterClient && heir is null;
        var isFull = present.Count >= OnlineRooms.NeededPlayers(device);

        screen?.Show(room, [.. present, .. away], mayAddComputer: isHost && !isFull && AIs < Seating.MostComputerSeats);
        screen?.OfferPartners(isHost && isFull ? [.. present.Select(player => player.Name)] : []);
        showPlayersOnline?.Invoke($"{room.Players.Count} /{Seats.Count}");
        if (isFull && isHost && screen is null)
            device.LeaveFor(SceneNames.WaitRoom);
        else if (isFull && !isHost && heir is null)
            readyCheck.Announce();
    }

    private void GiveUpOnHost()
    {
        isAwaitingHost = false;
        if (isBackAsGuest && move is null && Client.Room is { IsPrivate: true, Players.Count: 1 })
            LosePrivateTable();
    }

    // The party may wait long in the game room for one whose line was down at the start; the screen shows who has
    // come and how many are still on their way, so that the wait does not look like a standstill.
    private void ShowArrivals(JoinedRoom room, int party)
    {
        List<PlayerInfo> computers =
            [.. Seating.ComputerNames(Math.Min(AIs, Seats.Count - party)).Select(name => new PlayerInfo(name, null))];
        var people = room.ActivePlayers.Select(player => new PlayerInfo(player.NickName, player.Level));
        screen?.ShowArrivals([.. computers, .. people], computers.Count + party);
        showPlayersOnline?.Invoke(NotConnected);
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
        if (move is not null || !IsFromHost(room, call.Sender) || !isGameRoom || gameID.Length > Limits.NameLength)
            return;

        // A start heard on coming back names the guests that the host took along; the others' seats went to the
        // computer.
        if (call.Sender.IsInactive && !call.Arguments.Skip(1).Contains(Client.LocalPlayer.UserID))
        {
            LosePrivateTable("TableStartedTitle", "TableStartedText");
            return;
        }

        move = new GameMove(gameID, call.Sender.UserID, room.ActivePlayers.Count());
        Listplayers();
        if (!Client.IsMasterClient && (room.IsPrivate || device.IsDeveloperBuild))
            Loop.After(HostHeadStartMs, Client.Disconnect, DestroyToken);
        else
            Client.Disconnect();
    }

    // The host who started a private table has left for it, and so is master no more; the room keeps the start for
    // whoever was here under that host and comes back while it still holds their place. Only a rejoin takes back a
    // held place: whoever joins afresh was not here when the start was given.
    private bool IsFromHost(JoinedRoom room, RoomPlayer sender) => sender.IsInactive
        ? room.IsPrivate && room.Name == rejoinedRoom && Client.MastersOf(room.Name).Contains(sender.UserID)
        : sender == room.Master;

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
