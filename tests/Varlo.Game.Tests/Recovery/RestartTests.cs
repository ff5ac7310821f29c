using Varlo.Game.Messaging;
using Varlo.Game.Records;
using Varlo.Game.Tests.Engine;
using Varlo.Platform.Controls;
using Varlo.Platform.Scenes;
using Varlo.Rooms;
using Varlo.Rules;
using Varlo.Simulator.Play;

namespace Varlo.Game.Tests.Recovery;

public class RestartTests
{
    [Fact]
    public void Two_discards_at_once_deal_the_round_again_once()
    {
        using var table = new BotTable(4);
        table.RunInto(PlaySteps.TrickByTrick);
        var firstDeal = table[1].Table.Match.RoundLogs[0].StartCards[0];

        table.Discard(2);
        table.Discard(3);

        table.AssertRoundIsFinishedAlike(discards: 1);
        Assert.NotEqual(firstDeal, table.StoredRounds(1)[0].StartCards[0]);
    }

    /// <summary>
    /// One seat has scored the round and is cut off before it stores it; the others go on to wait for the next deal.
    /// The discard comes from the late seat itself, as its waits run out, or from another seat while it is away.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_discard_as_a_seat_reaches_the_end_of_a_round_deals_no_round_again(bool masterIsBehind, bool lateDiscards)
    {
        using var table = new BotTable(4);
        var late = masterIsBehind ? table.MasterSeat() : table.ClientSeat();
        table.RunUntil(() => table[late].Table.Round.PlayStep == PlaySteps.RoundEnd);
        table.World.Run(500);
        table.MachineOf(late).IsFrozen = true;
        table.RunUntil(() => table.Tables.Count(live => live.Round.RoundNumber == 2) == 3);
        var others = Enumerable.Range(1, Seats.Count).Where(seat => seat != late).ToList();
        var stored = others.ConvertAll(seat => RoundAudit.Essence(Assert.Single(table.StoredRounds(seat))));

        if (lateDiscards)
        {
            table.Discard(late);
        }
        else
        {
            table.Send(others[0], Commands.DiscardRound, "");
            table.World.Run(200);
        }

        table.MachineOf(late).IsFrozen = false;
        table.RunInto(PlaySteps.First8Cards);

        Assert.All(table.Tables, live => Assert.Equal(2, live.Round.RoundNumber));
        Assert.Equal(stored, others.ConvertAll(seat => RoundAudit.Essence(table.StoredRounds(seat)[0])));
        table.AssertRoundIsFinishedAlike(discards: 1);
    }

    /// <summary>
    /// One seat has seen the round decided and waits for the last trick's meeting to be confirmed, when a discard
    /// reaches it ahead of that confirmation. The others take the trick and store the round before they hear of it.
    /// </summary>
    [Fact]
    public void A_discard_that_overtakes_the_last_trick_on_one_seat_deals_no_round_again()
    {
        using var table = new BotTable(4);
        var (master, late) = (table.MasterSeat(), table.ClientSeat());
        var caller = Enumerable.Range(1, Seats.Count).First(seat => seat != master && seat != late);
        var seen = table[late].Table.Round;
        table.RunUntil(() => seen is { RoundIsFinished: true, DiscardRound: false }
            && seen.CurrentSyncPoint?.Point == S_Points.TakeTrick);

        var (sender, alone) = (table[caller].Messaging.Sender, Commands.DiscardRound with { RunsLocally = false });
        table.Bots[caller - 1].Machine.Device.Loop.Start(() => sender.SpecificPlayerRuns(alone, late, ""));
        var others = Enumerable.Range(1, Seats.Count).Where(seat => seat != late).ToList();
        table.RunUntil(() => others.TrueForAll(seat => table[seat].Table.Round.RoundNumber == 2));
        var stored = others.ConvertAll(seat => RoundAudit.Essence(Assert.Single(table.StoredRounds(seat))));
        table.Send(caller, Commands.DiscardRound, "");
        table.RunInto(PlaySteps.First8Cards);

        Assert.All(table.Tables, live => Assert.Equal(2, live.Round.RoundNumber));
        Assert.Equal(stored, others.ConvertAll(seat => RoundAudit.Essence(table.StoredRounds(seat)[0])));
        table.AssertRoundIsFinishedAlike(discards: 1);
    }

