using Varlo.Rooms.Protocol;

namespace Varlo.Rooms;

/// <summary>
/// All rooms of one region and the connections to them. It has no thread, socket or timer: its host feeds it requests
/// one at a time and calls <see cref="Sweep"/> now and then. The server, the simulator and offline play all run this.
/// </summary>
public sealed class RoomRelay(TimeProvider time, string region = RoomRelay.DefaultRegion)
{
    public const string DefaultRegion = "home";

    private readonly long startedAt = time.GetTimestamp();
    private readonly long startedTicks = time.GetUtcNow().UtcTicks;
    private readonly HashSet<Session> sessions = [];
    private readonly Dictionary<string, Room> rooms = [];

    // Each player's open connections and places, the oldest first.
    private readonly Dictionary<string, List<Session>> connectionsOf = [];
    private readonly Dictionary<string, List<Member>> placesOf = [];

    // The places held for a rejoin, each once, by the time that it runs out or earlier: a sweep looks at those that are
    // due and not at every room.
    private readonly PriorityQueue<Member, TimeSpan> held = new();

    // Of those, the places given up before their time, for a newer place of their player: the queue is rebuilt without
    // them once they are half of it, so that a player who hops from room to room leaves nothing behind for its time.
    private int heldGivenUp;
    private readonly List<Session> silent = [];
    private long connections;

    private const int MinimumHeldGivenUp = 64;

    public static TimeSpan SweepInterval { get; } = TimeSpan.FromMilliseconds(100);

    /// <summary>Raised when a member has joined or rejoined its room.</summary>
    public event Action<Member>? Entered;

    /// <summary>Raised with the sender and every call, before it is delivered.</summary>
    public event Action<Member, Call>? Calling;

    public int PlayersOnline => sessions.Count;

    /// <summary>
    /// The places that the connections of one address may hold in one room of a kind that the game defines; 0 for no
    /// bound. Only a host that knows its connections' addresses sets it.
    /// </summary>
    public int PlacesPerAddress { get; init; }

    private TimeSpan Now => time.GetElapsedTime(startedAt);

    /// <param name="address">The machine that the connection comes from, if its host knows it.</param>
    public Session Connect(Identity identity, IPeer peer, string? address = null)
    {
        var session = new Session(identity, peer, Now, ++connections, address);
        var others = ListOf(connectionsOf, identity.UserID);
        if (others.Count == Limits.ConnectionsPerPlayer)
            Disconnect(others[0], DisconnectCause.Replaced);
        others.Add(session);
        sessions.Add(session);
        peer.Send(new Welcome(identity, region, PlayersOnline, startedTicks));
        return session;
    }

    /// <summary>Ends a session, if it is still open. Its place in a room is held for the room's time to live.</summary>
    public void Disconnect(Session session, DisconnectCause cause)
    {
        if (!session.IsOpen)
            return;

        session.IsOpen = false;
        sessions.Remove(session);
        Unlist(connectionsOf, session.Identity.UserID, session);
        LeaveRoom(session);
        session.Peer.Send(new Closed(cause));
    }

    public void Handle(Session session, Request request)
    {
        if (!session.IsOpen)
            return;

        var now = Now;
        if (!Limits.IsWellFormed(request) || !session.Allowance.TrySpend(Limits.Cost(request), now - session.LastHeard))
        {
            Disconnect(session, DisconnectCause.Misbehaved);
            return;
        }

        session.LastHeard = now;
        Serve(session, request);
    }

    /// <summary>Drops silent connections, gives up places whose time has run out, and forgets empty rooms.</summary>
    public void Sweep()
    {
        var now = Now;
        silent.AddRange(sessions.Where(session => now - session.LastHeard > session.SilenceLimit));
        silent.ForEach(session => Disconnect(session, DisconnectCause.ServerTimeout));
        silent.Clear();

        while (held.TryPeek(out var member, out var due) && due <= now)
        {
            held.Dequeue();
            member.IsDue = false;
            if (member.IsGivenUp)
                heldGivenUp--;
            if (member.IsActive || member.IsGivenUp)
                continue;

            // Left again since it was queued: its place is held for longer.
            if (member.HeldUntil > now)
                Hold(member);
            else
                GiveUp(member);
        }
    }

