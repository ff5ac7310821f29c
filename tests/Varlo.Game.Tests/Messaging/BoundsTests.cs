/*
 * Runs tables of bots in simulated time and has one seat send calls that its own game logic did
 * not make, then checks how the other seats' tables, logs and uploads fare. Envelope builds the
 * text of a call and SendRaw hands it to the seat's device for the other players; tests that
 * address a single device post the call to its loop themselves. The usual course is to bring the
 * table to a chosen step, send, run the world so that calls and answers can travel, and then
 * assert. The last two tests need no such seat: they bound a device's own uploads and the size of
 * its log.
 */
using System.Text;
using System.Text.Json;
using Varlo.Game.Messaging;
using Varlo.Game.Tests.Engine;
using Varlo.Game.Tests.Recovery;
using Varlo.Platform.Loop;
using Varlo.Platform.Web;
using Varlo.Rooms;
using Varlo.Rules;
using Varlo.Simulator.Play;

namespace Varlo.Game.Tests.Messaging;

/// <summary>What another device's calls make a device do is bounded, however many of them come.</summary>
public class BoundsTests
{
    [Fact]
    public void Commands_that_flood_the_table_neither_throw_the_others_off_the_relay_nor_keep_them_repeating()
    {
        using var table = new BotTable(Seats.Count);
        table.RunInto(PlaySteps.TrickByTrick);
        var liar = table.ClientSeat();
        var honest = Enumerable.Range(1, Seats.Count).Where(seat => seat != liar).ToList();

        // The loop index becomes the time stamp, so these are 100 separate calls and not one call
        // repeated. Each asks for the default SendAndWait.
        for (var i = 0; i < 100; i++)
            SendRaw(table, liar, Envelope(Commands.VarloCalled, liar, $"{liar}", i));
        table.World.Run(60_000);
        // The log lengths are taken after the flood has had a minute to settle, so that the second
        // assertion looks at nothing but the lines of the 30 seconds that follow.
        var seen = honest.ToDictionary(seat => seat, seat => table.MachineOf(seat).Log.Lines.Count);
        table.World.Run(30_000);

        Assert.All(honest, seat => Assert.Equal(0, table.MachineOf(seat).Line.ThrownOff));
        Assert.All(honest, seat => Assert.DoesNotContain(
            table.MachineOf(seat).Log.Lines.Skip(seen[seat]),
            line => line.Contains("pending rpc: " + liar, StringComparison.Ordinal)));
    }

    /// <summary>
    /// The cases differ in whether an acknowledgement is asked for and in whether the call claims
    /// to be a repeat. A repeat carries the liar's seat in From, where a call of its own carries
    /// FirstHand.
    /// </summary>
    [Theory]
    [InlineData(RpcAck.NoAck, false)]
    [InlineData(RpcAck.SendAck, false)]
    [InlineData(RpcAck.SendAck, true)] // as if it repeated its own call to a device that had missed it
    public void A_call_to_one_device_alone_is_taken_by_all_or_by_none(RpcAck ack, bool asRepeat)
    {
        using var table = BotTable.WithKnownHands();
        var (liar, victim) = (3, 1);
        var call = Envelope(
            Commands.VarloCalled, liar, $"{liar}", 1, ack, recipient: victim, from: asRepeat ? liar : RpcInfo.FirstHand);

        // The victim has to be looked up as a room player through the liar's own seats, because a
        // call to one device takes a player as its target where SendRaw takes CallTarget.Others.
        var (device, seats) = (table.Bots[liar - 1].Machine.Device, table[liar].Messaging.Seats);
        device.Loop.Post(() => device.Multiplayer.Call(
            Commands.VarloCalled.Name, seats.findRoomPlayer(table[liar].Table.Seats[victim])!, call));
        table.World.Run(10_000);

        // Either outcome passes, the call taken or refused, as long as the liar's bet is the same
        // on every table: Distinct must leave a single value.
        Assert.Single(table.Tables.Select(seen => seen.Seats[liar].Bet).Distinct());
    }

