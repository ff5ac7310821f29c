/*
 * Tests what a device does with commands that come in twice, out of order, forged, too early or
 * too late. A typical test seats bots at a BotTable, steers the simulated world to a chosen
 * moment, and posts hand-made text through SendRaw, which goes straight to a seat's multiplayer
 * connection and past its own messaging. Envelope builds that text from an RpcInfo, so a test can
 * claim a sender, a relay or the master's flag that isn't true. Then the world runs on, and the
 * test compares bets, logs, stored rounds or synchronization records across the devices. The order
 * of steps matters throughout, because a test proves its point only if the world stands at the
 * intended moment when the text goes out.
 */
using Varlo.Game.Messaging;
using Varlo.Game.Tests.Engine;
using Varlo.Game.Tests.Recovery;
using Varlo.Rooms;
using Varlo.Rules;

namespace Varlo.Game.Tests.Messaging;

public class ReceivingTests
{
    /// <summary>
    /// The acknowledgement carries the whole call as its value, so the devices meet the call inside
    /// it before the call itself arrives. Three copies of the call follow, two at once and one 2000
    /// ms later, all with the same text. The log line must still appear once per bot, which shows
    /// more than the bet does, since setting the same bet twice would leave no trace.
    /// </summary>
    [Fact]
    public void A_command_that_arrives_twice_or_after_its_acknowledgement_is_applied_once()
    {
        using var table = BotTable.WithKnownHands();
        var call = Envelope(Commands.VarloCalled, sender: 3, "3");
        var acknowledgement = Envelope(Commands.RPCReceived, sender: 3, call);

        SendRaw(table, 3, Commands.RPCReceived.Name, acknowledgement);
        SendRaw(table, 3, Commands.VarloCalled.Name, call);
        SendRaw(table, 3, Commands.VarloCalled.Name, call);
        table.World.Run(2000);
        SendRaw(table, 3, Commands.VarloCalled.Name, call);
        table.World.Run(5000);

        Assert.All(table.Tables, seen => Assert.Equal(Bets.Varlo, seen.Seats[3].Bet));
        Assert.All(table.Bots, bot => Assert.Single(
            bot.Machine.Log.Lines, line => line.EndsWith("Player 3 calls Varlo", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Seat 3 acknowledges a draw by seat 2 that seat 2 never made. The forged draw and the real
    /// one share command, sender and timestamp and differ only in the value, "c" against "b", so a
    /// device that stored the quoted text would have the wrong play on record when the real one
    /// came.
    /// </summary>
    [Fact]
    public void An_acknowledgement_puts_no_words_in_the_mouth_of_the_command_s_sender()
    {
        using var table = BotTable.WithKnownHands();
        var (liar, leader) = (3, 2);
        var lead = Envelope(Commands.GetDraw, leader, "b", timestamp: "07:08:09");
        var forgery = Envelope(Commands.GetDraw, leader, "c", timestamp: "07:08:09");

        SendRaw(table, liar, Commands.RPCReceived.Name, Envelope(Commands.RPCReceived, liar, forgery));
        // The forgery has to arrive first. Were the real draw already on record, the test would
        // not show whether the quoted one could take its place.
        table.World.Run(300);
        SendRaw(table, leader, Commands.GetDraw.Name, lead, CallTarget.Others);
        table.World.Run(300);

        // Seats 1 and 4 are the bystanders, neither the liar nor the leader, so what they know of
        // the draw comes from these messages.
        Assert.All(
            [1, 4],
            seat => Assert.Equal("b", table[seat].Messaging.RPCs.findRPC(RpcInfo.Parse(lead)!.RpcId)?.Value));
    }

    [Fact]
    public void A_command_from_the_wrong_sender_or_in_the_wrong_form_changes_nothing()
    {
        using var table = BotTable.WithKnownHands();
        var master = table.MasterSeat();
        var liar = table.Cores.First(core => !core.Messaging.Seats.IsMaster).Table.me.PlayerId;
        // The lowest seat that is neither liar nor master: with the master at 1 and the liar at 2,
        // the victim is 3. It also serves as the witness below, as it receives what both of them
        // send to the others.
        var victim = Enumerable.Range(1, Seats.Count).First(seat => seat != liar && seat != master);
        var victimsBomb = new BombSelection(victim, "4321").ToJson();
        // These four cards come from the liar's own hand, unlike the victim's bomb above. The
        // entry that uses them is sent with the master flag set, which the liar has no right to.
        var liarsBomb = new BombSelection(liar, table[liar].Table.me.HandCards.Bombs[..4].ToIds()).ToJson();
        (Command Command, string Text)[] forgeries =
        [
            (Commands.VarloCalled, Envelope(Commands.VarloCalled, victim, $"{victim}")),
            (Commands.AutoPlayer, Envelope(Commands.AutoPlayer, victim, AutoPlay.NowAI)),
            (Commands.VarloCalled, Envelope(Commands.VarloCalled, victim, $"{victim}", from: victim)),
            (Commands.VarloCalled, Envelope(Commands.VarloCalled, victim, $"{victim}", from: liar)),
            (Commands.ReplaceByAIClient, Envelope(Commands.ReplaceByAIClient, master, $"{victim}", from: liar)),
            (Commands.SynchronizationOK, Envelope(Commands.SynchronizationOK, master, "StartRound", from: liar)),
            (Commands.DiscardRound, Envelope(Commands.DiscardRound, victim, "", from: liar)),
            (Commands.ReplaceByAIClient, Envelope(Commands.ReplaceByAIClient, liar, $"{victim}")),
            (Commands.BombInterruptSelected, Envelope(Commands.BombInterruptSelected, liar, victimsBomb)),
            (Commands.BombInterruptSelected, Envelope(Commands.BombInterruptSelected, liar, liarsBomb, master: true)),
            (Commands.SynchronizationOK, Envelope(Commands.SynchronizationOK, liar, "StartRound")),
            (Commands.MoveCard, Envelope(Commands.MoveCard, liar, $"6{victim}{liar}S2")),
            (Commands.WriteDebugInfo, Envelope(Commands.WriteDebugInfo, liar, "../secrets")),
            (Commands.GetDraw, Envelope(Commands.GetDraw, liar, "no cards!")),
            (Commands.VarloCalled, Envelope(Commands.VarloCalled, liar, "9")),
            (Commands.VarloCalled, Envelope(Commands.VarloCalled, sender: 7, "1")),
            (Commands.DiscardRound, Envelope(Commands.LifeSign, liar, "")),
            (Commands.DiscardRound, "{\"c\":\"DiscardRound\""),
        ];

        // The master speaks for the computer's seats only, and passes on only what a seat has said.
        (Command Command, string Text)[] mastersForgeries =
        [
            (Commands.VarloCalled, Envelope(Commands.VarloCalled, victim, $"{victim}", timestamp: "04:05:06")),
            (Commands.VarloCalled, Envelope(Commands.VarloCalled, victim, $"{victim}", "04:05:07", from: master)),
        ];
        // Taken before anything is sent, as the test's claim is that the same picture comes out
        // after 5000 ms of running.
        var before = Positions(table);

        // The liar's device is left out as a recipient, so its own table stays a fair part of the
        // comparison.
        foreach (var (command, text) in forgeries)
            SendRaw(table, liar, command.Name, text, CallTarget.Others);
        // These have timestamps of their own, 04:05:06 and 04:05:07, which set them apart from the
        // liar's calls in the victim's name, stamped 01:02:03.
        foreach (var (command, text) in mastersForgeries)
            SendRaw(table, master, command.Name, text, CallTarget.Others);
        // Here the text is no envelope at all, only an empty object. It is the extra 1 in the
        // expected count below.
        SendRaw(table, liar, Commands.SkiptoGameOver, "{}", CallTarget.Others);
        table.World.Run(5000);

        Assert.Equal(before, Positions(table));
        var witness = table.Bots[victim - 1].Machine.Log.Lines;
        // Unchanged tables alone could also mean that nothing arrived. The witness must therefore
        // have logged a drop for each message: 18 from the liar, 2 from the master and the skip,
        // 21 in all. Repeats adds up runs that the log has folded into one line. A new entry in
        // either array raises the expected number by itself.
        Assert.Equal(
            forgeries.Length + mastersForgeries.Length + 1,
            witness.Where(line => line.Contains(" dropped: ", StringComparison.Ordinal)).Sum(Repeats));
    }

    [Fact]
    public void A_seat_that_the_computer_plays_is_not_heard_from_its_own_device()
    {
        using var table = BotTable.WithKnownHands();
        var liar = table.Cores.First(core => !core.Messaging.Seats.IsMaster).Table.me.PlayerId;
        // The liar's own table is left as it was, so its device still takes the seat for its own
        // while the others count it as the computer's.
        foreach (var seen in table.Tables.Where(seen => seen.me.PlayerId != liar))
            seen.Seats[liar]._isAI = true;
        var bet = table[liar].Table.Seats[liar].Bet;

        // Sender, seat and form are all in order here. What speaks against the call is that the
        // other devices have the seat down as the computer's.
        SendRaw(table, liar, Commands.VarloCalled.Name, Envelope(Commands.VarloCalled, liar, $"{liar}"), CallTarget.Others);
        table.World.Run(5000);

        Assert.All(
            table.Tables.Where(seen => seen.me.PlayerId != liar),
            seen => Assert.Equal(bet, seen.Seats[liar].Bet));
    }

    [Theory]
    [InlineData(false)] // its own card, while another seat is to play
    [InlineData(true)] // in its turn, a card that another seat holds
    public void A_move_that_its_seat_may_not_make_is_not_believed_and_the_round_goes_on(bool inItsTurn)
    {
        using var table = new BotTable(Seats.Count);
        var liar = table.ClientSeat();
        table.RunInto(PlaySteps.TrickByTrick);
        // All tables must be waiting for a draw in a trick that has begun, and must agree on
        // whether it is the liar's turn. Otherwise one device could turn the move down for another
        // reason than the one under test.
        table.RunUntilAll(seen => seen.Trick.Challenge.Count > 0 && seen.Round.hasWaitFlag(WaitFor.GotDraw)
            && (seen.Trick.CurrentPlayer?.PlayerId == liar) == inItsTurn);
        // In its turn the liar plays a card of the next seat, where seat 4 of 4 wraps round to 1;
        // out of turn it plays one of its own. Each case thus breaks just one rule.
        var holder = inItsTurn ? table[liar].Table.Seats[liar % Seats.Count + 1] : table[liar].Table.Seats[liar];
        var round = table[liar].Table.Round.RoundNumber;

        // The timestamp with its last digit 1 marks this move, so that the log search below cannot
        // hit a genuine draw by the same seat.
        var move = Envelope(Commands.GetDraw, liar, holder.HandCards.Cards.Take(1).ToList().ToIds(), "01:02:03.0000001");
        SendRaw(table, liar, Commands.GetDraw.Name, move, CallTarget.Others);
        table.World.Run(20_000);

        var meeting = $"belongs to {liar}|GetDraw|01:02:03.0000001";
        Assert.All(table.Bots, bot => Assert.DoesNotContain(bot.Machine.Log.Lines, line => line.EndsWith(meeting, StringComparison.Ordinal)));
        // Turning the move down isn't enough: the round must still come to its end by play, so the
        // discard count has to stay at 0 on all tables.
        table.RunUntilAll(seen => seen.Round.RoundNumber > round);
        Assert.All(table.Tables, seen => Assert.Equal(0, seen.NumberOfDiscards));
    }

    [Fact]
    public void A_call_before_the_cards_are_dealt_counts_on_no_device()
    {
        // The call goes only to the others, so the caller's own bet is free of it and serves as
        // the measure for all tables.
        using var table = new BotTable(Seats.Count);
        var caller = table.ClientSeat();
        table.RunInto(PlaySteps.WaitForCards);

        SendRaw(table, caller, Commands.VarloCalled.Name, Envelope(Commands.VarloCalled, caller, $"{caller}"), CallTarget.Others);
        table.RunInto(PlaySteps.TrickByTrick);

        var own = table[caller].Table.Seats[caller].Bet;
        Assert.All(table.Tables, seen => Assert.Equal(own, seen.Seats[caller].Bet));
    }

    [Fact]
    public void A_call_before_its_seat_has_answered_the_grand_call_counts_on_no_device_whichever_step_it_finds()
    {
        using var table = new BotTable(Seats.Count);
        var caller = table.ClientSeat();
        table.RunInto(PlaySteps.WaitForCards);
        // Stops as soon as one device has its first cards. The check after it makes sure that
        // another is still waiting for them, so that the call finds the devices in different
        // steps; without that the test would repeat the one before.
        table.RunUntil(() => table.Tables.Any(seen => seen.Round.PlayStep == PlaySteps.First8Cards));
        Assert.Contains(table.Tables, seen => seen.Round.PlayStep == PlaySteps.WaitForCards);

        SendRaw(table, caller, Commands.VarloCalled.Name, Envelope(Commands.VarloCalled, caller, $"{caller}"), CallTarget.Others);
        table.RunInto(PlaySteps.TrickByTrick);

        var own = table[caller].Table.Seats[caller].Bet;
        Assert.All(table.Tables, seen => Assert.Equal(own, seen.Seats[caller].Bet));
    }

    /// <summary>
    /// The delay counts from the moment the caller's device has its own answer on record. This call
    /// goes through the caller's regular sender, not SendRaw, so the caller's device handles it
    /// too. The test asks only for the same bet everywhere and leaves open which one it is.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(80)] // the others have its answer from every seat, the caller's own device not yet
    [InlineData(160)]
    public void A_call_right_after_the_seat_s_answer_to_the_grand_call_counts_alike_on_every_device(int after)
    {
        using var table = new BotTable(Seats.Count);
        var caller = table.ClientSeat();
        table.RunInto(PlaySteps.WaitForCards);
        table.RunUntil(() => table[caller].Messaging.RPCs.FindNewest(record =>
            record.Command == Commands.GrandVarloAnswer.Name && record.SenderId == caller) is not null);
        table.World.Run(after);

        table.Send(caller, Commands.VarloCalled, $"{caller}");
        table.RunInto(PlaySteps.TrickByTrick);

        var own = table[caller].Table.Seats[caller].Bet;
        Assert.All(table.Tables, seen => Assert.Equal(own, seen.Seats[caller].Bet));
    }

    /// <summary>
    /// The same call, with one stamp, reaches the master before the seat's answer and the others
    /// after it. Devices that judged by the order of arrival alone would come to different bets.
    /// The two stamps put the call on either side of the answer, and agreement is required in both
    /// cases.
    /// </summary>
    [Theory]
    [InlineData("01:02:03")] // stamped before the seat's answer
    [InlineData("23:00:00")] // stamped after it
    public void A_call_that_reaches_the_master_before_the_seat_s_answer_and_the_others_after_it_counts_alike_everywhere(
        string stamp)
    {
        using var table = new BotTable(Seats.Count);
        var (caller, master) = (table.ClientSeat(), table.MasterSeat());
        var others = Enumerable.Range(1, Seats.Count).Where(seat => seat != caller && seat != master).ToList();
        bool HasAnswer(int seat) => table[seat].Messaging.RPCs.FindNewest(record =>
            record.Command == Commands.GrandVarloAnswer.Name && record.SenderId == caller) is not null;
        var call = Envelope(Commands.VarloCalled, caller, $"{caller}", stamp);
        table.RunInto(PlaySteps.WaitForCards);

        SendRaw(table, caller, master, Commands.VarloCalled.Name, call);
        // Long enough for the call to arrive, short enough that the master hasn't got the answer
        // yet. The next line checks this, so a change in the simulated delays makes the test fail
        // here instead of passing without testing anything.
        table.World.Run(20);
        Assert.False(HasAnswer(master));
        // Each of the others must hold the answer before its copy of the call is sent, which gives
        // them the opposite order to the master's.
        table.RunUntil(() => others.All(HasAnswer));
        foreach (var other in others)
            SendRaw(table, caller, other, Commands.VarloCalled.Name, call);
        table.RunInto(PlaySteps.TrickByTrick);
        table.World.Run(5000);

        // The caller's own device never ran what it sent past its own sender; the others must agree.
        var first = table[master].Table.Seats[caller].Bet;
        Assert.All(others, seat => Assert.Equal(first, table[seat].Table.Seats[caller].Bet));
    }

    /// <summary>
    /// Seat 1 refuses a call that seat 2 accepts. If seat 2 counted it at once, the two would show
    /// different bets for the caller, so the tables are compared after 5000 ms, when the matter
    /// must be settled alike.
    /// </summary>
    [Fact]
    public void A_call_turned_away_at_one_door_counts_there_no_sooner_than_on_the_devices_that_took_it()
    {
        using var table = BotTable.WithKnownHands();
        var (caller, crowded, taker) = (3, 1, 2);

        // The caller keeps the crowded device waiting on as many of its commands as it answers, which nobody else has.
        for (var call = 0; call < 16; call++)
        {
            // Stamps run from 04:00:00 to 04:00:15, which makes these 16 separate commands and not
            // copies of one.
            var stamp = $"04:00:{call:00}";
            SendRaw(table, caller, crowded, Commands.VarloCalled.Name, Envelope(Commands.VarloCalled, caller, "3", stamp));
        }

        table.World.Run(300);
        var turnedAway = Envelope(Commands.VarloCalled, caller, "3", "05:00:00");
        SendRaw(table, caller, crowded, Commands.VarloCalled.Name, turnedAway);
        SendRaw(table, caller, taker, Commands.VarloCalled.Name, turnedAway);
        table.World.Run(5000);

        // Proves that seat 1 did turn a command away. If the limit rose above what the loop sends,
        // the comparison below could pass without a refusal ever having taken place.
        Assert.Contains(
            table.Bots[crowded - 1].Machine.Log.Lines,
            line => line.Contains("player 3 has too many commands unanswered", StringComparison.Ordinal));
        var own = table[caller].Table.Seats[caller].Bet;
        Assert.All(table.Tables, seen => Assert.Equal(own, seen.Seats[caller].Bet));
    }

    [Fact]
    public void A_call_after_the_round_is_over_counts_on_no_device()
    {
        using var table = new BotTable(Seats.Count);
        var caller = table.ClientSeat();
        // One device at the end of its round is enough. The bets are read at that moment, before
        // the call goes out.
        table.RunUntil(() => table.Tables.Any(seen => seen.Round.PlayStep == PlaySteps.RoundEnd));
        var bets = table.Tables.Select(seen => seen.Seats[caller].Bet).ToList();

        // The round's points are counted as it ends: a call now would stand in the stored round beside points without it.
        SendRaw(table, caller, Commands.VarloCalled.Name, Envelope(Commands.VarloCalled, caller, $"{caller}"));
        table.RunUntil(() => Enumerable.Range(1, Seats.Count).All(seat => table.StoredRounds(seat).Count > 0));

        // Compared by position, the first table's bet with seat 1's stored round, and so on. Bet
        // counts from 0, hence caller - 1.
        Assert.Equal(bets, Enumerable.Range(1, Seats.Count).Select(seat => table.StoredRounds(seat)[0].Bet[caller - 1]));
    }

    [Fact]
    public void A_confirmation_that_comes_before_the_seat_is_at_the_meeting_is_taken_from_a_later_copy()
    {
        using var table = new BotTable(Seats.Count);
        var (master, client) = (table.MasterSeat(), table.ClientSeat());
        var relay = client % Seats.Count + 1;
        table.RunInto(PlaySteps.TrickByTrick);
        // The meeting lies ahead: while the client plays round 1, this is the reset for round 2.
        // That is how the first confirmation comes too early.
        var point = new Syncpoint(S_Points.RoundReset, $"{table[client].Table.Round.RoundNumber + 1}").ToString();
        var firstHand = new RpcInfo
        {
            Command = Commands.SynchronizationOK.Name,
            SenderId = master,
            Timestamp = "01:02:03.0000000",
            Value = point,
            RpcAck = RpcAck.SendAck,
            FromMasterclient = true,
        };
        // The same command as the first, with equal sender, timestamp and value; only From differs
        // and names the seat that passes it on. A device that had ticked the command off at its
        // first arrival would ignore this copy and stay at the meeting.
        var confirmation = new RpcInfo
        {
            Command = firstHand.Command,
            SenderId = master,
            Timestamp = firstHand.Timestamp,
            Value = point,
            RpcAck = RpcAck.SendAck,
            FromMasterclient = true,
            From = relay,
        }.ToString();

        SendRaw(table, master, client, Commands.SynchronizationOK.Name, firstHand.ToString());
        table.RunUntil(() => $"{table[client].Table.Round.CurrentSyncPoint}" == point);
        // With the master cut off, its real confirmation cannot reach the client any more, so the
        // log line below has to come from the relayed copy.
        table.MachineOf(master).Line.Cut();
        table.World.Run(1000);
        SendRaw(table, relay, client, Commands.SynchronizationOK.Name, confirmation);
        table.World.Run(1000);

        Assert.Contains(
            table.Bots[client - 1].Machine.Log.Lines,
            line => line.EndsWith($"Synchronized at {point}", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(PlaySteps.WaitForCards, nameof(Commands.GrandVarloAnswer))] // the grand call's answers
    [InlineData(PlaySteps.TrickByTrick, nameof(Commands.GetDraw))] // a play
    public void A_seat_s_repeat_of_the_master_s_confirmation_moves_nobody_on_before_every_seat_has_arrived(
        PlaySteps step, string command)
    {
        using var table = new BotTable(Seats.Count);
        var master = table.MasterSeat();
        var clients = Enumerable.Range(1, Seats.Count).Where(seat => seat != master).ToList();
        var (waiting, liar, late) = (clients[0], clients[1], clients[2]);
        // Finds a meeting where the given seat has arrived, the late one hasn't and no
        // confirmation has come. Only in that state would a confirmation be premature.
        Func<int, RPC?> openMeeting = seat => table[seat].Messaging.RPCs.FindNewest(record =>
            record is { IsTaken: true, GotSynchronizeOK: false } && record.Command == command
            && record.IsSynchronized(seat) && !record.IsSynchronized(late));
        table.RunInto(step);
        table.RunUntil(() => openMeeting(waiting) is not null && openMeeting(master) is not null);
        // Keeps the late seat from arriving, so that for the next 1000 ms nothing but the forgery
        // could move the meetings on.
        table.MachineOf(late).Line.Cut();
        var meetings = new[] { openMeeting(waiting)!, openMeeting(master)! };
        var forgery = new RpcInfo
        {
            Command = Commands.SynchronizationOK.Name,
            SenderId = master,
            Timestamp = "01:02:03.0000000",
            Value = $"{table[waiting].Table.Round.CurrentSyncPoint}",
            RpcAck = RpcAck.SendAck,
            FromMasterclient = true,
            From = liar,
        };

        SendRaw(table, liar, Commands.SynchronizationOK.Name, forgery.ToString(), CallTarget.Others);
        table.World.Run(1000);
        // Read before the line is restored, because the late seat's arrival then brings a rightful
        // confirmation that sets the same property.
        var movedOn = Array.ConvertAll(meetings, meeting => meeting.GotSynchronizeOK);
        table.MachineOf(late).Line.Restore();

        Assert.Equal([false, false], movedOn);
        table.AssertRoundIsFinishedAlike();
    }

    [Fact]
    public void A_latecomer_that_missed_an_arrival_and_the_confirmation_moves_on_with_the_others_copies()
    {
        using var table = new BotTable(Seats.Count);
        var master = table.MasterSeat();
        var late = table.ClientSeat();
        var others = Enumerable.Range(1, Seats.Count).Where(seat => seat != master && seat != late).ToList();
        RPC? Meeting(int seat, string command) => table[seat].Messaging.RPCs.FindNewest(record =>
            record is { IsTaken: true } && record.Command == command);
        // A seat without a record of the command counts as held back too, since null is not true.
        bool IsHeldBack(int seat, string command) => Meeting(seat, command)?.IsSynchronized(seat) != true;
        // Finds a meeting at which the latecomer itself has arrived and at least one other client
        // hasn't, so that there is still an arrival for it to miss.
        RPC? Waiting() => table[late].Messaging.RPCs.FindNewest(record =>
            record is { IsOpen: true, GotSynchronizeOK: false } && record.IsSynchronized(late)
            && others.Exists(seat => IsHeldBack(seat, record.Command)));
        table.RunInto(PlaySteps.TrickByTrick);

        // Another client stands still before the meeting until the latecomer is cut off, so that the latecomer misses
        // its arrival, and then the master's confirmation.
        table.RunUntil(() => Waiting() is not null);
        var meeting = Waiting()!;
        var command = meeting.Command;
        var held = others.First(seat => IsHeldBack(seat, command));
        table.MachineOf(held).IsFrozen = true;
        // The master's and the latecomer's arrivals must have crossed before the cut. What the
        // latecomer then lacks is the held seat's arrival and the confirmation, while the others
        // lack nothing from the latecomer and can be confirmed without it.
        table.RunUntil(() => meeting.IsSynchronized(master) && Meeting(master, command)?.IsSynchronized(late) == true);
        table.MachineOf(late).Line.Cut();
        table.MachineOf(held).IsFrozen = false;
        table.RunUntil(() => others.TrueForAll(seat => Meeting(seat, command) is { GotSynchronizeOK: true }));

        // The master is away as the latecomer comes back: only the others can answer it.
        table.MachineOf(master).IsFrozen = true;
        table.MachineOf(late).Line.Restore();
        table.World.Run(5000);
        // Read while the master is still frozen. Afterwards the master could answer as well, and
        // the result would no longer show that the others' copies were enough.
        var movedOn = meeting.GotSynchronizeOK;
        table.MachineOf(master).IsFrozen = false;

        Assert.True(movedOn, $"still at {meeting.RpcId}: {meeting.PrintSync()}");
        table.AssertRoundIsFinishedAlike();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)] // the seat that becomes the master
    [InlineData(3)]
    public void A_latecomer_that_missed_the_arrival_and_the_confirmation_of_a_master_gone_for_good_comes_through(
        int after)
    {
        using var table = new BotTable(Seats.Count);
        var master = table.MasterSeat();
        // Counts on from the master and wraps round: with the master at 4 of 4, after = 1 gives
        // seat 1 and after = 3 gives seat 3.
        var late = (master + after - 1) % Seats.Count + 1;
        RPC? Meeting(int seat, string command) => table[seat].Messaging.RPCs.FindNewest(record =>
            record is { IsTaken: true } && record.Command == command);
        // Picks the moment when the master already knows of the latecomer's arrival but the
        // latecomer doesn't know of the master's. The master can then confirm the meeting without
        // hearing from the latecomer again.
        RPC? Waiting() => table[late].Messaging.RPCs.FindNewest(record =>
            record is { IsOpen: true, GotSynchronizeOK: false } && record.IsSynchronized(late)
            && !record.IsSynchronized(master) && Meeting(master, record.Command)?.IsSynchronized(late) == true);
        var others = Enumerable.Range(1, Seats.Count).Where(seat => seat != late).ToList();
        table.RunInto(PlaySteps.TrickByTrick);
        table.RunUntil(() => Waiting() is not null);
        var meeting = Waiting()!;

        table.MachineOf(late).Line.Cut();
        // The master is among these others, so it has finished the meeting before it vanishes. It
        // must be gone before the latecomer's line comes back, or it could still answer in person.
        table.RunUntil(() => others.TrueForAll(seat => Meeting(seat, meeting.Command) is { GotSynchronizeOK: true }));
        table.MachineOf(master).Vanish();
        table.MachineOf(late).Line.Restore();

        table.AssertRoundIsFinishedAlike(without: master);
    }

    /// <summary>A line that was logged several times in a row is written once, with its count.</summary>
    private static int Repeats(string line) => line.EndsWith(')') ? line[^2] - '0' : 1;

    /// <summary>
    /// One text per table with the state that an accepted forgery would disturb: meeting point,
    /// discards, game exit, and each player's bet, computer flag and cards. State that isn't in
    /// this text goes unnoticed by the comparison.
    /// </summary>
    private static List<string> Positions(BotTable table) =>
    [
        .. table.Tables.Select(seen =>
            $"{seen.Round.CurrentSyncPoint} {seen.NumberOfDiscards} {seen.Round.DiscardRound} {seen.exitGame} "
            + string.Join(' ', seen.players.Select(seat => $"{seat.Bet}{seat.IsAI}{seat.HandCards.Cards.ToIds()}"))),
    ];

    /// <summary>
    /// Nothing here is checked against the seat that will send the text. The timestamp is fixed by
    /// default, so two envelopes with the same command, sender and value are copies of each other;
    /// pass another timestamp to get a separate command.
    /// </summary>
    private static string Envelope(
        Command command, int sender, string value, string timestamp = "01:02:03", int from = RpcInfo.FirstHand,
        bool master = false) =>
        new RpcInfo
        {
            Command = command.Name,
            SenderId = sender,
            Timestamp = timestamp,
            Value = value,
            From = from,
            FromMasterclient = master,
        }.ToString();

    /// <summary>
    /// Sends to one seat only, which lets a test give the devices different orders of arrival. The
    /// name is passed apart from the text, so the two may disagree. The recipient is looked up when
    /// the posted action runs on the sender's loop, and must be in the room by then.
    /// </summary>
    private static void SendRaw(BotTable table, int seat, int recipient, string name, string text)
    {
        var (device, seats) = (table.Bots[seat - 1].Machine.Device, table[seat].Messaging.Seats);
        device.Loop.Post(() =>
            device.Multiplayer.Call(name, seats.findRoomPlayer(table[seat].Table.Seats[recipient])!, text));
    }

    /// <summary>
    /// Posted to the device's own loop like the overload above. Pass CallTarget.Others where the
    /// sender's table is to stay untouched as a measure for the rest.
    /// </summary>
    private static void SendRaw(BotTable table, int seat, string name, string text, CallTarget target = CallTarget.All)
    {
        var device = table.Bots[seat - 1].Machine.Device;
        device.Loop.Post(() => device.Multiplayer.Call(name, target, text));
    }
}
