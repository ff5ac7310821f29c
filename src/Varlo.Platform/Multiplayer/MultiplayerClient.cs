using Microsoft.Extensions.Logging;
using Varlo.Platform.Loop;
using Varlo.Rooms;
using Varlo.Rooms.Protocol;

namespace Varlo.Platform.Multiplayer;

/// <summary>
/// A device's connection to the relay and the room it is in. It outlives every scene. Requests go out at once, so there
/// is nothing to flush; notices are handled at the start of a frame. A request that does not fit the state is refused
/// with false.
/// </summary>
public sealed class MultiplayerClient
{
    private const int ConnectTimeoutMs = 5000;
    private const int KeptSittings = 16;

    private readonly GameLoop loop;
    private readonly OpenRelayLink open;
    private readonly Subscribers subscribers;
    private IRelayLink? link;
    private TimeSpan connectingSince;
    private string? token;
    private string? lastRoom;
    private (string Room, RoomOptions Options)? asked;
    private RoomOptions? lastRoomOptions;
    private long lastRoomRelay;
    private long relayStarted;
    private bool isRebuilding;
    private readonly Dictionary<string, (int Place, IReadOnlySet<string> Masters)> stays = [];
    private bool rejoinWhenWelcome;
    private DisconnectCause? untoldDisconnect;
    private Identity identity = Identity.Nobody;
    private RoomPlayer roomless = new(0, Identity.Nobody);
    private (int Sent, int Received) traffic;

    // The ranked sittings that this client was told of, the latest last, by their match ids.
    private readonly List<SittingStarted> sittings = [];

    public MultiplayerClient(GameLoop loop, ILogger log, OpenRelayLink open)
    {
        this.loop = loop;
        this.open = open;
        subscribers = new Subscribers(log);
        loop.EachFrame(Service);
    }

    public ConnectionState State { get; private set; }

    /// <summary>Ready for requests, online or offline. False while connecting and on the way to a rejoin.</summary>
    public bool IsConnected => State >= ConnectionState.Connected;

    public bool IsOffline => link is OfflineLink;

    public JoinedRoom? Room { get; private set; }

    /// <summary>
    /// The sitting that the server wrote down for the ranked match of this id, if this client was told of it. A
    /// result that is reported late, after other tables, still names it.
    /// </summary>
    public long? SittingOf(string matchId) => sittings.FindLast(sitting => sitting.MatchId == matchId)?.Sitting;

    public bool InRoom => Room is not null;

    /// <summary>The online room that this device joined last, whose place a rejoin takes back.</summary>
    public string? LastRoom => lastRoom;

    /// <summary>
    /// The users who were master of this online room while this device was in it, since it last took a new place there.
    /// </summary>
    public IReadOnlySet<string> MastersOf(string room) =>
        stays.TryGetValue(room, out var stay) ? stay.Masters : new HashSet<string>();

    public bool IsMasterClient => Room is { } room && room.Master == room.Self;

    /// <summary>This device's player. Its name and ids stay known after a disconnect.</summary>
    public RoomPlayer LocalPlayer => Room?.Self ?? roomless;

    public int PlayersOnline { get; private set; }

    /// <summary>Round trip, time-outs and region.</summary>
    public Heartbeat Heartbeat { get; } = new();

    /// <summary>Tells the listener of everything until the token is cancelled.</summary>
    public void Listen(IRoomListener listener, CancellationToken lifetime) => subscribers.Add(listener, lifetime);

    /// <summary>Makes this the one handler of a remote call until the token is cancelled.</summary>
    public void Handle(string method, Action<RoomCall> handler, CancellationToken lifetime) =>
        subscribers.Add(method, handler, lifetime);

    public bool Connect(string accountToken)
    {
        token = accountToken;
        return Reconnect();
    }

    /// <summary>Connects again as before. Refused unless disconnected, so a second request does no harm.</summary>
    public bool Reconnect()
    {
        if (State != ConnectionState.Disconnected || token is null)
            return false;

        Attach(open(token));
        return true;
    }

    /// <summary>
    /// Takes back the place in the last room, connecting first if need be. Refused while that is under way.
    /// </summary>
    public bool ReconnectAndRejoin()
    {
        if (lastRoom is null)
            return false;
        if (State == ConnectionState.Connected)
            return Request(TakeBack(lastRoom), ConnectionState.Rejoining);
        if (!Reconnect())
            return false;
        rejoinWhenWelcome = true;
        return true;
    }