    [Fact]
    public void A_call_to_one_device_alone_is_repeated_no_longer_than_its_round()
    {
        using var table = new BotTable(Seats.Count);
        table.RunInto(PlaySteps.TrickByTrick);
        var liar = table.ClientSeat();
        // The next seat round the table, wrapping after the last: with four seats, liar 2 picks 3
        // and liar 4 picks 4 % 4 + 1 = 1. It can thus never be the liar itself.
        var victim = liar % Seats.Count + 1;
        var call = Envelope(Commands.VarloCalled, liar, $"{liar}", 1, recipient: victim);
        var (device, seats) = (table.Bots[liar - 1].Machine.Device, table[liar].Messaging.Seats);
        device.Loop.Post(() => device.Multiplayer.Call(
            Commands.VarloCalled.Name, seats.findRoomPlayer(table[liar].Table.Seats[victim])!, call));
        var round = table[victim].Table.Round.RoundNumber;
        // Waiting for the tricks of a later round on every table makes sure that the round in
        // which the call was made is over everywhere before the log is watched.
        table.RunUntilAll(seen => seen.Round.RoundNumber > round && seen.Round.PlayStep == PlaySteps.TrickByTrick);

        var lines = table.MachineOf(victim).Log.Lines;
        // The list goes on growing while the world runs, so its length now marks where the last
        // five seconds begin.
        var seen = lines.Count;
        table.World.Run(5000);

        // The id is read back from the call's own text, so the search finds this one call and no
        // other VarloCalled of the match.
        Assert.DoesNotContain(
            lines.Skip(seen), line => line.Contains($"rpcId:{RpcInfo.Parse(call)!.RpcId}", StringComparison.Ordinal));
    }

    /// <summary>
    /// Here the seat reported as away is the master, which is in fact present and playing.
    /// </summary>
    [Fact]
    public void A_seat_that_keeps_saying_that_another_is_away_holds_the_table_up_for_no_one()
    {
        using var table = new BotTable(Seats.Count);
        table.RunInto(PlaySteps.TrickByTrick);
        var liar = table.ClientSeat();
        var victim = table.MasterSeat();

        // One report a second for 150 seconds. If each of them started a wait, the table would
        // stand still throughout; reaching round 2 on every table shows that play went on.
        for (var i = 1; i <= 150; i++)
        {
            SendRaw(table, liar, Envelope(Commands.WaitForRejoin, liar, $"{victim}", i, RpcAck.NoAck));
            table.World.Run(1000);
        }

        Assert.All(table.Tables, seen => Assert.True(seen.Round.RoundNumber >= 2, $"round {seen.Round.RoundNumber}"));
    }

    /// <summary>
    /// Unlike a report about another seat, a seat's word about itself may be believed for a while,
    /// so the test asks for an end to the wait and not for undisturbed play.
    /// </summary>
    [Fact]
    public void A_seat_that_keeps_saying_that_it_is_away_holds_the_table_up_only_so_long()
    {
        using var table = new BotTable(Seats.Count);
        table.RunInto(PlaySteps.TrickByTrick);
        var liar = table.ClientSeat();
        var round = table[liar].Table.Round.RoundNumber;

        // The table on its device has stopped, but a script there goes on with the life signs, and now and then it
        // says that its seat is away: each such word is over within seconds, and another comes before a wait for the
        // seat runs out.
        table[liar].Node.Destroy();
        // In 400 seconds this makes 133 life signs and 20 reports of being away. The second serves
        // as the stamp too; when both are due, as at 60, their commands still keep the ids apart.
        for (var second = 1; second <= 400; second++)
        {
            if (second % 3 == 0)
                SendRaw(table, liar, Envelope(Commands.LifeSign, liar, "", second, RpcAck.NoAck));
            if (second % 20 == 0)
                SendRaw(table, liar, Envelope(Commands.WaitForRejoin, liar, $"{liar}", second, RpcAck.NoAck));
            table.World.Run(1000);
        }

        // Any of three ways out will do for the others: the round was dealt again, the computer
        // took the silent seat over, or a later round began. The liar's own table is left out
        // because its node is destroyed.
        Assert.All(
            table.Tables.Where(seen => seen.me.PlayerId != liar),
            seen => Assert.True(
                seen.NumberOfDiscards > 0 || seen.Seats[liar].IsAI || seen.Round.RoundNumber > round,
                $"round {seen.Round.RoundNumber}, turn of {seen.Trick.CurrentPlayer?.PlayerId}"));
    }

