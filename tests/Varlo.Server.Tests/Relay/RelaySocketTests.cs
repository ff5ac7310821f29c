/*
 * Checks the relay through a real server process: who is let in, what becomes of requests on a
 * closing or stalled line, and which clients are cut off. One RunningServer, with its players and
 * tokens, serves all tests of the class, and each test uses room names of its own. Most tests
 * enter a room with Join and wait with Await; those that need control of the raw line drive a
 * ClientWebSocket through Ask and Send. A Ping often closes a sequence, and its Pong marks how far
 * the notices are checked.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Dapper;
using Microsoft.Data.Sqlite;
using Microsoft.AspNetCore.SignalR.Protocol;
using Varlo.Platform.Multiplayer;
using Varlo.Rooms;
using Varlo.Rooms.Protocol;
using Varlo.Server.Relay;
using Varlo.Simulator;
using Varlo.Simulator.Load;

namespace Varlo.Server.Tests.Relay;

/// <summary>The relay in the real server's process, over real sockets.</summary>
public sealed class RelaySocketTests(RelaySocketTests.RunningServer server) : IClassFixture<RelaySocketTests.RunningServer>
{
    private const string Password = "a password";

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Fact]
    public void Tables_lose_and_reorder_nothing()
    {
        var figures = LoadVerb.Measure(tables: 5, TimeSpan.FromSeconds(1));

        // Deliveries must be above zero, or a run that carried nothing would count as one that
        // lost nothing.
        Assert.True(figures is { Deliveries: > 0, Lost: 0, Reordered: 0 }, $"{figures}");
    }

    [Fact]
    public void A_player_is_who_the_token_says_and_a_stranger_is_turned_away()
    {
        using IRelayLink ann = Join("ann", "prv_names"), bob = Join("bob", "prv_names");
        bob.Send(new Speak([1, 2, 3]));

        // Await drops what it passes over, so these two waits stand in the order of arrival: bob
        // enters, then he speaks.
        Assert.Equal("bob", Await<MemberEntered>(ann).Member.Identity.NickName);
        Assert.Equal([1, 2, 3], Await<Spoken>(ann).Frame);
        Assert.DoesNotContain(server.Tokens["ann"], server.Process.Output);

        // Every one of them is told why, however soon the line ends after the telling. Each guesses a token of its
        // own: one token holds only a few connections at once.
        var causes = new DisconnectCause[200];
        Parallel.For(0, causes.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, number =>
        {
            using var stranger = server.Open($"guessed {number}");
            stranger.Send(new JoinOrCreate("prv_names", new RoomOptions()));
            // Each stranger writes only the slot of its own number, so the parallel loop needs no
            // lock.
            causes[number] = Await<Closed>(stranger).Cause;
        });
        Assert.All(causes, cause => Assert.Equal(DisconnectCause.NotAuthorized, cause));
    }

    [Fact]
    public async Task A_negotiation_is_answered_with_nothing_kept_for_it()
    {
        // The game opens its WebSocket at once; an id handed out here would be held for whoever asked, login or none.
        using var http = new HttpClient { BaseAddress = server.Process.Address };
        // Asked once without a login and once with a good one, because a valid token must not
        // bring a connection id either.
        foreach (var token in (string?[])[null, server.Tokens["ann"]])
        {
            using var negotiation =
                new HttpRequestMessage(HttpMethod.Post, $"{RelayEndpoint.Path}/negotiate?negotiateVersion=1");
            if (token is not null)
                negotiation.Headers.Authorization = new("Bearer", token);
            using var answer = await http.SendAsync(negotiation);
            var text = await answer.Content.ReadAsStringAsync();

            // The body is checked beside the status, since a SignalR negotiation answer would
            // carry its id in a field such as connectionId.
            Assert.True(answer.StatusCode == HttpStatusCode.NotFound && !text.Contains("connection"), $"{answer.StatusCode} {text}");
        }

        // The same token still opens a WebSocket directly, so the refusal above does not shut the
        // player out.
        using var ann = Join("ann", "negotiated");
    }

    [Fact]
    public async Task A_connection_ends_with_the_login_that_admitted_it()
    {
        using var http = new HttpClient { BaseAddress = server.Process.Address };
        async Task<string> Account(params (string Name, string Value)[] fields)
        {
            using var answer = await http.PostAsync("controller.php", new FormUrlEncodedContent(fields.ToDictionary()));
            return await answer.Content.ReadAsStringAsync();
        }

        (string Name, Func<Task> End)[] endings =
        [
            ("a logout", () => Account(("action", "logout"), ("token", server.Tokens["cleo"]))),
            ("a deletion", () => Account(("action", "deleteUser"), ("username", "dora"), ("password", Password))),
            ("newer logins", async () =>
            {
                // Ten more logins push out the token that emil's link was opened with. Each answer
                // must hold a token, or failed logins would leave the old one in force and blur
                // the result.
                for (var login = 0; login < 10; login++)
                    Assert.Contains("\"token\"", await Account(("action", "login"), ("username", "emil"), ("password", Password)));
            }),
        ];
        foreach (var (name, end) in endings)
        {
            // An ending costs its player the login, so each ending has a player of its own.
            var player = name switch { "a logout" => "cleo", "a deletion" => "dora", _ => "emil" };
            using var link = Join(player, $"ended by {name}");
            await end();

            // Gives the relay a request to answer after the login has ended. A Pong as the last
            // notice would mean that the old login still counted; only a Closed with NotAuthorized
            // passes.
            link.Send(new Ping(1, SilenceLimitMs: 10_000));
            var heard = Hearing.Until<Pong>(link);
            Assert.True(heard is [.., Closed { Cause: DisconnectCause.NotAuthorized }], $"After {name}: {string.Join(", ", heard)}");
        }
    }

    [Fact]
    public void What_was_sent_before_a_close_still_arrives()
    {
        // Each leaves with more on its way than the relay handles in a moment, so that the close catches up with it.
        const int Departures = 8, Talks = 120;
        using var ann = Join("ann", "farewell");
        for (var departure = 0; departure < Departures; departure++)
        {
            // Leaving this block disposes bob's link right after the last send, while much of the
            // 120 × 12,000 characters may still be on its way.
            using (var bob = Join("bob", "farewell"))
            {
                for (var i = 0; i < Talks; i++)
                    bob.Send(new Call("Talk", [new string('x', 12_000)], CallTarget.Others));
                bob.Send(new Call("Bye", ["안녕"], CallTarget.Others));
            }

            // Takes exactly 121 calls, 120 times Talk and then Bye, so a lost call and a swapped
            // one both show.
            var calls = Enumerable.Range(0, Talks + 1).Select(_ => Await<Called>(ann).Method).ToList();
            Assert.Equal([.. Enumerable.Repeat("Talk", Talks), "Bye"], calls);
            // Awaited only after the calls, since Await would throw away any call that came before
            // it. It also makes sure that bob is gone before he joins again.
            Await<MemberLeft>(ann);
        }
    }

    [Fact]
    public async Task A_link_closed_while_it_connects_never_speaks_for_its_player()
    {
        // The older link of a device whose first connection hung: it asked for the place and then was given up on.
        const string Room = "late";
        // The player TTL of a minute keeps a place open to a Rejoin, so the older link asks for
        // something it could really get.
        using var ann = Join("ann", Room, new RoomOptions(PlayerTtlMs: 60_000));
        using var newer = Join("bob", Room);
        // The older link dials this line instead of the server, which lets the test decide when
        // its traffic goes through.
        using var line = new HeldLine(server.Process.Address);
        var older = SignalRLink.To(line.Address)(server.Tokens["bob"]);
        older.Send(new Rejoin(Room));
        older.Send(new Call("Stale", [], CallTarget.Others));
        // The line must have taken the connection before the link is given up; otherwise the link
        // might never have dialled, and nothing would be tested.
        await line.Accepted.WaitAsync(Patience);
        older.Dispose();

        line.Open();
        // Without this wait the checks below could pass merely because the older link's traffic
        // had not got through yet.
        await line.Carried.WaitAsync(Patience);

        newer.Send(new Ping(1, SilenceLimitMs: 10_000));
        ann.Send(new Ping(1, SilenceLimitMs: 10_000));
        // A Closed here would mean that the older link had taken the place; a Called at ann's link
        // would mean that its Stale call was spoken in bob's name.
        Assert.Empty(Hearing.Until<Pong>(newer).OfType<Closed>());
        Assert.Empty(Hearing.Until<Pong>(ann).OfType<Called>());
    }

    [Fact]
    public async Task A_rejoin_that_a_given_up_link_still_carries_does_not_take_the_place_back_from_the_newer_link()
    {
        // The older link got through and asked for the place, and then its line stalled for longer than the app waits.
        const string Room = "stalled";
        using var ann = Join("ann", Room, new RoomOptions(PlayerTtlMs: 60_000));
        // Bob enters and drops at once, which leaves a place to rejoin. Ann's MemberLeft confirms
        // that it is vacant before anyone asks for it.
        Join("bob", Room).Dispose();
        Await<MemberLeft>(ann);
        using var line = new HeldLine(server.Process.Address);
        line.Open();
        var older = SignalRLink.To(line.Address)(server.Tokens["bob"]);
        // The Welcome proves that this link was admitted, unlike a link that is closed while it
        // still connects.
        Await<Welcome>(older);
        // Stalled before the Rejoin is sent, so that the request is caught in the line when its
        // link is disposed.
        line.Stall();
        older.Send(new Rejoin(Room));
        older.Dispose();

        using var newer = server.Open(server.Tokens["bob"]);
        newer.Send(new Rejoin(Room));
        // The newer link must hold the place before the line opens again. The older request then
        // arrives second although it was sent first.
        Await<Joined>(newer);
        line.Open();
        await line.Carried.WaitAsync(Patience);

        newer.Send(new Ping(1, SilenceLimitMs: 10_000));
        Assert.Empty(Hearing.Until<Pong>(newer).OfType<Closed>());
    }

    [Fact]
    public async Task A_long_frame_is_not_taken_for_a_lost_connection()
    {
        using var ann = Join("ann", "stall");
        ann.Send(new Ping(1, SilenceLimitMs: 3000));
        Await<Pong>(ann);

        // One second longer than the silence limit just announced, with no request from the test,
        // as when a game hangs in one frame. Stamp 2 in the answer shows that the link was still
        // good afterwards.
        await Task.Delay(4000);

        ann.Send(new Ping(2, SilenceLimitMs: 3000));
        Assert.Equal(2, Await<Pong>(ann).Stamp);
    }

    [Fact]
    public void A_client_that_floods_is_dropped()
    {
        using IRelayLink ann = Join("ann", "flood"), bob = Join("bob", "flood");
        // Ten times the burst allowance, addressed to member 99, whom this room of two does not
        // have. The calls therefore fill nobody's backlog, and it is the sending that ends the
        // link.
        for (var i = 0; i < 10 * Limits.BurstCost; i++)
            bob.Send(new Call("Noise", [], CallTarget.Member, Recipient: 99));

        // Both sides are checked: the room hears that bob left, and bob's own link is closed.
        Await<MemberLeft>(ann);
        Await<Closed>(bob);
    }

    /// <summary>
    /// The first row makes 12 × 1000 = 12,000 calls of 1500 characters, 18 million in all. The
    /// second makes only 8 × 120 = 960 calls, but of 15,000 characters, which comes to 14.4
    /// million.
    /// </summary>
    [Theory]
    [InlineData(12, 1000, 1500)] // more notices than a backlog holds
    [InlineData(8, 120, 15_000)] // fewer, but more bytes than a backlog holds
    public async Task A_client_that_reads_slowly_costs_no_more_than_its_bound_while_its_room_goes_on(int talkers, int calls, int length)
    {
        var room = $"deaf {calls}";
        using var ann = Join("ann", room);
        // A raw socket, because the test itself has to set the pace at which this client reads.
        using var deaf = new ClientWebSocket();
        deaf.Options.SetRequestHeader("Authorization", $"Bearer {server.Tokens["bob"]}");
        await deaf.ConnectAsync(
            new UriBuilder(server.Process.Address) { Scheme = "ws", Path = RelayEndpoint.Path }.Uri, default);
        // SignalR expects its handshake first: a JSON object that names the protocol, ended by the
        // record separator 0x1E. The MessagePack frames may follow only after it.
        await Send(deaf, Encoding.UTF8.GetBytes("{\"protocol\":\"messagepack\",\"version\":1}\u001e"));
        await Ask(deaf, new JoinOrCreate(room, new RoomOptions()), new Ping(0, SilenceLimitMs: 150_000));
        // The talkers address their calls to this number, and ann's MemberLeft is matched against
        // it.
        var number = Await<MemberEntered>(ann).Member.Number;

        // It goes on sending signs of life and reads a trickle, enough for each send of the relay to go through in time,
        // so that only what it leaves unread can end it.
        using var dropped = new CancellationTokenSource();
        var trickle = new byte[4096];
        var alive = UntilDropped(async () =>
        {
            await Ask(deaf, new KeepAlive());
            await Task.Delay(500, dropped.Token);
        });
        var reading = UntilDropped(async () =>
        {
            // At most 4096 bytes every 10 ms, about 400 KB a second. The smaller flood of 14.4
            // million characters would take some 35 seconds to read at that pace, so it piles up.
            await deaf.ReceiveAsync(trickle, dropped.Token);
            await Task.Delay(10, dropped.Token);
        });

        // Each talker stays within its allowance; together they send it far more than its backlog holds. Either it is
        // dropped, or, as it reads, those who flood it lose their lines; the server holds no more than its bound.
        var call = new Call("Talk", [new string('x', length)], CallTarget.Member, number);
        var flooders = 0;
        var annHeard = new List<Notice>();
        for (var talker = 0; talker < talkers; talker++)
        {
            using var link = Join($"talker{talker}", room);
            for (var i = 0; i < calls; i++)
                link.Send(call);
            // The answer shows how the talker fared: a Pong if the relay took all its calls, a
            // Closed with Misbehaved if it lost its line over them.
            link.Send(new Ping(0, 10_000));
            if (Hearing.Until<Pong>(link)[^1] is Closed { Cause: DisconnectCause.Misbehaved })
                flooders++;
            // Ann pings after each talker, which proves that the room still serves her and
            // collects a MemberLeft for the slow client if there was one.
            ann.Send(new Ping(0, 150_000));
            annHeard.AddRange(Hearing.Until<Pong>(ann));
        }

        // Three ways to pass, tried in turn: a talker lost its line, ann has already heard the
        // slow client leave, or she hears it now. Only the last one waits, and it is reached only
        // if the first two fail.
        Assert.True(
            flooders > 0 || annHeard.OfType<MemberLeft>().Any(left => left.Member == number)
            || Hearing.Until<MemberLeft>(ann).OfType<MemberLeft>().Any(left => left.Member == number),
            "The slow client kept its line, and so did those who flooded it.");
        Assert.IsType<Pong>(annHeard[^1]);

        // Both loops use the socket, so they are stopped and awaited before it is disposed.
        await dropped.CancelAsync();
        await Task.WhenAll(alive, reading);

        // Repeats a step until the test cancels it or the socket breaks. Being dropped is an
        // allowed outcome here, so those exceptions end the loop quietly; others surface where the
        // tasks are awaited.
        async Task UntilDropped(Func<Task> step)
        {
            try
            {
                while (!dropped.IsCancellationRequested)
                    await step();
            }
            catch (Exception ended) when (ended is WebSocketException or OperationCanceledException)
            {
            }
        }
    }

    [Theory]
    [InlineData("dora", false)] // calls of a method that the relay does not have, which no allowance counts
    [InlineData("emil", true)] // the framework's own pings, without end
    public async Task Frames_beside_the_relay_s_requests_end_their_connection(string name, bool isPing)
    {
        using var socket = new ClientWebSocket();
        socket.Options.SetRequestHeader("Authorization", $"Bearer {server.Tokens[name]}");
        await socket.ConnectAsync(
            new UriBuilder(server.Process.Address) { Scheme = "ws", Path = RelayEndpoint.Path }.Uri, default);
        await Send(socket, Encoding.UTF8.GetBytes("{\"protocol\":\"messagepack\",\"version\":1}\u001e"));
        // Announces a long silence limit, since no further request follows and silence must not be
        // what ends the connection.
        await Ask(socket, new Ping(0, SilenceLimitMs: 150_000));

        var protocol = new MessagePackHubProtocol();
        var frame = protocol.GetMessageBytes(isPing ? PingMessage.Instance : new InvocationMessage("1", "Nope", []));
        // Packs 2000 copies of the frame into one WebSocket message, so that the flood does not
        // cost a send for each frame.
        var frames = Enumerable.Repeat(frame.ToArray(), 2000).SelectMany(bytes => bytes).ToArray();
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        var ended = false;
        // Sends on a task of its own while the test reads, because the close is seen by receiving.
        // A WebSocket allows one send and one receive at the same time.
        var flood = Task.Run(async () =>
        {
            try
            {
                while (!patience.IsCancellationRequested)
                    await Send(socket, frames);
            }
            catch (Exception cut) when (cut is WebSocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
        });
        try
        {
            var buffer = new byte[1 << 16];
            // A close message and a broken socket both count as ended. If the 20 seconds run out
            // first, the receive is cancelled, ended stays false and the assertion below fails.
            while (!ended)
                ended = (await socket.ReceiveAsync(buffer, patience.Token)).MessageType == WebSocketMessageType.Close;
        }
        catch (Exception cut) when (cut is WebSocketException)
        {
            ended = true;
        }
        catch (OperationCanceledException)
        {
        }

        // Cancelled before the flood is awaited, since its loop would otherwise go on for as long
        // as the line holds.
        await patience.CancelAsync();
        await flood;
        Assert.True(ended, "The connection stayed open.");
    }

    /// <summary>
    /// The whole array of requests is the single argument of the hub call, hence the extra
    /// brackets. The call has no invocation id, so SignalR sends no completion for it.
    /// </summary>
    private static Task Ask(WebSocket socket, params Request[] requests) => Send(
        socket, new MessagePackHubProtocol().GetMessageBytes(new InvocationMessage(RelayEndpoint.Requests, [requests]))).AsTask();

    private static ValueTask Send(WebSocket socket, ReadOnlyMemory<byte> bytes) =>
        socket.SendAsync(bytes, WebSocketMessageType.Binary, endOfMessage: true, default);

    [Fact]
    public void A_ranked_start_reaches_the_seats_after_its_sitting_and_before_the_master_s_next_calls()
    {
        const string Room = "Table_socket";
        var links = new List<IRelayLink>();
        try
        {
            var seats = new List<string>();
            foreach (var name in (string[])["ann", "bob", "cleo", "dora"])
            {
                var link = server.Open(server.Tokens[name]);
                links.Add(link);
                seats.Add(Await<Welcome>(link).Identity.UserID);
                link.Send(new JoinOrCreate(Room, new RoomOptions()));
                // Each player is in the room before the next one asks, so the order of links is
                // the order of entry. The PlayerId of at + 1 below relies on that, and links[0] is
                // the master.
                Await<Joined>(link);
            }

            var list = seats.Select((seat, at) => new { PlayerId = at + 1, NetworkId = seat });
            links[0].Send(new Call(RankedTables.SeatsCall, [Envelope(JsonSerializer.Serialize(list))], CallTarget.Others));

            // Another writer has the database when the match starts; a server killed meanwhile has no sitting for it.
            using (var writer = new SqliteConnection($"Data Source={server.Database};Pooling=False"))
            {
                writer.Open();
                // BEGIN IMMEDIATE takes SQLite's write lock at once, so the server cannot write
                // the sitting until the ROLLBACK below.
                writer.Execute("BEGIN IMMEDIATE");
                links[0].Send(new Call(RankedTables.StartCall, [Envelope(Reports.MatchId)], CallTarget.Others));
                // Gives the start time to reach the relay and be held there before the Deal is
                // sent behind it.
                Thread.Sleep(300);
                links[0].Send(new Call("Deal", ["1"], CallTarget.Others));
                Thread.Sleep(300);
                // With no patience, Heard takes what has already come and returns. The list is
                // kept because those notices are gone from the link and have to be put in front of
                // the later ones below.
                var early = Heard(links[1], TimeSpan.Zero);
                Assert.DoesNotContain(early, notice => notice is Called { Method: RankedTables.StartCall });
                writer.Execute("ROLLBACK");

                foreach (var link in links.Skip(1))
                {
                    var heard = (link == links[1] ? early : []).Concat(Heard(link, Patience)).Select(notice => notice switch
                    {
                        SittingStarted => "sitting",
                        Called { Method: not RankedTables.SeatsCall } called => called.Method,
                        _ => null,
                    }).OfType<string>();
                    // The order is the point: the sitting first, then the start, then the Deal
                    // that the master sent while the start was held.
                    Assert.Equal(["sitting", RankedTables.StartCall, "Deal"], heard);
                }
            }
        }
        finally
        {
            links.ForEach(link => link.Dispose());
        }

        // What the link hears until the master's deal, or for as long as it is given.
        static List<Notice> Heard(IRelayLink link, TimeSpan patience)
        {
            var heard = new List<Notice>();
            SpinWait.SpinUntil(
                () =>
                {
                    while (link.TryReceive(out var arrival))
                        heard.Add(arrival.Notice);
                    return heard.Any(notice => notice is Called { Method: "Deal" } or Closed);
                },
                patience);
            return heard;
        }
    }

    /// <summary>
    /// The value travels as a string inside a JSON object, so the seat list is serialized twice:
    /// once as a list, then again as part of its envelope.
    /// </summary>
    private static string Envelope(string value) => JsonSerializer.Serialize(
        new { c = "", s = 1, r = 0, ts = "1", a = 0, m = true, d = false, v = value });

    /// <summary>
    /// Reads until the first T and drops the rest, so a test must wait for notices in the order
    /// they come. Take fills the captured local, which still holds the match when the spinning
    /// ends.
    /// </summary>
    private static T Await<T>(IRelayLink link)
        where T : Notice
    {
        var arrival = default(Arrival);
        Assert.True(SpinWait.SpinUntil(() => Take(), Patience), $"No {typeof(T).Name} came.");
        return (T)arrival.Notice;

        bool Take()
        {
            while (link.TryReceive(out arrival))
            {
                if (arrival.Notice is T)
                    return true;
            }

            return false;
        }
    }


    /// <summary>
    /// Returns only once the relay has confirmed the entry, so players who are joined one after
    /// another enter in that order.
    /// </summary>
    private IRelayLink Join(string name, string room, RoomOptions? options = null)
    {
        var link = server.Open(server.Tokens[name]);
        link.Send(new JoinOrCreate(room, options ?? new RoomOptions()));
        Await<Joined>(link);
        return link;
    }

    public sealed class RunningServer : IDisposable
    {
        private readonly DirectoryInfo home = Directory.CreateTempSubdirectory("varlo-relay-");

        public RunningServer()
        {
            // The 17 players are enrolled while no server runs, and the database is closed before
            // the process opens it. A single hash iteration keeps that many enrolments quick.
            using (var database = ServerDatabase.Open(home.FullName))
            {
                var backend = new Backend(database, new BackendOptions { HashIterations = 1 });
                string[] names =
                    ["ann", "bob", "cleo", "dora", "emil", .. Enumerable.Range(0, 12).Select(number => $"talker{number}")];
                Tokens = names.ToDictionary(name => name, name => backend.Enrol(name, Password));
            }

            Process = new ServerProcess(home.FullName);
        }

        public Dictionary<string, string> Tokens { get; }

        public ServerProcess Process { get; }

        /// <summary>The server's database file.</summary>
        public string Database => Path.Combine(home.FullName, ServerDatabase.FileName);

        public IRelayLink Open(string token) => SignalRLink.To(Process.Address)(token);

        public void Dispose()
        {
            // The process goes first, since it works on the database in the directory that is
            // deleted next.
            Process.Dispose();
            home.Delete(recursive: true);
        }
    }
}