    /// <summary>
    /// The last player to go out has yet to take the last trick, and the round is not scored; the upload that a
    /// discard brings about copies the ranks into the round's log all the same. The other player stands still, so the
    /// last trick is never taken. With two players, no other seat names the round to the master.
    /// </summary>
    [Fact]
    public void A_discard_before_a_round_is_scored_deals_that_round_again_even_if_its_ranks_are_known()
    {
        using var table = new BotTable(2);
        var master = table[table.MasterSeat()].Table;
        var other = table.Bots[table.Cores.FindIndex(core => !core.Messaging.Seats.IsMaster)].Machine;
        table.RunUntil(() => master.Round.PlayStep == PlaySteps.TrickByTrick && master.Round.Ranking.Contains(3));

        // What an upload leaves behind once it is done.
        foreach (var live in table.Tables)
            live.Match.RoundLogs[^1].SaveRoundInfo(live.Round, isReadable: false);
        Assert.True(master.Match.RoundLogs[^1].IsFinished());
        var round = master.Round.RoundNumber;
        other.IsFrozen = true;
        table.Discard(table.MasterSeat());
        table.World.Run(4000);
        other.IsFrozen = false;
        table.RunInto(PlaySteps.First8Cards);

        Assert.All(table.Tables, live => Assert.Equal((round, 1), (live.Round.RoundNumber, live.NumberOfDiscards)));
    }

    /// <summary>
    /// A seat names the earlier round during a discard of the next one: while the tricks are played, or as soon as
    /// all seats have met to be dealt it, before the cards are picked up.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_seat_can_have_a_round_dealt_again_that_all_have_finished(bool beforeTheCards)
    {
        using var table = new BotTable(4);
        var master = table[table.MasterSeat()].Table;
        if (beforeTheCards)
            table.RunUntil(() => master.Round.RoundNumber == 2 && master.Round.hasWaitFlag(WaitFor.GotFirst8Cards));
        else
            table.RunUntilAll(live => live.Round.RoundNumber == 2 && live.Round.PlayStep == PlaySteps.TrickByTrick);
        var (liar, first) = (table.ClientSeat(), table.StoredRounds(1)[0].StartCards[0]);
        var proposal = Commands.AtSyncPoint with { Target = Audience.Others, SendOnDiscardRound = true };

        // The master gathers the seats for a second after it has set the round back.
        table.Discard(liar);
        table.World.Run(1000);
        for (var proposals = 0; proposals < 8; proposals++)
        {
            table.Send(liar, proposal, new Syncpoint(S_Points.DiscardDone, "1").ToString());
            table.World.Run(100);
        }

        table.RunInto(PlaySteps.First8Cards);
        Assert.All(table.Tables, live => Assert.Equal(2, live.Round.RoundNumber));
        table.AssertRoundIsFinishedAlike(discards: 1);
        Assert.All(Enumerable.Range(1, Seats.Count), seat => Assert.Equal(first, table.StoredRounds(seat)[0].StartCards[0]));
    }

    /// <summary>
    /// The seat calls for the discard itself, or to the master alone, or calls for it in another seat's name as the
    /// master would, or names to the master alone a meeting that there is none of. The master may hand its role over after the first discard,
    /// for a cut of its line.
    /// </summary>
    [Theory]
    [InlineData(Breaking.Discard, false)]
    [InlineData(Breaking.Discard, true)]
    [InlineData(Breaking.DiscardBlamingAnother, false)]
    [InlineData(Breaking.DiscardToTheMasterAlone, true)]
    [InlineData(Breaking.MadeUpMeeting, false)]
    [InlineData(Breaking.MadeUpMeeting, true)]
    public void A_seat_that_keeps_having_the_round_dealt_again_loses_its_place_to_the_computer(
        Breaking how, bool masterChanges)
    {
        using var table = new BotTable(4);
        var breaker = table.ClientSeat();
        for (var discards = 1; discards <= 3; discards++)
        {
            table.RunInto(PlaySteps.TrickByTrick);
            if (how == Breaking.MadeUpMeeting)
                SendRaw(table, breaker, MadeUpMeeting(breaker, discards), CallTarget.Master);
            else if (how == Breaking.DiscardToTheMasterAlone)
                SendRaw(table, breaker, Discard(breaker, discards), CallTarget.Master);
            else if (how == Breaking.DiscardBlamingAnother)
                table.Send(breaker, Commands.DiscardRound, $"{table.MasterSeat()}");
            else
                table.Discard(breaker);
            table.RunUntilAll(live => live.NumberOfDiscards == discards || live.me.PlayerId == breaker);
            if (masterChanges && discards == 1)
            {
                table.RunInto(PlaySteps.TrickByTrick);
                var former = table.MasterSeat();
                table.CutOff(former, 3000);
                table.RunUntil(() => !table[former].Messaging.Seats.IsMaster);
                Assert.NotEqual(breaker, table.MasterSeat());
            }
        }

        table.AssertRoundIsFinishedAlike(discards: 3, without: breaker);
    }