    [Fact]
    public void A_push_that_comes_while_the_round_is_dealt_again_is_not_taken_in_the_next_deal_on_a_repeat()
    {
        using var table = new BotTable(Seats.Count);
        table.RunInto(PlaySteps.TrickByTrick);
        var liar = table.ClientSeat();
        var pusher = liar % Seats.Count + 1;
        // The ids come from the pusher's real hand, as many as an exchange takes, so the push is
        // one that the pusher could have made in this deal.
        var cards = table[pusher].Table.me.HandCards.Cards.Take(VarloRound.CardsExchanged).ToList().ToIds();
        var push = Envelope(Commands.LayDownExchangeCards, pusher, cards, 1, RpcAck.SendAck);

        // The pusher's word reaches the others while they deal the round again, which the liar has them do.
        SendRaw(table, liar, new RpcInfo
        {
            Command = Commands.DiscardRound.Name,
            SenderId = liar,
            Timestamp = "01:02:03.0000002",
            RunOnDiscard = true,
        }.ToString());
        // The push must go out while every table is still in the restart; sent earlier it would
        // belong to the old round, and later to the new deal.
        table.RunUntilAll(seen => seen.Round.DiscardRound);
        SendRaw(table, pusher, push);
        // Waits until each table has left the restart and has reached at least the first eight
        // cards, so that the repeat falls into the next deal. The repeat has the same sender,
        // command and stamp as the push, hence the same id, and differs in From.
        table.RunUntilAll(seen => !seen.Round.DiscardRound && seen.Round.PlayStep >= PlaySteps.First8Cards);

        // The liar repeats it in the next deal, as though the pusher had said it there.
        SendRaw(table, liar, Envelope(Commands.LayDownExchangeCards, pusher, cards, 1, RpcAck.SendAck, from: liar));
        table.World.Run(20_000);

        // The one discard is the restart that the liar asked for. A second would show that the old
        // push had upset the new deal.
        Assert.All(table.Tables, seen => Assert.Equal(1, seen.NumberOfDiscards));
    }

    /// <summary>
    /// Each case pairs a question with the command that answers it, as the answers are counted by
    /// their name in the logs.
    /// </summary>
    [Theory]
    [InlineData(nameof(Commands.SendCurrentState), nameof(Commands.ReceiveCurrentState))]
    [InlineData(nameof(Commands.SendReconnectState), nameof(Commands.ReceiveReconnectState))] // the master answers
    public void A_device_answers_a_seat_s_questions_a_few_times_a_second(string question, string answer)
    {
        using var table = new BotTable(Seats.Count);
        table.RunInto(PlaySteps.TrickByTrick);
        var liar = table.ClientSeat();
        var lines = table.Bots.ConvertAll(bot => bot.Machine.Log.Lines);
        // Earlier answers may already be in the logs from the start of the match, so they are
        // counted first and subtracted at the end.
        var before = lines.ConvertAll(Answers);

        for (var i = 1; i <= 2000; i++)
            SendRaw(table, liar, Envelope(Commands.Find(question)!, liar, $"{liar}", i, RpcAck.NoAck));
        table.World.Run(2000);

        // The list index is the seat less one, so the liar's own log is skipped at liar - 1.
        var answers = Enumerable.Range(0, Seats.Count).Where(index => index != liar - 1)
            .Select(index => Answers(lines[index]) - before[index]).ToList();
        // Without this the bound below would also hold if nobody answered at all. One answering
        // device is enough, since a question may be for the master alone.
        Assert.Contains(answers, count => count > 0);
        // At most 200 answers from a device to 2000 questions, so answering each one would fail by
        // a factor of ten.
        Assert.All(answers, count => Assert.InRange(count, 0, 200));

        int Answers(List<string> log) => log.Count(line => line.Contains($"(cmd:{answer}", StringComparison.Ordinal));
    }

