/*
 * Checks how the shared relay behaves while the database that records sittings is busy, refuses a
 * sitting or fails to write one. Three of the tests occupy the database with a task that sets
 * databaseBusy and then keeps its turn until databaseFree is set, which puts the moment of writing
 * in the test's hands. Connect pairs a session with the queue of notices it hears, requests go in
 * through Handle, and the queues are then compared. Each test runs between StartAsync and
 * StopAsync, and the three set databaseFree in their finally blocks too, so that a failed
 * assertion does not leave the holder waiting.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Varlo.Rooms;
using Varlo.Rooms.Protocol;
using Varlo.Server.Matches;
using Varlo.Server.Relay;

namespace Varlo.Server.Tests.Relay;

/// <summary>The server's one relay, which every connection takes turns at, beside a database that others use too.</summary>
public sealed class SharedRelayTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task A_ranked_table_that_waits_for_the_database_holds_up_no_other_player()
    {
        using var server = new TestBackend();
        using var relay = new SharedRelay(new RankedTables(server.Database, server.Options));
        using ManualResetEventSlim databaseBusy = new(), databaseFree = new();
        await relay.StartAsync(CancellationToken.None);
        try
        {
            var seats = Enumerable.Range(11, 4).Select(id => Connect(relay, $"{id}")).ToList();
            var bystander = Connect(relay, "15");

            // An upload's turn at the database is long; meanwhile a ranked table forms and starts.
            var upload = Task.Run(() => server.Database.Use(_ =>
            {
                databaseBusy.Set();
                // The wait is bounded at 30 seconds, so the holder ends even if nobody frees it.
                return databaseFree.Wait(Patience * 3);
            }));
            // Goes on only when the turn is really taken; otherwise the table could reach the
            // database first and nothing would be held up.
            Assert.True(databaseBusy.Wait(Patience));
            // The table and the ping run on tasks of their own, so that a Handle that blocks shows
            // as a failed wait and does not hang the test.
            var table = Task.Run(() =>
            {
                seats.ForEach(seat => relay.Handle(seat.Session, [new JoinOrCreate("Table_a", new RoomOptions(4, 30_000))]));
                // The seats were entered in list order, so the position plus one is the number
                // each has in the room.
                var list = seats.Select((seat, at) => new { PlayerId = at + 1, NetworkId = seat.Session.Identity.UserID });
                relay.Handle(
                    seats[0].Session,
                    [
                        new Call(RankedTables.SeatsCall, [Envelope(JsonSerializer.Serialize(list))], CallTarget.Others),
                        new Call(RankedTables.StartCall, [Envelope(Reports.MatchId)], CallTarget.Others),
                    ]);
            });
            var ping = Task.Run(() => relay.Handle(bystander.Session, [new Ping(7, 10_000)]));

            // The two waits last 20 seconds at most, less than the 30 for which the database can
            // be held, so neither passes just because the holder gave up.
            Assert.True(await Within(ping) && bystander.Heard.OfType<Pong>().Any(), "A ping waited for the database.");
            Assert.True(await Within(table), "The table's own requests waited for the database.");

            // Once the database has time again the sitting is written down, and every seat is told of it.
            databaseFree.Set();
            await upload;
            Assert.True(
                SpinWait.SpinUntil(() => seats.All(seat => seat.Heard.OfType<SittingStarted>().Any()), Patience),
                "A seat was never told its sitting.");
            // Single demands exactly one notice for each seat, and Distinct leaves one value only
            // if all four were told the same sitting.
            Assert.Single(seats.Select(seat => seat.Heard.OfType<SittingStarted>().Single()).Distinct());
        }
        finally
        {
            databaseFree.Set();
            await relay.StopAsync(CancellationToken.None);
        }
    }

    [Fact]
    public async Task A_ranked_match_that_starts_while_strangers_make_room_after_room_still_has_its_sitting_written_down()
    {
        using var server = new TestBackend();
        using var relay = new SharedRelay(new RankedTables(server.Database, server.Options));
        using ManualResetEventSlim databaseBusy = new(), databaseFree = new();
        await relay.StartAsync(CancellationToken.None);
        try
        {
            var upload = Task.Run(() => server.Database.Use(_ =>
            {
                databaseBusy.Set();
                return databaseFree.Wait(Patience * 3);
            }));
            Assert.True(databaseBusy.Wait(Patience));

            // Each new ranked room asks the database once; a few accounts make thousands within their allowance.
            var strangers = Enumerable.Range(21, 8).Select(id => Connect(relay, $"{id}")).ToList();
            // Eight strangers enter 600 rooms each, 4,800 in all, while the database is held. The
            // stranger's id is part of the room name, so no room is entered twice.
            Parallel.ForEach(strangers, stranger =>
            {
                for (var room = 0; room < 600; room++)
                {
                    relay.Handle(
                        stranger.Session,
                        [new Leave(), new JoinOrCreate($"Table_{stranger.Session.Identity.UserID}_{room}", new RoomOptions(4, 30_000))]);
                }
            });

            // Meanwhile an honest table starts, and its master says so again, as the ready check does.
            var seats = Enumerable.Range(11, 4).Select(id => Connect(relay, $"{id}")).ToList();
            seats.ForEach(seat => relay.Handle(seat.Session, [new JoinOrCreate("Table_a", new RoomOptions(4, 30_000))]));
            var list = seats.Select((seat, at) => new { PlayerId = at + 1, NetworkId = seat.Session.Identity.UserID });
            for (var start = 0; start < 2; start++)
            {
                // Not awaited, because the task of a start may wait for its sitting, and the
                // database is freed only further down.
                _ = relay.Handle(
                    seats[0].Session,
                    [
                        new Call(RankedTables.SeatsCall, [Envelope(JsonSerializer.Serialize(list))], CallTarget.Others),
                        new Call(RankedTables.StartCall, [Envelope(Reports.MatchId)], CallTarget.Others),
                    ]);
            }

            // Freed only after both starts are in, so the honest table's sitting has to come
            // through beside whatever the strangers' rooms left waiting.
            databaseFree.Set();
            await upload;
            Assert.True(
                SpinWait.SpinUntil(() => seats.All(seat => seat.Heard.OfType<SittingStarted>().Any()), Patience),
                $"The table's match has {server.Sittings.Use(sql => sql.First<long>("SELECT COUNT(*) FROM Sittings", new { }))} sittings.");
        }
        finally
        {
            databaseFree.Set();
            await relay.StopAsync(CancellationToken.None);
        }
    }

    [Fact]
    public async Task The_seats_hear_a_ranked_start_only_once_its_sitting_is_on_disk_and_the_master_s_next_calls_after_it()
    {
        var home = Directory.CreateTempSubdirectory("varlo-").FullName;
        // Kept in files instead of memory, so that the database can be opened a second time at the
        // end of the test.
        using var server = new TestBackend(home: home);
        using var relay = new SharedRelay(new RankedTables(server.Database, server.Options));
        using ManualResetEventSlim databaseBusy = new(), databaseFree = new();
        await relay.StartAsync(CancellationToken.None);
        try
        {
            var seats = Enumerable.Range(11, 4).Select(id => Connect(relay, $"{id}")).ToList();
            seats.ForEach(seat => relay.Handle(seat.Session, [new JoinOrCreate("Table_a", new RoomOptions(4, 30_000))]));
            var list = seats.Select((seat, at) => new { PlayerId = at + 1, NetworkId = seat.Session.Identity.UserID });
            // The seat list is sent and awaited before the database is occupied, so that the start
            // alone has to wait.
            await relay.Handle(seats[0].Session, [new Call(RankedTables.SeatsCall, [Envelope(JsonSerializer.Serialize(list))], CallTarget.Others)]);

            // The database is busy with an upload when the match starts; a server killed meanwhile has written nothing.
            var upload = Task.Run(() => server.Database.Use(_ =>
            {
                databaseBusy.Set();
                return databaseFree.Wait(Patience * 3);
            }));
            Assert.True(databaseBusy.Wait(Patience));
            var started = relay.Handle(
                seats[0].Session,
                [new Call(RankedTables.StartCall, [Envelope(Reports.MatchId)], CallTarget.Others), new Call("Deal", ["1"], CallTarget.Others)]);

            // The hub hands on a connection's next requests once the last are handed on.
            var next = started.ContinueWith(_ => relay.Handle(seats[0].Session, [new Call("Deal", ["2"], CallTarget.Others)]), TaskScheduler.Default).Unwrap();
            var ping = relay.Handle(seats[1].Session, [new Ping(7, 10_000)]);
            // IsCompleted is read without any wait, so the ping must have been answered within the
            // call itself, while the start is still held.
            Assert.True(ping.IsCompleted && seats[1].Heard.OfType<Pong>().Any(), "A seat's ping waited for its table's start.");
            // Leaves a start that was passed on too early time to arrive, since the next check
            // looks for something that must not be there.
            await Task.Delay(TimeSpan.FromMilliseconds(300));
            Assert.False(
                seats.Skip(1).Any(seat => seat.Heard.OfType<Called>().Any(called => called.Method == RankedTables.StartCall)),
                "A seat heard the start before its sitting was written.");

            databaseFree.Set();
            await upload;
            Assert.True(await Within(next), "The master's requests were never all handed on.");
            // Four calls are due: the seat list, the start and two Deals. The master is skipped
            // because calls to Others do not come back to their sender.
            Assert.True(
                SpinWait.SpinUntil(() => seats.Skip(1).All(seat => seat.Heard.OfType<Called>().Count() == 4), Patience),
                "A seat never heard the start and the calls after it.");
            foreach (var (_, heard) in seats.Skip(1))
            {
                // Reduces what a seat heard to the steps whose order matters. The seat list is
                // left out because it went through before the database was busy.
                var order = heard.Select(notice => notice switch
                {
                    SittingStarted => "sitting",
                    Called { Method: RankedTables.SeatsCall } => null,
                    Called called => called.Method == "Deal" ? $"Deal{called.Arguments[0]}" : called.Method,
                    _ => null,
                }).OfType<string>();
                Assert.Equal(["sitting", RankedTables.StartCall, "Deal1", "Deal2"], order);
            }

            // Reads the files through a second opening, as a server started after a kill would, so
            // the row must really have been written there.
            using var afterKill = ServerDatabase.Open(home);
            Assert.Equal(1, new Sittings(afterKill, server.Options).Use(sql => sql.First<long>("SELECT COUNT(*) FROM Sittings", new { })));
        }
        finally
        {
            databaseFree.Set();
            await relay.StopAsync(CancellationToken.None);
            Directory.Delete(home, recursive: true);
        }
    }

    [Fact]
    public async Task A_start_whose_sitting_the_database_refuses_goes_to_the_seats_and_is_played_unrated()
    {
        using var server = new TestBackend();
        using var relay = new SharedRelay(new RankedTables(server.Database, server.Options));
        await relay.StartAsync(CancellationToken.None);
        try
        {
            // The master has started as many as it may within the hour.
            for (var match = 0; match < Sittings.StartsPerHour; match++)
                server.Sittings.Start("Table_b", $"{1000 + match}", ["11", "12", "13", "14"], "11");
            var seats = Enumerable.Range(11, 4).Select(id => Connect(relay, $"{id}")).ToList();
            seats.ForEach(seat => relay.Handle(seat.Session, [new JoinOrCreate("Table_a", new RoomOptions(4, 30_000))]));
            var list = seats.Select((seat, at) => new { PlayerId = at + 1, NetworkId = seat.Session.Identity.UserID });
            // Started twice because the ready check repeats a start, and the repeat of a refused
            // one must go through as well.
            for (var start = 0; start < 2; start++)
            {
                var started = relay.Handle(
                    seats[0].Session,
                    [
                        new Call(RankedTables.SeatsCall, [Envelope(JsonSerializer.Serialize(list))], CallTarget.Others),
                        new Call(RankedTables.StartCall, [Envelope(Reports.MatchId)], CallTarget.Others),
                    ]);
                Assert.True(await Within(started), "A refused start never went on.");
            }

            // Exactly two starts for each seat: both were passed on although no sitting stands
            // behind them.
            Assert.All(seats.Skip(1), seat => Assert.Equal(
                2, seat.Heard.OfType<Called>().Count(called => called.Method == RankedTables.StartCall)));
            Assert.DoesNotContain(seats, seat => seat.Heard.OfType<SittingStarted>().Any());
        }
        finally
        {
            await relay.StopAsync(CancellationToken.None);
        }
    }

    [Fact]
    public async Task A_start_whose_sitting_cannot_be_written_goes_nowhere_and_holds_up_nothing()
    {
        using var server = new TestBackend();
        using var relay = new SharedRelay(new RankedTables(server.Database, server.Options));
        await relay.StartAsync(CancellationToken.None);
        try
        {
            var seats = Enumerable.Range(11, 4).Select(id => Connect(relay, $"{id}")).ToList();
            seats.ForEach(seat => relay.Handle(seat.Session, [new JoinOrCreate("Table_a", new RoomOptions(4, 30_000))]));
            var list = seats.Select((seat, at) => new { PlayerId = at + 1, NetworkId = seat.Session.Identity.UserID });

            // A database that fails every write of a sitting, as a full disk does.
            server.Database.Use(sql => sql.Execute(
                "CREATE TRIGGER NoRoom BEFORE INSERT ON Sittings BEGIN SELECT RAISE(FAIL, 'disk full'); END", new { }));
            var started = relay.Handle(
                seats[0].Session,
                [
                    new Call(RankedTables.SeatsCall, [Envelope(JsonSerializer.Serialize(list))], CallTarget.Others),
                    new Call(RankedTables.StartCall, [Envelope(Reports.MatchId)], CallTarget.Others),
                    new Call("Deal", ["1"], CallTarget.Others),
                ]);
            // The task has to end although the write failed, since a connection's next requests
            // wait for the ones before.
            Assert.True(await Within(started), "A start whose sitting failed waited for good.");
            // Shows that the line still works. Seat 1 hears the seat list and this Chat, but
            // neither the start nor the Deal that was sent behind it.
            await relay.Handle(seats[0].Session, [new Call("Chat", ["hi"], CallTarget.Others)]);

            // The table's ready check says it again; once the database writes, the match starts with its sitting.
            Assert.Equal(["GetPlayerListAndStartGame", "Chat"], seats[1].Heard.OfType<Called>().Select(called => called.Method));
            server.Database.Use(sql => sql.Execute("DROP TRIGGER NoRoom", new { }));
            // Sent without the seat list, so the relay must still know the one that came with the
            // failed attempt.
            var again = relay.Handle(seats[0].Session, [new Call(RankedTables.StartCall, [Envelope(Reports.MatchId)], CallTarget.Others)]);
            Assert.True(await Within(again), "The start said again never went on.");
            // One sitting in all: the failed attempt told the seat nothing, and the repeated start
            // told it once.
            Assert.Single(seats[1].Heard.OfType<SittingStarted>());
            Assert.Contains(seats[1].Heard.OfType<Called>(), called => called.Method == RankedTables.StartCall);
        }
        finally
        {
            await relay.StopAsync(CancellationToken.None);
        }
    }

    /// <summary>
    /// True means only that the work ended within ten seconds, even if by an exception, because
    /// WhenAny does not rethrow.
    /// </summary>
    private static async Task<bool> Within(Task work) => await Task.WhenAny(work, Task.Delay(Patience)) == work;

    /// <summary>
    /// Hands back the live queue and not a copy, so a test sees notices that arrive after the
    /// connection was made.
    /// </summary>
    private static (Session Session, ConcurrentQueue<Notice> Heard) Connect(SharedRelay relay, string id)
    {
        var ear = new Ear();
        return (relay.Connect(new Identity(id, id, "1"), ear), ear.Notices);
    }

    private static string Envelope(string value) => JsonSerializer.Serialize(
        new { c = "", s = 1, r = 0, ts = "1", a = 0, m = true, d = false, v = value });

    /// <summary>
    /// A concurrent queue, since notices are added by tasks that handle requests while the test is
    /// reading them.
    /// </summary>
    private sealed class Ear : IPeer
    {
        public ConcurrentQueue<Notice> Notices { get; } = [];

        public void Send(Notice notice) => Notices.Enqueue(notice);
    }
}
