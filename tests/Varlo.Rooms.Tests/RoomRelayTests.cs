/*
 * Tests the room relay without a network. The test class is the relay's clock: time stands still
 * until a test moves now. Each Client is one connection that collects the notices sent to it, and
 * Ask and Join open a new connection for a user and send its first request. Pass lets time go by
 * and then sweeps, which is when places that are due are given up. Members are numbered from 1 in
 * order of entry, and most assertions rest on those numbers.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Varlo.Rooms.Protocol;

namespace Varlo.Rooms.Tests;

public sealed class RoomRelayTests : TimeProvider
{
    private const string Name = "prv_table";

    /// <summary>
    /// A lost place is held for 30 s; the calls of Pass with 29 and 30 are measured against that.
    /// </summary>
    private static readonly RoomOptions ThreeSeats = new(MaxPlayers: 3, PlayerTtlMs: 30_000);

    private readonly RoomRelay relay;
    private TimeSpan now;

    public RoomRelayTests() => relay = new RoomRelay(this);

    /// <summary>
    /// Each entry breaks one rule: a null name, a null argument, one character too many, an
    /// undefined target, missing options, a time to live far too long, and empty speech.
    /// </summary>
    public static TheoryData<Request> Nonsense =>
    [
        new Call(null!, [], CallTarget.All),
        new Call("Move", [null!], CallTarget.All),
        new Call("Move", [new string('x', Limits.ArgumentLength + 1)], CallTarget.All),
        new Call("Move", [], (CallTarget)99),
        new JoinOrCreate("other", null!),
        new JoinOrCreate("other", new RoomOptions(PlayerTtlMs: int.MaxValue)),
        new Speak([]),
    ];

    /// <summary>
    /// Must match the unit of GetTimestamp below, or the relay would work out wrong spans.
    /// </summary>
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => now.Ticks;

    [Theory]
    [InlineData(CallTarget.All, "a c")] // the sender has run it already
    [InlineData(CallTarget.Others, "a c")]
    [InlineData(CallTarget.AllViaServer, "a b c")]
    [InlineData(CallTarget.Master, "a")]
    [InlineData(CallTarget.Member, "c")]
    public void A_call_reaches_its_targets_with_its_true_sender(CallTarget target, string reached)
    {
        // The numbers are a = 1, which is the master, b = 2, c = 3. The fourth client sits in
        // another room and must hear nothing.
        Client[] clients = [Join("a"), Join("b"), Join("c"), Join("elsewhere", room: "other")];

        // b is the sender. The recipient 3 counts only for CallTarget.Member, though it is given
        // each time.
        clients[1].Ask(new Call("Move", ["x"], target, Recipient: 3));

        Assert.Equal(reached,
            string.Join(' ', clients.Where(client => client.Heard<Called>().Any()).Select(client => client.Id)));
        // The call has no field for its sender; the relay adds the number from the session.
        Assert.All(clients.SelectMany(client => client.Heard<Called>()), call => Assert.Equal(2, call.Sender));
    }

    [Fact]
    public void A_place_is_held_for_its_time_to_live_and_the_master_moves_on_at_once()
    {
        Client a = Join("a"), b = Join("b"), c = Join("c");
        b.Notices.Clear();

        relay.Disconnect(a.Session, DisconnectCause.ByClient);
        // The master changes in the same moment, although the place of a is only on hold.
        Assert.Equal([new MasterSwitched(2), new MemberLeft(1, ForGood: false)], b.Notices);
        // The held place still counts as one of the three seats.
        Assert.Equal(JoinFailure.RoomFull, Join("d").Failure);

        Pass(29, b, c);
        a = Ask("a", new Rejoin(Name));
        // Back after 29 s with the old number 1, but b remains the master.
        Assert.Equal((1, 2), (a.Place.Self, a.Place.Master));

        a.Ask(new Leave());
        // The 30 s begin anew with the leave. b and c ping, so that they are not taken for dead
        // meanwhile.
        Pass(30, b, c);
        Assert.Equal(new MemberLeft(1, ForGood: true), b.Heard<MemberLeft>().Last());
        Assert.Equal(JoinFailure.NoPlaceToRejoin, Ask("a", new Rejoin(Name)).Failure);
        // The seat is free again but the number 1 is not used again: the newcomer is 4.
        Assert.Equal(4, Join("d").Place.Self);
    }

    [Fact]
    public void A_room_outlives_a_moment_without_anybody_but_not_its_last_place()
    {
        Join("a").Ask(new Leave());
        Join("b").Ask(new Leave());

        var back = Ask("b", new Rejoin(Name));
        // b is the only one present and so becomes master, although the place of a has the lower
        // number and is still held.
        Assert.Equal(2, back.Place.Master);

        back.Ask(new Leave());
        Pass(30);
        // The room itself is gone, not just the place: otherwise the reason would be
        // NoPlaceToRejoin.
        Assert.Equal(JoinFailure.RoomDoesNotExist, Ask("b", new Rejoin(Name)).Failure);
    }

    [Theory]
    [InlineData("Table_a", 4)]
    [InlineData("Lobby1000", 50)]
    public void A_room_whose_kind_the_game_defines_has_the_options_of_its_kind_whoever_creates_it(string room, int seats)
    {
        // Asks for one seat and no time to live; neither may count, as the name decides the kind.
        var first = Ask("first", new JoinOrCreate(room, new RoomOptions(MaxPlayers: 1, PlayerTtlMs: 0)));
        // Gives as many clients as there are seats, one too many together with the first. With 4
        // seats, clients 2 to 4 get in and 5 is refused.
        var others = Enumerable.Range(2, seats).Select(
            number => Ask($"{number}", new JoinOrCreate(room, new RoomOptions(MaxPlayers: 200)))).ToList();

        Assert.All(others[..^1], other => Assert.Equal(room, other.Place.Room));
        Assert.Equal(JoinFailure.RoomFull, others[^1].Failure);
        first.Ask(new Leave());
        // ForGood is false, so the place is held despite the 0 ms that the creator asked for.
        Assert.Equal(new MemberLeft(1, ForGood: false), others[0].Notices[^1]);
    }

    [Fact]
    public void A_user_is_in_a_room_once_and_a_rejoin_replaces_their_own_dead_connection()
    {
        Client ghost = Join("a"), b = Join("b");
        Assert.Equal(JoinFailure.AlreadyActive, Join("a").Failure);

        Assert.Equal(1, Ask("a", new Rejoin(Name)).Place.Self);
        // Comes from the replaced connection, so b must not hear it: the last notice of b is still
        // the return of a.
        ghost.Ask(new Call("Move", [], CallTarget.Others));

        Assert.Equal(new Closed(DisconnectCause.Replaced), ghost.Notices[^1]);
        Assert.IsType<MemberEntered>(b.Notices[^1]);
    }

    [Fact]
    public void Only_the_master_hands_its_part_over_and_clears_the_calls_of_others()
    {
        Client a = Join("a"), b = Join("b");
        a.Ask(new Call("A", [], CallTarget.AllBuffered));
        b.Ask(new Call("B", [], CallTarget.AllBuffered));
        // b is not the master, so this removes only its own call B, and the handover after it has
        // no effect.
        b.Ask(new RemoveBufferedCalls());
        b.Ask(new HandOverMaster(2));

        var late = Join("c");
        Assert.Equal(["A"], late.Heard<Called>().Select(call => call.Method));
        Assert.Equal(1, late.Place.Master);

        a.Ask(new HandOverMaster(2));
        // b is now the master, and the same request clears the call of a as well.
        b.Ask(new RemoveBufferedCalls());
        var again = Ask("c", new Rejoin(Name));
        Assert.Empty(again.Heard<Called>());
        Assert.Equal(2, again.Place.Master);
    }

    [Fact]
    public void A_room_keeps_a_member_s_latest_calls_for_latecomers_up_to_a_bound_in_count_and_size()
    {
        var a = Join("a");
        for (var call = 0; call < 10; call++)
            a.Ask(new Call($"Small{call}", ["x"], CallTarget.AllBuffered));
        Assert.Equal(Limits.BufferedCallsPerMember, Join("b").Heard<Called>().Count());

        // Just over half the bound, so two of these never fit together and each one pushes out the
        // older calls, the small ones included.
        var large = new string('x', (Limits.BufferedCharsPerMember / 2) + 1);
        for (var call = 0; call < 3; call++)
            a.Ask(new Call($"Large{call}", [large], CallTarget.AllBuffered));
        // Too large by itself. It must not push out Large2, as it is not going to be kept.
        a.Ask(new Call("Largest", [large, large, large], CallTarget.AllBuffered));

        // The largest reached those in the room, and is kept for nobody.
        Assert.Equal(["Large2"], Join("c").Heard<Called>().Select(call => call.Method));
    }

    [Theory]
    [MemberData(nameof(Nonsense), DisableDiscoveryEnumeration = true)]
    public void Nonsense_ends_the_connection_and_reaches_nobody(Request request)
    {
        Client a = Join("a"), b = Join("b");

        b.Ask(request);

        Assert.Equal(new Closed(DisconnectCause.Misbehaved), b.Notices[^1]);
        Assert.Empty(a.Heard<Called>());
    }

    [Fact]
    public void A_flood_ends_the_connection_but_steady_talk_does_not()
    {
        var a = Join("a");
        // Three times the burst, but with 5 ms after each call, in which the allowance refills.
        for (var i = 0; i < 3 * Limits.BurstCost; i++, now += TimeSpan.FromMilliseconds(5))
            a.Ask(new Call("Move", [], CallTarget.Others));
        Assert.Empty(a.Heard<Closed>());

        // No time passes here, so one call more than the burst is too many.
        for (var i = 0; i <= Limits.BurstCost; i++)
            a.Ask(new Call("Move", [], CallTarget.Others));
        Assert.Equal(new Closed(DisconnectCause.Misbehaved), a.Notices[^1]);
    }

    [Fact]
    public void A_player_holds_a_few_places_and_connections_and_each_newer_one_ends_the_oldest()
    {
        var watcher = Join("b", room: "first");
        var a = Join("a", room: "first");
        // Together with "first" this makes one place more than a player may hold, so the oldest
        // has to go.
        for (var room = 0; room < Limits.PlacesPerPlayer; room++)
        {
            a.Ask(new Leave());
            a.Ask(new JoinOrCreate($"room{room}", ThreeSeats));
        }

        // The first place went for good, at once; the others are still held.
        Assert.Equal(new MemberLeft(2, ForGood: true), watcher.Notices[^1]);
        // The watcher keeps the room alive, so only the place is missing and not the room.
        Assert.Equal(JoinFailure.NoPlaceToRejoin, Ask("a", new Rejoin("first")).Failure);
        Assert.Equal(1, Ask("a", new Rejoin("room0")).Place.Self);

        var connections = Enumerable.Range(0, Limits.ConnectionsPerPlayer).Select(_ => Ask("c", new Ping(0, 10_000))).ToList();
        Assert.All(connections, connection => Assert.Empty(connection.Heard<Closed>()));
        // One connection over the limit: the oldest is closed, the others stay.
        Ask("c", new Ping(0, 10_000));
        Assert.Equal(new Closed(DisconnectCause.Replaced), connections[0].Notices[^1]);
        Assert.All(connections[1..], connection => Assert.Empty(connection.Heard<Closed>()));
    }

    [Fact]
    public void A_place_given_up_for_a_newer_one_is_forgotten_at_once_however_long_its_time_to_live()
    {
        // The work is done in a method of its own, so that no local here keeps the first place
        // alive during the collection.
        var first = PlacesOfOnePlayer(rooms: 20_000);

        // Nothing of the first place is kept for its 30 s, so a player who hops from room to room takes no memory.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Objects with a finalizer are freed only by a collection that follows it, hence the
        // second one.
        GC.Collect();
        Assert.False(first.IsAlive, "The relay still keeps a place that was given up for a newer one.");

        // What is held is still given up in time.
        Pass(30);
        Assert.Equal(JoinFailure.RoomDoesNotExist, Ask("a", new Rejoin("room19999")).Failure);
    }

    /// <summary>
    /// Inlined, its locals could live on in the caller and keep the member reachable.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference PlacesOfOnePlayer(int rooms)
    {
        Member? entered = null;
        // Keeps the first member that enters. The handler is taken off again right after the join,
        // so that the relay does not hold the member through it.
        void Enter(Member member) => entered ??= member;
        relay.Entered += Enter;
        var a = Join("a", room: "room0");
        relay.Entered -= Enter;
        for (var room = 1; room < rooms; room++)
        {
            a.Ask(new Leave());
            a.Ask(new JoinOrCreate($"room{room}", ThreeSeats));
        }

        a.Ask(new Leave());
        return new WeakReference(entered);
    }

    [Fact]
    public void A_sweep_costs_what_is_due_and_not_the_places_held()
    {
        const int Rooms = 50_000;
        // Each room has one player, who is cut off at once, which leaves 50,000 held places. now
        // does not move, so none of them is due.
        for (var room = 0; room < Rooms; room++)
            relay.Disconnect(Join($"{room}", room: $"room{room}").Session, DisconnectCause.ByClient);

        // The least of several, so that a busy machine does not count: walking every room takes milliseconds.
        var shortest = Enumerable.Range(0, 20).Min(_ =>
        {
            // Real time, unlike now: here the cost of the sweep itself is measured.
            var started = Stopwatch.GetTimestamp();
            relay.Sweep();
            return Stopwatch.GetElapsedTime(started);
        });
        Assert.True(shortest < TimeSpan.FromMicroseconds(50), $"A sweep with nothing due took {shortest.TotalMicroseconds} µs.");

        Pass(30);
        Assert.Equal(JoinFailure.RoomDoesNotExist, Ask("0", new Rejoin("room0")).Failure);
    }

    private Client Join(string id, string room = Name) => Ask(id, new JoinOrCreate(room, ThreeSeats));

    /// <summary>
    /// Opens a new connection at each call, so asking twice with one id gives two sessions of the
    /// same user.
    /// </summary>
    private Client Ask(string id, Request request)
    {
        var client = new Client(relay, id);
        client.Ask(request);
        return client;
    }

    private void Pass(int seconds, params Client[] alive)
    {
        // The order matters: time moves first, then the living show themselves, and only then the
        // sweep judges who is due. Clients that are not passed in stay silent.
        now += TimeSpan.FromSeconds(seconds);
        foreach (var client in alive)
            client.Ask(new Ping(0, 10_000));
        relay.Sweep();
    }

    private sealed class Client : IPeer
    {
        private readonly RoomRelay relay;

        public Client(RoomRelay relay, string id)
        {
            this.relay = relay;
            Session = relay.Connect(new Identity(id, id, "1"), this);
        }

        public Session Session { get; }

        public string Id => Session.Identity.UserID;

        public List<Notice> Notices { get; } = [];

        /// <summary>
        /// Single throws unless exactly one Joined has come, so this suits a connection that
        /// entered one room; a refused join fails the test here.
        /// </summary>
        public Joined Place => Heard<Joined>().Single();

        public JoinFailure Failure => Heard<JoinFailed>().Single().Reason;

        public IEnumerable<T> Heard<T>() => Notices.OfType<T>();

        public void Ask(Request request) => relay.Handle(Session, request);

        public void Send(Notice notice) => Notices.Add(notice);
    }
}