    [Fact]
    public void A_request_to_bomb_that_reaches_one_device_alone_costs_that_device_neither_a_round_nor_its_seat()
    {
        using var table = new BotTable(Seats.Count);
        table.RunInto(PlaySteps.TrickByTrick);
        var liar = table.ClientSeat();
        // Neither the liar nor the master, so the device that hears the request has no say as
        // master over what comes of it.
        var victim = Enumerable.Range(1, Seats.Count).First(seat => seat != liar && seat != table.MasterSeat());

        var (device, seats) = (table.Bots[liar - 1].Machine.Device, table[liar].Messaging.Seats);
        // Three requests with 40 seconds between them, so that each has run its course before the
        // next. The stamps differ, which keeps the later ones from passing as repeats of the
        // first.
        for (var i = 1; i <= 3; i++)
        {
            var request = Envelope(Commands.BombInterruptClicked, liar, "", i, RpcAck.SendAck, recipient: victim);
            device.Loop.Post(() => device.Multiplayer.Call(
                Commands.BombInterruptClicked.Name, seats.findRoomPlayer(table[liar].Table.Seats[victim])!, request));
            table.World.Run(40_000);
        }

        // Both halves are compared at once on every table: no discard, and the victim still not
        // played by the computer.
        Assert.All(table.Tables, seen => Assert.Equal((0, false), (seen.NumberOfDiscards, seen.Seats[victim].IsAI)));
    }

    [Fact]
    public void A_request_to_bomb_that_its_bomber_never_follows_is_turned_down_without_dealing_the_round_again()
    {
        using var table = new BotTable(Seats.Count);
        table.RunInto(PlaySteps.TrickByTrick);
        var liar = table.ClientSeat();

        // A single request to all the others. The liar's own table knows nothing of it and so
        // never names a bomb.
        SendRaw(table, liar, Envelope(Commands.BombInterruptClicked, liar, "", 1));
        table.World.Run(40_000);

        Assert.All(table.Tables, seen => Assert.Equal(0, seen.NumberOfDiscards));
    }

    /// <summary>
    /// One such request is turned down without harm to the round, as the test before shows; three
    /// of them are to cost the seat itself, which the computer then plays.
    /// </summary>
    [Fact]
    public void A_seat_that_keeps_asking_to_bomb_without_its_own_device_knowing_loses_its_place()
    {
        using var table = new BotTable(Seats.Count);
        table.RunInto(PlaySteps.TrickByTrick);
        var liar = table.ClientSeat();

        for (var i = 1; i <= 3; i++)
            SendRaw(table, liar, Envelope(Commands.BombInterruptClicked, liar, "", i));
        table.World.Run(60_000);

        Assert.All(table.Tables.Where(seen => seen.me.PlayerId != liar), seen => Assert.True(seen.Seats[liar].IsAI));
    }