    private void Serve(Session session, Request request)
    {
        // A request for a room may cross the notice that the client is no longer in one; it is then dropped.
        switch (request, session.Member)
        {
            // Each may send what its allowance gives it, but no line takes what all the others of a room may send it
            // together: whoever floods one who reads loses its own line, and not the one who reads.
            case (Call call, { } member) when member.Room.Floods(member, call):
                Disconnect(session, DisconnectCause.Misbehaved);
                break;
            case (Call call, { } member):
                Calling?.Invoke(member, call);
                member.Room.Deliver(member, call);
                break;
            case (Ping ping, _):
                session.SilenceLimit = Limits.Silence(ping.SilenceLimitMs);
                session.Peer.Send(new Pong(ping.Stamp, PlayersOnline));
                break;
            case (Speak speak, { } member) when RoomNames.IsPrivate(member.Room.Name):
                member.Room.Tell(new Spoken(member.Number, speak.Frame), except: member);
                break;
            case (JoinOrCreate join, null):
                JoinOrCreate(session, join);
                break;
            case (Rejoin rejoin, null):
                Rejoin(session, rejoin.Room);
                break;
            case (Leave, _):
                LeaveRoom(session);
                break;
            case (HandOverMaster handOver, { } member):
                member.Room.HandOverMaster(member, handOver.Member);
                break;
            case (RemoveBufferedCalls, { } member):
                member.Room.RemoveBufferedCalls(member);
                break;
        }
    }

    private void JoinOrCreate(Session session, JoinOrCreate join)
    {
        if (!rooms.TryGetValue(join.Room, out var room))
        {
            rooms[join.Room] = room = RoomNames.OptionsOfKind(join.Room) is { } ofKind
                ? new Room(join.Room, ofKind, Forget, PlacesPerAddress)
                : new Room(join.Room, join.Options, Forget);
        }

        if (room.Refuses(session) is { } failure)
        {
            session.Peer.Send(new JoinFailed(failure));
            return;
        }

        // Only a new place counts. The oldest that the player has left goes, and the room it was in may go with it.
        var places = ListOf(placesOf, session.Identity.UserID);
        if (room.PlaceOf(session.Identity) is null && places.Count >= Limits.PlacesPerPlayer
            && places.Find(place => !place.IsActive) is { } oldest)
            GiveUpBeforeItsTime(oldest);
        Admit(session, room);
    }

    private void Rejoin(Session session, string name)
    {
        // A client often notices a dead connection before the relay does, and must not be locked out by its own ghost.
        // A connection that it gave up on may still carry its old question, though, and that must not take the place
        // back from the newer one.
        if (rooms.GetValueOrDefault(name)?.PlaceOf(session.Identity)?.Session is { } holder)
        {
            if (holder.Number > session.Number)
            {
                session.Peer.Send(new JoinFailed(JoinFailure.AlreadyActive));
                return;
            }

            Disconnect(holder, DisconnectCause.Replaced);
        }

        if (!rooms.TryGetValue(name, out var room))
            session.Peer.Send(new JoinFailed(JoinFailure.RoomDoesNotExist));
        else if (room.PlaceOf(session.Identity) is null)
            session.Peer.Send(new JoinFailed(JoinFailure.NoPlaceToRejoin));
        else
            Admit(session, room);
    }

    private void Admit(Session session, Room room)
    {
        var isNew = room.PlaceOf(session.Identity) is null;
        var member = room.Admit(session);
        if (isNew)
            ListOf(placesOf, member.Identity.UserID).Add(member);
        Entered?.Invoke(member);
    }

    private void LeaveRoom(Session session)
    {
        if (session.Member is not { } member)
            return;

        if (member.Room.Deactivate(member, Now) && !member.IsDue)
            Hold(member);
        ForgetIfEmpty(member.Room);
    }

    private void Hold(Member member)
    {
        member.IsDue = true;
        held.Enqueue(member, member.HeldUntil);
    }

    private void GiveUp(Member member)
    {
        member.Room.GiveUp(member);
        ForgetIfEmpty(member.Room);
    }

    private void GiveUpBeforeItsTime(Member member)
    {
        GiveUp(member);
        if (!member.IsDue || !member.IsGivenUp)
            return;

        heldGivenUp++;
        if (heldGivenUp < MinimumHeldGivenUp || heldGivenUp * 2 < held.Count)
            return;

        var kept = held.UnorderedItems.Where(entry => !entry.Element.IsGivenUp).ToList();
        held.Clear();
        held.EnqueueRange(kept);
        heldGivenUp = 0;
    }

    private void Forget(Member member) => Unlist(placesOf, member.Identity.UserID, member);

    // A room that was forgotten may have a newer one of the same name.
    private void ForgetIfEmpty(Room room)
    {
        if (room.Members.Count == 0 && rooms.GetValueOrDefault(room.Name) == room)
            rooms.Remove(room.Name);
    }

    private static List<T> ListOf<T>(Dictionary<string, List<T>> lists, string user) =>
        lists.TryGetValue(user, out var list) ? list : lists[user] = [];

    private static void Unlist<T>(Dictionary<string, List<T>> lists, string user, T item)
    {
        if (lists.TryGetValue(user, out var list) && list.Remove(item) && list.Count == 0)
            lists.Remove(user);
    }
}