    /// <summary>
    /// The seat is given to the computer at its third discard. Then the master's line is cut and another takes the role
    /// over, and an honest seat has the round dealt again: a restart gives a seat that was away back to its player, but
    /// not one that broke the table, on no device and under no master.
    /// </summary>
    [Fact]
    public void A_seat_given_to_the_computer_for_breaking_the_table_keeps_it_through_a_later_discard_under_a_new_master()
    {
        using var table = new BotTable(4);
        var breaker = table.ClientSeat();

        // Its device stays in the room when it has lost the seat, as a script's does, and keeps saying that it is ready.
        table[breaker].Table.leaveTable = true;
        for (var discards = 1; discards <= 3; discards++)
        {
            table.RunInto(PlaySteps.TrickByTrick);
            table.Discard(breaker);
            table.RunUntilAll(live => live.NumberOfDiscards == discards || live.me.PlayerId == breaker);
        }

        var others = Enumerable.Range(1, Seats.Count).Where(seat => seat != breaker).ToList();
        void RunIntoTricks() => table.RunUntil(() => others.TrueForAll(seat =>
            table[seat].Table is { gameStartSuccessfull: true } live && live.Round.PlayStep == PlaySteps.TrickByTrick));

        RunIntoTricks();
        var former = table.MasterSeat();
        table.CutOff(former, 3000);
        table.RunUntil(() => !table[former].Messaging.Seats.IsMaster);
        var master = table.MasterSeat();
        var honest = others.First(seat => seat != former && seat != master);
        RunIntoTricks();
        table.Discard(honest);
        table.RunUntil(() => others.TrueForAll(seat => table[seat].Table.NumberOfDiscards == 4));
        RunIntoTricks();

        Assert.All(
            others,
            seat => Assert.True(table[seat].Table.Seats[breaker].IsAI, $"player {breaker} on player {seat}'s device"));
    }