    [Fact]
    public void A_burst_of_requests_to_bomb_that_their_bomber_never_follows_costs_its_place_and_not_the_round()
    {
        using var table = new BotTable(Seats.Count);
        table.RunInto(PlaySteps.TrickByTrick);
        var liar = table.ClientSeat();
        // A challenge must lie on the table everywhere, so that there is something to bomb when
        // the requests arrive.
        table.RunUntilAll(seen => seen.Trick.Challenge.Count > 0);
        // Lines slow enough that three requests, judged one after the other, outlast one wait for a verdict.
        table.Bots.ForEach(bot => bot.Machine.Latency.Fixed = 150);

        for (var i = 1; i <= 20; i++)
            SendRaw(table, liar, Envelope(Commands.BombInterruptClicked, liar, "", i));
        table.World.Run(90_000);

        // The list is fixed before the assertions but holds the live tables, so both checks read
        // the state after the 90 seconds.
        var honest = table.Tables.Where(seen => seen.me.PlayerId != liar).ToList();
        Assert.All(honest, seen => Assert.Equal(0, seen.NumberOfDiscards));
        Assert.All(honest, seen => Assert.True(seen.Seats[liar].IsAI));
    }

    /// <summary>
    /// The sender is the master this time, the very seat whose word the others follow. The test
    /// asks only that no round is lost and leaves open what becomes of the seat.
    /// </summary>
    [Fact]
    public void A_burst_of_requests_to_bomb_in_the_masters_name_that_its_own_device_never_made_costs_no_round()
    {
        using var table = new BotTable(Seats.Count);
        table.RunInto(PlaySteps.TrickByTrick);
        var liar = Enumerable.Range(1, Seats.Count).First(seat => table[seat].Messaging.Seats.IsMaster);
        table.RunUntilAll(seen => seen.Trick.Challenge.Count > 0);

        for (var i = 1; i <= 20; i++)
            SendRaw(table, liar, Envelope(Commands.BombInterruptClicked, liar, "", i));
        table.World.Run(90_000);

        Assert.All(table.Tables.Where(seen => seen.me.PlayerId != liar), seen => Assert.Equal(0, seen.NumberOfDiscards));
    }

    [Fact]
    public void A_move_that_waits_for_verdicts_on_bombs_keeps_its_record_through_a_flood_of_requests()
    {
        using var table = new BotTable(Seats.Count);
        table.RunInto(PlaySteps.TrickByTrick);
        var liar = table.ClientSeat();
        // The flood has to meet a move that can be held back: it is the liar's turn to draw or
        // play, on a trick that belongs to another seat and has cards to bomb.
        table.RunUntilAll(seen => seen.Trick.Challenge.Count > 0 && seen.Round.hasWaitFlag(WaitFor.GotDraw)
            && seen.Trick.CurrentPlayer?.PlayerId == liar && seen.Trick.Owner?.PlayerId != liar);
        // The bot rests so that the raw GetDraw below stands for the seat's move.
        table.Bots[liar - 1].IsResting = true;

        // The order matters: the first request is there before the move, so the move has a verdict
        // to wait for, and the 37 requests after it could push its record out while it waits. The
        // stamps 1, 2 and 3 to 39 keep all the ids apart.
        SendRaw(table, liar, Envelope(Commands.BombInterruptClicked, liar, "", 1, RpcAck.SendAck));
        SendRaw(table, liar, Envelope(Commands.GetDraw, liar, "", 2));
        for (var i = 3; i < 40; i++)
            SendRaw(table, liar, Envelope(Commands.BombInterruptClicked, liar, "", i, RpcAck.SendAck));
        table.World.Run(60_000);

        // If the record of the waiting move were lost, the tables could no longer agree on it, and
        // the round would be dealt again.
        Assert.All(table.Tables.Where(seen => seen.me.PlayerId != liar), seen => Assert.Equal(0, seen.NumberOfDiscards));
    }