    /// <summary>
    /// Ends the connection, or offline mode, at once. Listeners hear next frame, unless a new one began.
    /// </summary>
    public void Disconnect() => Drop(DisconnectCause.ByClient);

    /// <summary>Ends any connection and is at once the master of the offline room.</summary>
    public void PlayOffline()
    {
        Disconnect();
        Attach(new OfflineLink(identity));
        Send(new JoinOrCreate(RoomNames.Offline, new RoomOptions()));
        Receive();
    }

    /// <summary>Joins the room, taking back a place that it still holds; the options count only if it is new.</summary>
    public bool JoinOrCreateRoom(string name, RoomOptions options)
    {
        if (State != ConnectionState.Connected)
            return false;
        asked = (name, options);
        return Request(new JoinOrCreate(name, options), ConnectionState.Joining);
    }

    /// <summary>
    /// Takes back the place in the room. A relay that has started again since holds no room: the last room is then
    /// made again as it was, and joined afresh, which the room tells by <see cref="JoinedRoom.IsRebuilt"/>.
    /// </summary>
    public bool RejoinRoom(string name) =>
        State == ConnectionState.Connected && Request(TakeBack(name), ConnectionState.Joining);

    /// <summary>
    /// Whether the relay, when it last welcomed this device, had started again since the device was in the room.
    /// </summary>
    public bool HasRelayRestartedSince(string room) => room == lastRoom && relayStarted != lastRoomRelay;

    /// <summary>Is out of the room at once; it holds the place for its time to live. No listener is told.</summary>
    public bool LeaveRoom()
    {
        if (Room is null)
            return false;
        ForgetRoom();
        return Request(new Leave(), ConnectionState.Connected);
    }

    /// <summary>
    /// Makes a remote call. Where this device is among the targets, it has run here when this returns.
    /// </summary>
    public bool Call(string method, CallTarget target, params string[] arguments) =>
        Call(new Call(method, arguments, target));

    public bool Call(string method, RoomPlayer recipient, params string[] arguments) =>
        Call(new Call(method, arguments, CallTarget.Member, recipient.Number));

    public bool RemoveBufferedCalls()
    {
        subscribers.ForgetUnheardCalls();
        return SendToRoom(new RemoveBufferedCalls());
    }

    /// <summary>
    /// Hands the master's part to another active player; it counts once the relay has told everybody.
    /// </summary>
    public bool SetMasterClient(RoomPlayer heir) => IsMasterClient && SendToRoom(new HandOverMaster(heir.Number));

    public bool SendVoice(byte[] frame) => SendToRoom(new Speak(frame));

    /// <summary>Describes the traffic since this was last asked.</summary>
    public string TakeTrafficStatistics()
    {
        var text = $"Sent {traffic.Sent}, received {traffic.Received}, round trip {Heartbeat.RoundTripMs} ms";
        traffic = default;
        return text;
    }

    private bool Call(Call call)
    {
        if (Room is not { } room)
            return false;

        var onlyHere = call.Target == CallTarget.Master ? IsMasterClient : call.Recipient == room.Self.Number;

        // Sent first: a call that the local run makes in turn must not overtake the one that caused it.
        if (!onlyHere)
            Send(call);
        var isBuffered = call.Target == CallTarget.AllBuffered;
        if (onlyHere || isBuffered || call.Target == CallTarget.All)
            subscribers.Run(new RoomCall(call.Method, call.Arguments, room.Self), isBuffered);
        return true;
    }

    private Request TakeBack(string name)
    {
        isRebuilding = HasRelayRestartedSince(name) && lastRoomOptions is not null;
        return isRebuilding ? new JoinOrCreate(name, lastRoomOptions!) : new Rejoin(name);
    }

    private bool SendToRoom(Request request) => InRoom && Request(request, State);

    private bool Request(Request request, ConnectionState next)
    {
        State = next;
        Send(request);
        return true;
    }

    private void Send(Request request)
    {
        traffic.Sent++;
        link!.Send(request);
    }

    private void Attach(IRelayLink newLink)
    {
        link = newLink;
        State = ConnectionState.Connecting;
        connectingSince = loop.Elapsed;
        untoldDisconnect = null;
        Heartbeat.Restart();
    }

    private void Drop(DisconnectCause cause)
    {
        if (link is null)
            return;

        untoldDisconnect = IsOffline ? null : cause;
        link.Dispose();
        link = null;
        State = ConnectionState.Disconnected;
        rejoinWhenWelcome = false;
        ForgetRoom();
    }