    /// <summary>
    /// The master's confirmation of a meeting is the master's word, whatever seat it goes in the name of: one that
    /// names no meeting counts against no other seat.
    /// </summary>
    [Fact]
    public void A_made_up_confirmation_in_another_seat_s_name_counts_against_that_seat_on_no_device()
    {
        using var table = new BotTable(4);
        var (master, victim) = (table.MasterSeat(), table.ClientSeat());
        table.RunInto(PlaySteps.TrickByTrick);
        var confirmation = new RpcInfo
        {
            Command = Commands.SynchronizationOK.Name,
            SenderId = victim,
            Timestamp = "01:02:05.0000001",
            Value = "NoSuchMeeting_1",
            RpcAck = RpcAck.SendAck,
            FromMasterclient = true,
        }.ToString();
        SendRaw(table, master, confirmation);
        table.RunUntilAll(live => live.NumberOfDiscards == 1);

        Assert.All(Enumerable.Range(1, Seats.Count), seat => Assert.DoesNotContain(
            table.MachineOf(seat).Log.Lines, line => line.EndsWith($"(player {victim})", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A device that stays in touch but never sends its seat's move: it stands still on the seat's turn, and only its
    /// life signs go out, until the others give the move up.
    /// </summary>
    [Fact]
    public void A_seat_that_keeps_its_move_back_loses_its_place_to_the_computer()
    {
        using var table = new BotTable(4);
        var breaker = table.ClientSeat();
        var honest = table.Tables.Where(live => live.me.PlayerId != breaker).ToList();
        for (var discards = 1; discards <= 3; discards++)
        {
            table.RunInto(PlaySteps.TrickByTrick);
            table.Bots[breaker - 1].IsResting = true;
            table.RunUntil(() => table[breaker].Table is var own && own.Round.hasWaitFlag(WaitFor.UserInput)
                && own.Trick.CurrentPlayer == own.me && own.Round.PlayStep == PlaySteps.TrickByTrick);
            table.MachineOf(breaker).IsFrozen = true;
            while (!honest.TrueForAll(live => live.Round.DiscardRound))
            {
                SendRaw(table, breaker, LifeSign(breaker), post: false);
                table.World.Run(1000);
            }

            table.MachineOf(breaker).IsFrozen = false;
            table.Bots[breaker - 1].IsResting = false;
            table.RunUntil(() => honest.TrueForAll(live => live.NumberOfDiscards == discards));
        }

        table.AssertRoundIsFinishedAlike(discards: 3, without: breaker);
    }

    /// <summary>As above, with the answer to the grand call that every seat gives before the round goes on.</summary>
    [Fact]
    public void A_seat_that_keeps_its_answer_to_the_grand_call_back_loses_its_place_to_the_computer()
    {
        using var table = new BotTable(4);
        var breaker = table.ClientSeat();
        var honest = table.Tables.Where(live => live.me.PlayerId != breaker).ToList();
        for (var discards = 0; discards < 3; discards++)
        {
            table.Bots[breaker - 1].IsResting = true;
            table.RunUntil(() => table[breaker].Table is var own && own.NumberOfDiscards == discards
                && !own.Round.DiscardRound && own.Round.PlayStep == PlaySteps.First8Cards
                && own.Round.hasWaitFlag(WaitFor.UserInput) && own.me.Bet == Bets.Unanswered);
            table.MachineOf(breaker).IsFrozen = true;
            while (!honest.TrueForAll(live => live.Round.DiscardRound))
            {
                SendRaw(table, breaker, LifeSign(breaker), post: false);
                table.World.Run(1000);
            }

            table.MachineOf(breaker).IsFrozen = false;
            table.Bots[breaker - 1].IsResting = false;
            table.RunUntil(() => honest.TrueForAll(live => live.NumberOfDiscards == discards + 1));
        }

        table.World.Run(20_000);
        Assert.All(honest, live => Assert.True(live.Seats[breaker].IsAI));
    }

    private static string LifeSign(int seat) =>
        new RpcInfo { Command = Commands.LifeSign.Name, SenderId = seat, RpcAck = RpcAck.NoAck }.ToString();

    public enum Breaking
    {
        Discard,
        DiscardBlamingAnother,
        DiscardToTheMasterAlone,
        MadeUpMeeting,
    }

    private static string Discard(int seat, int nth) => new RpcInfo
    {
        Command = Commands.DiscardRound.Name,
        SenderId = seat,
        Timestamp = $"01:02:06.{nth:0000000}",
        RpcAck = Commands.DiscardRound.Ack,
    }.ToString();

    private static string MadeUpMeeting(
        int seat, int nth, string command = nameof(Commands.AtSyncPoint), string point = "NoSuchMeeting_1") => new RpcInfo
        {
            Command = command,
            SenderId = seat,
            Timestamp = $"01:02:04.{nth:0000000}",
            Value = point,
            FromMasterclient = command == nameof(Commands.SynchronizationOK),
        }.ToString();

    /// <summary>
    /// Nobody can give the master's seat to the computer or take its role from it, so a master that keeps having one
    /// round dealt again ends the table for the others, all at one discard and with a word why. The master calls for
    /// the discard itself, names to the others a meeting that there is none of, or confirms one: then each of the others
    /// finds the round broken at once, and nobody is to blame but the master. A confirmation is the master's word
    /// whichever seat it names.
    /// </summary>
    [Theory]
    [InlineData(Seats.Count, nameof(Commands.DiscardRound), "")]
    [InlineData(2, nameof(Commands.DiscardRound), "")]
    [InlineData(Seats.Count, nameof(Commands.AtSyncPoint), "NoSuchMeeting_1")]
    [InlineData(Seats.Count, nameof(Commands.SynchronizationOK), "GetDraw_1_Q")]
    [InlineData(Seats.Count, nameof(Commands.SynchronizationOK), "NoSuchMeeting_1")]
    public void A_master_that_keeps_having_the_round_dealt_again_ends_the_table_for_the_others(
        int humans, string how, string point)
    {
        using var table = new BotTable(humans);
        var master = table.MasterSeat();
        var others = table.Cores.Where(core => core.Table.me.PlayerId != master).Select(core => core.Table).ToList();
        var named = table.ClientSeat();
        for (var discards = 1; discards <= 4; discards++)
        {
            table.RunInto(PlaySteps.TrickByTrick);
            if (how == nameof(Commands.DiscardRound))
                table.Discard(master);
            else
                SendRaw(table, master, MadeUpMeeting(how == nameof(Commands.AtSyncPoint) ? master : named, discards, how, point));
            table.RunUntil(() => others.TrueForAll(live => live.NumberOfDiscards == discards));
        }

        Assert.All(others, live => Assert.True(live.exitGame));
        table.World.Run(5000);
        Assert.All(table.Bots.Where(bot => bot.Machine.Device.Table!.me.PlayerId != master), bot =>
        {
            var texts = bot.Machine.Device.Texts;
            Assert.Equal(SceneNames.Lobby, bot.Machine.Scene.Name);
            Assert.Contains(bot.Machine.Scene.All<Label>(), label => label.Text == texts["TableBrokenText"]);
        });
    }

    /// <summary>
    /// A master that sends its made-up confirmations to one of the others at a time has each of them find the round
    /// broken alone, so the others blame the finder and count it against no master: still the table ends for them once
    /// one round has been dealt again four times.
    /// </summary>
    [Fact]
    public void A_master_that_has_each_of_the_others_find_the_round_broken_in_turn_ends_the_table_for_them()
    {
        using var table = new BotTable(Seats.Count);
        var master = table.MasterSeat();
        var others = Enumerable.Range(1, Seats.Count).Where(seat => seat != master).ToList();
        var lives = others.Select(seat => table[seat].Table).ToList();
        for (var discards = 1; discards <= 5; discards++)
        {
            table.RunInto(PlaySteps.TrickByTrick);
            var finder = others[(discards - 1) % others.Count];
            var text = MadeUpMeeting(finder, discards, nameof(Commands.SynchronizationOK));
            var (device, seats) = (table.Bots[master - 1].Machine.Device, table[master].Messaging.Seats);
            device.Loop.Post(() => device.Multiplayer.Call(
                nameof(Commands.SynchronizationOK), seats.findRoomPlayer(table[master].Table.Seats[finder])!, text));
            var sofar = discards;
            table.RunUntil(() => lives.TrueForAll(live => live.NumberOfDiscards == sofar || live.exitGame));
            if (discards < 5)
                Assert.All(lives, live => Assert.False(live.exitGame));
        }

        Assert.All(lives, live => Assert.True(live.exitGame));
    }

    [Fact]
    public void A_seat_that_keeps_making_two_different_choices_of_its_own_loses_its_place_to_the_computer()
    {
        using var table = new BotTable(Seats.Count);
        var liar = table.ClientSeat();
        var honest = table.Tables.Where(seen => seen.me.PlayerId != liar).ToList();

        for (var discards = 0; discards < 3; discards++)
        {
            table.RunUntil(() => honest.TrueForAll(seen => seen.NumberOfDiscards == discards
                && seen.Round.PlayStep == PlaySteps.First8Cards && !seen.Round.DiscardRound));
            string[] answers = ["GV", " "];
            for (var i = 0; i < answers.Length; i++)
            {
                SendRaw(table, liar, new RpcInfo
                {
                    Command = Commands.GrandVarloAnswer.Name,
                    SenderId = liar,
                    Timestamp = $"01:02:03.{(discards * answers.Length) + i:0000000}",
                    Value = answers[i],
                }.ToString());
            }

            table.RunUntil(() => honest.TrueForAll(seen => seen.NumberOfDiscards > discards));
        }

        table.World.Run(20_000);
        Assert.All(honest, seen => Assert.True(seen.Seats[liar].IsAI));
    }

    /// <summary>
    /// Every other device finds the push unlawful at once and calls for the discard, so it is never one seat's call
    /// alone: it counts against the seat that pushed.
    /// </summary>
    [Fact]
    public void A_seat_that_keeps_pushing_cards_that_it_does_not_hold_loses_its_place_to_the_computer()
    {
        using var table = new BotTable(Seats.Count);
        var cheat = table.ClientSeat();
        var master = table.MasterSeat();
        var honest = table.Tables.Where(seen => seen.me.PlayerId != cheat).ToList();
        table.Bots[cheat - 1].IsResting = true;
        for (var discards = 0; discards < 3; discards++)
        {
            table.RunUntil(() => honest.TrueForAll(seen => seen.NumberOfDiscards == discards
                && seen.Round.PlayStep == PlaySteps.SendExchangeCards && !seen.Round.DiscardRound));
            var othersCards = table[master].Table.me.HandCards.Cards.Take(3).ToList();
            SendRaw(table, cheat, new RpcInfo
            {
                Command = Commands.LayDownExchangeCards.Name,
                SenderId = cheat,
                Timestamp = $"01:02:05.{discards:0000000}",
                Value = othersCards.ToIds(),
            }.ToString());
            table.RunUntil(() => honest.TrueForAll(seen => seen.NumberOfDiscards > discards));
        }

        table.Bots[cheat - 1].IsResting = false;
        table.World.Run(20_000);
        Assert.All(honest, seen => Assert.True(seen.Seats[cheat].IsAI));
    }

    public enum Breach
    {
        Wish,
        Gift,
    }

    /// <summary>Every device finds the breach at once, so the discard is no one seat's call: it counts against the seat.</summary>
    [Theory]
    [InlineData(Breach.Wish)]
    [InlineData(Breach.Gift)]
    public void A_seat_that_keeps_making_a_wish_or_a_gift_that_the_rules_forbid_loses_its_place_to_the_computer(
        Breach breach)
    {
        using var table = BotTable.WithKnownHands();
        var breaker = breach == Breach.Wish ? 2 : 4;
        Assert.NotEqual(breaker, table.MasterSeat());
        var honest = table.Tables.Where(seen => seen.me.PlayerId != breaker).ToList();
        for (var discards = 0; discards < 3; discards++)
        {
            table.RunUntilAll(seen => seen.NumberOfDiscards == discards && !seen.Round.DiscardRound);
            table.WaitForQuestion(2);
            if (breach == Breach.Wish)
            {
                table.Play(2, "1");
                table.Send(2, Commands.SetMahjongRequest, "15");
            }
            else
            {
                table.Play(2, "r2");
                table.Pass(1);
                table.Play(4, "d");
                table.Pass(3, 2, 1);
                table.WaitForQuestion(4);
                table.Send(4, Commands.DragonRecipient, "2");
            }

            table.RunUntil(() => honest.TrueForAll(seen => seen.NumberOfDiscards > discards));
        }

        table.RunUntil(() => honest.TrueForAll(seen => !seen.Round.DiscardRound));
        Assert.All(honest, seen => Assert.True(seen.Seats[breaker].IsAI));
    }

    /// <summary>As a move kept back: the seat owes the wish or the gift alone and stays in touch while it keeps it.</summary>
    [Theory]
    [InlineData(Breach.Wish)]
    [InlineData(Breach.Gift)]
    public void A_seat_that_keeps_its_wish_or_its_gift_back_loses_its_place_to_the_computer(Breach breach)
    {
        using var table = BotTable.WithKnownHands();
        var breaker = breach == Breach.Wish ? 2 : 4;
        Assert.NotEqual(breaker, table.MasterSeat());
        var honest = table.Tables.Where(seen => seen.me.PlayerId != breaker).ToList();
        for (var discards = 0; discards < 3; discards++)
        {
            table.RunUntilAll(seen => seen.NumberOfDiscards == discards && !seen.Round.DiscardRound);
            table.WaitForQuestion(2);
            if (breach == Breach.Wish)
            {
                table.Play(2, "1");
            }
            else
            {
                table.Play(2, "r2");
                table.Pass(1);
                table.Play(4, "d");
                table.Pass(3, 2, 1);
            }

            table.WaitForQuestion(breaker);
            table.MachineOf(breaker).IsFrozen = true;
            while (!honest.TrueForAll(seen => seen.Round.DiscardRound))
            {
                SendRaw(table, breaker, LifeSign(breaker), post: false);
                table.World.Run(1000);
            }

            table.MachineOf(breaker).IsFrozen = false;
            table.RunUntil(() => honest.TrueForAll(seen => seen.NumberOfDiscards > discards));
        }

        table.RunUntil(() => honest.TrueForAll(seen => !seen.Round.DiscardRound));
        Assert.All(honest, seen => Assert.True(seen.Seats[breaker].IsAI));
    }

    [Fact]
    public void A_discard_that_several_seats_call_for_at_once_counts_against_none_of_them()
    {
        using var table = new BotTable(4);
        var (master, first) = (table.MasterSeat(), table.ClientSeat());
        var second = Enumerable.Range(1, Seats.Count).First(seat => seat != master && seat != first);
        for (var discards = 1; discards <= 3; discards++)
        {
            table.RunInto(PlaySteps.TrickByTrick);
            table.Discard(first);
            table.Discard(second);
            table.RunUntilAll(live => live.NumberOfDiscards == discards);
        }

        table.AssertRoundIsFinishedAlike(discards: 3);
    }

    [Fact]
    public void The_next_master_finishes_a_restart_whose_leader_has_gone()
    {
        using var table = new BotTable(4);
        table.RunInto(PlaySteps.TrickByTrick);
        var master = table.MasterSeat();
        table.Discard(master);
        table.World.Run(1000);

        table.MachineOf(master).Vanish();

        table.AssertRoundIsFinishedAlike(discards: 1, without: master);
    }

    [Fact]
    public void A_restart_with_nobody_else_left_ends_the_table()
    {
        using var table = new BotTable(4);
        table.RunInto(PlaySteps.TrickByTrick);
        var last = table.MasterSeat();
        foreach (var seat in Enumerable.Range(1, Seats.Count).Where(seat => seat != last))
            table.MachineOf(seat).Vanish();

        table.Discard(last);
        table.World.Run(8000);
        Assert.Equal("All other players have left the table", table[last].Screen.Tooltips.Current?.Content);
        table.World.Run(3000);

        Assert.Equal(SceneNames.Lobby, table.MachineOf(last).Scene.Name);
    }

    [Fact]
    public void A_seat_that_alone_waits_for_something_takes_up_the_position_of_the_others()
    {
        using var table = BotTable.WithKnownHands();
        var (odd, others) = (table[3].Table.Round, table[1].Table.Round);
        Assert.False(IsDropped());

        odd.CurrentSyncPoint = new Syncpoint(S_Points.Mahjong);
        odd.setWaitFlag(WaitFor.DragonGifted);

        Assert.True(IsDropped());
        Assert.Equal(others.WaitFlag, odd.WaitFlag);
        Assert.Equal(others.CurrentSyncPoint, odd.CurrentSyncPoint);

        bool IsDropped()
        {
            var check = Task.FromResult(false);
            table.MachineOf(3).Device.Loop.Start(() =>
                check = table[3].Recovery.checkWrongWaitflag(WaitFor.DragonGifted));
            table.RunUntil(() => check.IsCompleted);
            return check.GetAwaiter().GetResult();
        }
    }

    /// <param name="post">False for a device that stands still, whose own loop would not send it.</param>
    private static void SendRaw(
        BotTable table, int seat, string text, CallTarget target = CallTarget.Others, bool post = true)
    {
        var device = table.Bots[seat - 1].Machine.Device;
        if (post)
            device.Loop.Post(() => device.Multiplayer.Call(RpcInfo.Parse(text)!.Command, target, text));
        else
            device.Multiplayer.Call(RpcInfo.Parse(text)!.Command, target, text);
    }
}