    [Fact]
    public void The_answers_that_the_seats_meet_on_keep_their_records_through_a_flood_of_commands()
    {
        using var table = new BotTable(Seats.Count);
        // Seats 2 to 4 come into question, as the test waits for the answer of seat 1 further
        // down, and the master is passed over.
        var liar = Enumerable.Range(2, Seats.Count - 1).First(seat => !table[seat].Messaging.Seats.IsMaster);
        var honest = table.Tables.Where(seen => seen.me.PlayerId != liar).ToList();
        table.Bots[liar - 1].IsResting = true;
        // Seat 1 has answered and the resting seat is left to do so, which puts the flood in the
        // middle of the betting, while the answers' records are still needed.
        table.RunUntilAll(seen => seen.Seats[1].Bet != Bets.Unanswered);

        for (var i = 1; i < 40; i++)
            SendRaw(table, liar, Envelope(Commands.BombInterruptClicked, liar, "", i, RpcAck.SendAck));
        // Stops at either outcome, progress past the first eight cards or a discard, so that a
        // failure shows in the assertion below and not as a run without end.
        table.RunUntil(() => honest.TrueForAll(seen => seen.Round.PlayStep > PlaySteps.First8Cards || seen.NumberOfDiscards > 0));

        Assert.All(honest, seen => Assert.Equal(0, seen.NumberOfDiscards));
    }

    /// <summary>
    /// The flooder's line is slow, so that the honest seats wait at the meeting after a trick until its flood and then
    /// its arrival have come.
    /// </summary>
    [Theory]
    [InlineData("acknowledgements of calls that nobody made")]
    [InlineData("announcements of meetings that no device knows")]
    public void A_flood_while_the_seats_wait_at_a_meeting_pushes_out_no_record_that_an_honest_seat_meets_on(string flood)
    {
        using var table = new BotTable(Seats.Count);
        table.RunInto(PlaySteps.TrickByTrick);
        var liar = table.ClientSeat();
        var honest = Enumerable.Range(1, Seats.Count).Where(seat => seat != liar).ToList();
        // A fixed 300 on this line alone delays the liar's arrival at the meeting as well as its
        // flood.
        table.MachineOf(liar).Latency.Fixed = 300;
        // The moment sought is when each honest seat has reported itself at TakeTrick and is
        // waiting, while the liar has not got there yet.
        table.RunUntil(() => honest.TrueForAll(seat => IsWaitingAtTakeTrick(table, seat))
            && table[liar].Table.Round.CurrentSyncPoint?.Point != S_Points.TakeTrick);
        // The histories may differ in length from earlier play, so each seat is later compared
        // with its own count.
        var tricks = honest.ToDictionary(seat => seat, seat => table[seat].Table.Round.TricksHistory.Count);

        // Sixty calls of one kind. An acknowledgement carries as its value the whole envelope of a
        // call that was never made, with its own stamp; an announcement names a meeting that
        // differs each time, from TakeTrick_9_0 to TakeTrick_9_59.
        for (var i = 0; i < 60; i++)
        {
            SendRaw(table, liar, flood.StartsWith("ack", StringComparison.Ordinal)
                ? Envelope(Commands.RPCReceived, liar, Envelope(Commands.VarloCalled, liar, $"{liar}", i), 100 + i, RpcAck.NoAck)
                : Envelope(Commands.AtSyncPoint, liar, $"TakeTrick_9_{i}", 100 + i, RpcAck.NoAck));
        }

        table.RunUntil(() => honest.TrueForAll(seat =>
            table[seat].Table.Round.TricksHistory.Count > tricks[seat] || table[seat].Table.NumberOfDiscards > 0));

        // The logs are searched as well, because they show a restart that any honest seat began,
        // whatever its counter says at this moment.
        Assert.DoesNotContain(
            honest.SelectMany(seat => table.MachineOf(seat).Log.Lines),
            line => line.Contains("DiscardRound initiated", StringComparison.Ordinal));
        // The records kept for calls must stay bounded too: at most 4 * 28 = 112 on each honest
        // seat.
        Assert.All(honest, seat => Assert.InRange(table[seat].Messaging.RPCs.Count, 0, 4 * 28));
    }