    private void ForgetRoom()
    {
        if (Room is { } room && room.Name == lastRoom)
            RememberStay(room);
        Room = null;
        subscribers.ForgetUnheardCalls();
    }

    // A place that was held and taken back is one stay; a new place in the room begins another.
    private void RememberStay(JoinedRoom room)
    {
        var masters = stays.TryGetValue(room.Name, out var earlier) && earlier.Place == room.Self.Number
            ? earlier.Masters.Union(room.MasterIds).ToHashSet()
            : room.MasterIds;
        stays[room.Name] = (room.Self.Number, masters);
    }

    private void Service()
    {
        if (untoldDisconnect is not null)
            TellDisconnect();
        Receive();
        if (link is not null && !IsOffline)
            WatchConnection(loop.Elapsed);
    }

    private void TellDisconnect()
    {
        var cause = untoldDisconnect!.Value;
        untoldDisconnect = null;
        subscribers.Tell(listener => listener.OnDisconnected(cause));
    }

    private void WatchConnection(TimeSpan now)
    {
        if (State == ConnectionState.Connecting)
        {
            if ((now - connectingSince).TotalMilliseconds > ConnectTimeoutMs)
                Drop(DisconnectCause.Unreachable);
        }
        else if (Heartbeat.HasTimedOut(now))
            Drop(DisconnectCause.ClientTimeout);
        else if (Heartbeat.DuePing(now) is { } ping)
            Send(ping);
    }

    private void Receive()
    {
        while (link is not null && link.TryReceive(out var arrival))
        {
            traffic.Received++;
            Heartbeat.Heard();
            Apply(arrival);
        }
    }

    private void Apply(Arrival arrival)
    {
        switch (arrival.Notice)
        {
            case Pong pong:
                Heartbeat.Answered(pong, loop.Elapsed - arrival.Waited);
                CountPlayers(pong.PlayersOnline);
                FinishConnectingIfMeasured();
                break;
            case Welcome welcome:
                Welcomed(welcome);
                break;
            case Joined joined:
                var formerMasters = isRebuilding ? MastersOf(joined.Room) : null;
                (Room, State) = (new JoinedRoom(joined, formerMasters), ConnectionState.InRoom);
                Remember(joined.Room);
                subscribers.Tell(listener => listener.OnJoinedRoom());
                break;
            case JoinFailed failed:
                (State, isRebuilding) = (ConnectionState.Connected, false);
                subscribers.Tell(listener => listener.OnJoinRoomFailed(failed.Reason));
                break;
            case Closed closed:
                Drop(closed.Cause);
                break;
            case SittingStarted started:
                sittings.Add(started);
                if (sittings.Count > KeptSittings)
                    sittings.RemoveAt(0);
                break;
            default:
                // What was on its way when this client left the room is of no interest any more.
                Room?.Apply(arrival.Notice, subscribers, loop.Elapsed);
                break;
        }
    }

    // The options with which a room was asked for are kept for as long as it is the last room, to make it again.
    private void Remember(string room)
    {
        if (IsOffline)
        {
            lastRoom = null;
            return;
        }

        if (asked is { } question && question.Room == room)
            lastRoomOptions = question.Options;
        else if (room != lastRoom)
            lastRoomOptions = null;
        (lastRoom, lastRoomRelay, asked, isRebuilding) = (room, relayStarted, null, false);
    }

    private void Welcomed(Welcome welcome)
    {
        identity = welcome.Identity;
        if (!IsOffline)
            relayStarted = welcome.RelayStarted;
        roomless = new RoomPlayer(0, identity);
        if (IsOffline)
            return;

        (Heartbeat.Region, PlayersOnline) = (welcome.Region, welcome.PlayersOnline);
        if (rejoinWhenWelcome)
        {
            Request(TakeBack(lastRoom!), ConnectionState.Rejoining);
            return;
        }

        State = ConnectionState.Measuring;
        FinishConnectingIfMeasured();
    }

    private void FinishConnectingIfMeasured()
    {
        if (State != ConnectionState.Measuring || !Heartbeat.IsRegionMeasured)
            return;

        State = ConnectionState.Connected;
        subscribers.Tell(listener => listener.OnConnected());
    }

    private void CountPlayers(int online)
    {
        if (online == PlayersOnline)
            return;

        PlayersOnline = online;
        subscribers.Tell(listener => listener.OnPlayersOnlineChanged());
    }
}