    /// <summary>
    /// The flooder also has the round dealt again halfway, so that the seats meet to deal it amid the flood.
    /// </summary>
    [Fact]
    public void A_steady_flood_of_acknowledgements_of_calls_that_nobody_made_holds_up_no_table()
    {
        using var table = new BotTable(Seats.Count);
        table.RunInto(PlaySteps.TrickByTrick);
        var liar = table.ClientSeat();
        var honest = Enumerable.Range(1, Seats.Count).Where(seat => seat != liar).ToList();

        // 900 calls at 33 milliseconds each keep the flood up for about 30 seconds.
        for (var i = 0; i < 900; i++)
        {
            // Runs through the seats, 1 to 4 and then 1 again, so that the invented calls are laid
            // to each seat in turn, the honest ones included.
            var caller = (i % Seats.Count) + 1;
            SendRaw(table, liar, Envelope(
                Commands.RPCReceived, liar, Envelope(Commands.VarloCalled, caller, $"{caller}", i), 1000 + i, RpcAck.NoAck));
            // About ten seconds in, with 600 calls still to come, so the seats have to meet for
            // the new deal under the flood.
            if (i == 300)
                SendRaw(table, liar, Envelope(Commands.DiscardRound, liar, "", 1, RpcAck.SendAck));
            table.World.Run(33);
        }

        // Counted once the flood is over, so that the 30 seconds after it must bring meetings of
        // their own.
        var met = honest.ToDictionary(seat => seat, seat => Meetings(table, seat));
        table.World.Run(30_000);

        // Exactly one discard, the one the flooder asked for; a further one would mean that the
        // flood had broken a meeting.
        Assert.All(honest, seat => Assert.Equal(1, table[seat].Table.NumberOfDiscards));
        Assert.All(honest, seat => Assert.InRange(Meetings(table, seat) - met[seat], 5, int.MaxValue));
    }

    /// <summary>
    /// Counts the meetings that a seat has completed by the line its log gets for each.
    /// </summary>
    private static int Meetings(BotTable table, int seat) =>
        table.MachineOf(seat).Log.Lines.Count(line => line.Contains(" Synchronized at ", StringComparison.Ordinal));

    /// <summary>
    /// True between a seat's own arrival at the meeting and the word that all have met: its record
    /// for the point shows the seat itself as synchronized but has no OK yet. With no current point
    /// the pattern fails and the answer is false.
    /// </summary>
    private static bool IsWaitingAtTakeTrick(BotTable table, int seat)
    {
        var (own, rpcs) = (table[seat].Table, table[seat].Messaging.RPCs);
        return own.Round.CurrentSyncPoint is { Point: S_Points.TakeTrick } point && rpcs.Any(record =>
            record.Command == point.ToString() && record.IsSynchronized(own.me.PlayerId) && !record.GotSynchronizeOK);
    }

    [Fact]
    public void Requests_for_uploads_are_followed_once_a_minute()
    {
        using var table = new BotTable(Seats.Count);
        table.RunInto(PlaySteps.TrickByTrick);
        var liar = table.ClientSeat();
        var uploads = new List<(string Caller, string Path)>();
        // Notes who called and the last segment of the address, which is the script's file name.
        table.World.Web.Served += (caller, call, _) => uploads.Add((caller, call.Address.Segments[^1]));

        // Both commands of a turn share a stamp, yet their ids differ by the command's name.
        for (var i = 0; i < 300; i++)
        {
            SendRaw(table, liar, Envelope(Commands.WriteDebugInfo, liar, LogFolders.Reserve, i, RpcAck.SendAndWait));
            SendRaw(table, liar, Envelope(Commands.WriteStartInfo, liar, "", i, RpcAck.NoAck));
        }

        // Half a minute, so everything falls within one minute's allowance.
        table.World.Run(30_000);

        var liarsName = table.MachineOf(liar).Name;
        var honest = uploads.Where(upload => upload.Caller != liarsName && upload.Path.EndsWith(".php", StringComparison.Ordinal));
        // Counted by device and script together: each honest device may call each of the two
        // scripts once.
        Assert.All(
            honest.Where(upload => upload.Path is "debugreceiver.php" or "save_start_log.php").CountBy(upload => upload),
            count => Assert.Equal(1, count.Value));
    }

    [Fact]
    public void A_device_uploads_its_own_logs_a_few_times_a_minute_and_the_players_report_always()
    {
        using var table = new BotTable(Seats.Count);
        table.RunInto(PlaySteps.TrickByTrick);
        var uploader = table.MasterSeat();
        var folders = new List<string>();
        // Keeps the folder of each log upload that this one device makes, in the order served, and
        // ignores other callers and other scripts.
        table.World.Web.Served += (caller, call, _) =>
        {
            if (caller == table.MachineOf(uploader).Name && call.Body is JsonBody body && call.Address.Segments[^1] == "debugreceiver.php")
                folders.Add(JsonDocument.Parse(body.Text).RootElement.GetProperty("Folder").GetString()!);
        };

        // These go through the table's ordinary sending and not SendRaw, as the limit under test
        // is on the device's own uploads.
        for (var i = 0; i < 10; i++)
            table.Send(uploader, Commands.WriteDebugInfo, LogFolders.Reserve);
        table.Send(uploader, Commands.WriteDebugInfo, LogFolders.SendReport);
        table.World.Run(10_000);

        // The first uploads pass until the limit is reached, the rest are dropped, and the report
        // still goes through after them. The expectation holds only while MostPerMinute is no more
        // than the ten that are sent.
        Assert.Equal([.. Enumerable.Repeat(LogFolders.Reserve, LogUploads.MostPerMinute), LogFolders.SendReport], folders);
    }

    [Fact]
    public void A_log_of_huge_lines_stays_within_what_the_server_takes()
    {
        var logger = new Logger(new LogClock(new GameLoop(new VirtualClock(), Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance)));
        var line = new string('x', 16_000);

        // Some 9.6 million characters in all. The number in front makes each line different, so
        // they cannot be folded into one repeated message.
        for (var i = 0; i < 600; i++)
            logger.AddLogEntry(LogLevel.Info, "Anna", $"{i} {line}");
        logger.AddLogEntry(LogLevel.Info, "Anna", "the last line");

        var json = logger.GetLogsAsJson();
        Assert.InRange(Encoding.UTF8.GetByteCount(json), 0, HostileAudit.LargestUpload / 2);
        // The newest entry must survive whatever is dropped for size, and the array must still be
        // closed properly: text, level 0 for Info, then both brackets.
        Assert.EndsWith("the last line\",0]]", json, StringComparison.Ordinal);
    }

    /// <summary>
    /// Makes a call's text with a stamp chosen by the test. The stamp fills seven digits, so 12
    /// gives 01:02:03.0000012, and together with sender and command it forms the id: equal ones
    /// make a repeat, different ones a new call. A recipient of 0 names no single seat.
    /// </summary>
    private static string Envelope(
        Command command, int sender, string value, int stamp, RpcAck ack = RpcAck.SendAndWait, int recipient = 0,
        int from = RpcInfo.FirstHand) =>
        new RpcInfo
        {
            Command = command.Name,
            SenderId = sender,
            RecipientId = recipient,
            Timestamp = $"01:02:03.{stamp:0000000}",
            Value = value,
            RpcAck = ack,
            From = from,
        }.ToString();

    /// <summary>
    /// Puts the text on the wire from the seat's device, past its messaging, so its own table
    /// learns nothing of the call. It is posted to the device's loop, where its network calls
    /// belong. The text must parse, as the command's name is taken from it; seats count from 1 and
    /// Bots from 0.
    /// </summary>
    private static void SendRaw(BotTable table, int seat, string text)
    {
        var device = table.Bots[seat - 1].Machine.Device;
        device.Loop.Post(() => device.Multiplayer.Call(RpcInfo.Parse(text)!.Command, CallTarget.Others, text));
    }
}
