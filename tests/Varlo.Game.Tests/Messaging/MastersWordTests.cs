/*
 * Lets a master, or a device that was master until a minute ago, say things that the match does
 * not bear out, and checks that the other tables keep their seats, deals, points and match id. One
 * test goes the other way: a master's repeat that is genuine must be taken. HandOver brings a
 * table to the point where the role has moved on, and Send puts a word on the wire with the sender
 * and the repeat mark that a test chooses. Each test then runs the world and looks at the
 * listeners' tables, logs or stored settings.
 */
using System.Text.Json;
using Varlo.Game.Engine;
using Varlo.Game.Messaging;
using Varlo.Game.Tests.Engine;
using Varlo.Game.Tests.Recovery;
using Varlo.Platform.Web;
using Varlo.Rooms;
using Varlo.Rules;

namespace Varlo.Game.Tests.Messaging;

/// <summary>What the master's word does at the others' tables, and what it does not.</summary>
public class MastersWordTests
{
    /// <summary>
    /// Points that no match would give, so that finding them in a device's settings proves that
    /// they came from this word.
    /// </summary>
    private static readonly PointInfos Fortune =
        new() { state = true, WinnerTeam = 99_999, NewPoints = [99_999, 99_999, 99_999, 99_999] };

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the word comes from a master that has handed its role over a minute ago
    public void A_word_that_the_match_is_over_ends_no_match_that_goes_on_and_gives_no_points(bool isFormerMaster)
    {
        using var table = new BotTable(4);
        table.RunInto(PlaySteps.TrickByTrick);
        var speaker = table.MasterSeat();
        if (isFormerMaster)
        {
            table.CutOff(speaker, 3000);
            // Waits until the speaker's own device no longer takes itself for the master, then
            // lets a minute pass, so that its words are well out of date.
            table.RunUntil(() => !table[speaker].Messaging.Seats.IsMaster);
            table.World.Run(60_000);
        }

        var others = Enumerable.Range(1, Seats.Count).Where(seat => seat != speaker).ToList();
        var victim = others[0];
        Send(table, speaker, Commands.ShowGameOverScreenMultiplayer, JsonSerializer.Serialize(Fortune));
        if (isFormerMaster)
        {
            // The same claim is made twice, as its own word and as a repeat of one from its time
            // as master, since the two may be judged differently.
            Send(table, speaker, Commands.ReplaceByAIClient, $"{victim}");
            Send(table, speaker, Commands.ReplaceByAIClient, $"{victim}", from: speaker);
        }
        table.World.Run(25_000);

        // Each listener must still be at the table, in the table's scene, with the victim's seat
        // unchanged and without the invented points in its settings.
        Assert.All(others, seat =>
        {
            var live = table[seat].Table;
            Assert.Equal((false, false), (live.exitGame, live.Seats[victim].IsAI));
            Assert.Equal(SceneNames.Table, table.MachineOf(seat).Scene.Name);
            Assert.NotEqual(Fortune.NewPoints[seat - 1], table.MachineOf(seat).Device.Settings.GetInt(SettingKeys.Points));
        });
    }

    [Theory]
    [InlineData(false)] // in the master's name, and the master's own seat
    [InlineData(true)] // in the master's name, and the seat of the device that hears it
    public void No_former_master_gives_a_seat_to_the_computer_by_a_repeat_in_the_master_s_name(bool ofAClient)
    {
        using var table = new BotTable(4);
        var former = HandOver(table);

        // A device that has been master repeats master-only words of its own; here it claims the new master's voice.
        var master = table.MasterSeat();
        // The present master itself, or else the one remaining kind of seat: a client that is
        // neither master nor former master.
        var victim = ofAClient
            ? Enumerable.Range(1, Seats.Count).First(seat => seat != master && seat != former)
            : master;
        // The sender named is the new master, while From names the device that really speaks.
        Send(table, former, Commands.ReplaceByAIClient, $"{victim}", from: former, seat: master, ack: RpcAck.SendAck);
        table.World.Run(25_000);

        // Read on the victim's own table, because that device would be the one to leave the match.
        var live = table[victim].Table;
        Assert.Equal((false, false), (live.exitGame, live.Seats[victim].IsAI));
        Assert.Equal(SceneNames.Table, table.MachineOf(victim).Scene.Name);
    }

    [Theory]
    [InlineData(false)] // while every seat plays its tricks
    [InlineData(true)] // as the seats wait for the round's deal
    public void A_former_master_deals_no_round_again_by_repeating_a_deal_that_it_never_made(bool atTheDeal)
    {
        using var table = new BotTable(4);
        var former = HandOver(table);

        // In its own name, marked as a repeat of what it said while it was master.
        var random = new Random(7);
        // A fixed seed, so that each run sends the same false deals. Starting one above the
        // highest round number means that no table is in the first of the three rounds yet.
        var next = table.Tables.Max(live => live.Round.RoundNumber) + 1;
        for (var round = next; round < next + 3; round++)
        {
            // Each of the three rounds gets its false deal at the same point: either when all
            // still wait for their first eight cards or when all are playing tricks.
            table.RunUntilAll(live => live.Round.RoundNumber == round
                && (atTheDeal ? live.Round.hasWaitFlag(WaitFor.GotFirst8Cards) : live.Round.PlayStep == PlaySteps.TrickByTrick));
            // The former master's players are shuffled anew, which gives a deal of the right form
            // that differs from the one in play.
            var deal = CardFunctions.shuffle(table[former].Table.players, random).Select(cards => cards.ToIds());
            Send(table, former, Commands.PickupFirst8Cards, JsonSerializer.Serialize(deal), from: former);
        }
        // A false deal taken by any one table would leave it with other cards than the rest, and
        // the round could not end alike.
        table.AssertRoundIsFinishedAlike();
    }

    [Fact]
    public void A_former_master_puts_no_call_into_a_computer_seat_s_mouth_in_a_later_deal()
    {
        using var table = new BotTable(3);
        var former = HandOver(table);
        // With three people at four seats, one seat has no table of its own; that is the
        // computer's.
        var computer = Enumerable.Range(1, Seats.Count).Except(table.Tables.Select(live => live.me.PlayerId)).Single();
        var next = table.Tables.Max(live => live.Round.RoundNumber) + 1;
        // A later round than the one in which the role changed hands, so the claimed call cannot
        // belong to the deal in play.
        table.RunUntilAll(live => live.Round.RoundNumber == next && live.Round.PlayStep == PlaySteps.TrickByTrick);

        // Marked as a repeat of the computer's call that it made while it was master.
        var call = Send(table, former, Commands.VarloCalled, $"{computer}", from: former, seat: computer);
        table.World.Run(5000);

        // The call's id must be unknown to the other two devices: it is not merely without effect,
        // it leaves no record.
        Assert.All(
            Enumerable.Range(1, 3).Where(seat => seat != former),
            seat => Assert.Null(table[seat].Messaging.RPCs.findRPC(call)));
    }

    [Fact]
    public void A_bomber_that_was_cut_off_as_the_master_named_its_bomb_takes_the_naming_when_it_is_repeated()
    {
        using var table = BotTable.WithKnownHands();
        var master = table.MasterSeat();
        // The bomber must not be the master, so it is seat 3 unless that is the master, and then
        // seat 4, each with the bomb it holds in the known hands.
        var (bomber, bomb) = master == 3 ? (4, "tplhd") : (3, "sokgc");
        var mastersLog = table.MachineOf(master).Log;
        table.Play(2, "r2");
        table.WaitForQuestion(1);
        table.AskToBomb(bomber);
        table.Select(bomber, CardFunctions.cardIdsToList(bomb));
        table.Click(bomber, table[bomber].Screen.Buttons.Play);

        // The master's naming is in the bomber's name, but the bomber's device never sent it: it hears it only from
        // the master's repeat after its line is back.
        var (lines, seen) = (mastersLog.Lines, mastersLog.Lines.Count);
        // The line is cut only once the master has logged the naming, and only lines added since
        // the click count. Cut any earlier, the bomber would miss more than the naming.
        table.RunUntil(() => lines.Skip(seen).Any(line => line.Contains($"cmd:BombInterruptSelected, from:{bomber}")));
        table.CutOff(bomber, 4000);
        // Two participants mean that the bomb has been played on every table; a restart ends the
        // wait too, so that the assertions can report it.
        table.RunUntilAll(live => live.Trick.Participants.Length == 2 || live.Round.DiscardRound);
        table.World.Run(5000);

        Assert.Empty(table.Bots.SelectMany(bot => bot.Machine.Log.DiscardCauses));
        // Seat 2 and then the bomber have played, which gives 23 or 24, and the bomb lies on top.
        Assert.All(table.Tables, live =>
            Assert.Equal(($"2{bomber}", bomb), (live.Trick.Participants, live.Trick.Challenge.ToIds())));
    }

    [Fact]
    public void The_points_of_a_ranked_match_come_from_the_server_whatever_the_master_says()
    {
        // One point is enough to win, so the match is decided as early as it can be.
        using var table = new BotTable(4, [(SettingKeys.PointsToWin, 1)]);
        var master = table.MasterSeat();
        List<WebReply> ratings = [];
        // Collects the server's replies about the players' levels, which serve below as the true
        // points.
        table.World.Web.Answered += (call, reply) =>
        {
            if (call.Address.Segments[^1] == "modify_level.php")
                ratings.Add(reply);
        };
        var others = Enumerable.Range(1, Seats.Count).Where(seat => seat != master).ToList();
        table.RunUntil(() => table[master].Table.IsMatchDecided);

        // The master tells of its own points and is silent after that.
        Send(table, master, Commands.ShowGameOverScreenMultiplayer, JsonSerializer.Serialize(Fortune));
        // Long enough for the word to go out before the master is frozen; after that the others
        // must finish without it.
        table.World.Run(100);
        table.MachineOf(master).IsFrozen = true;
        table.RunUntil(() => others.TrueForAll(seat => table.Bots[seat - 1].HasFinished));

        var stored = others.ConvertAll(seat => table.MachineOf(seat).Device.Settings.GetInt(SettingKeys.Points));
        Assert.DoesNotContain(Fortune.NewPoints[0], stored);
        // NewPoints is ordered by seat, so seat 3 reads index 2. What each device has stored must
        // match the first reply of the server.
        var points = JsonSerializer.Deserialize<PointInfos>(ratings[0].Text)!;
        Assert.Equal(others.ConvertAll(seat => points.NewPoints[seat - 1]), stored);
    }

    [Fact]
    public void A_start_signal_in_the_middle_of_a_match_changes_no_match_id()
    {
        using var table = new BotTable(4);
        table.RunInto(PlaySteps.TrickByTrick);
        var (master, matchId) = (table.MasterSeat(), table[1].Table.Match.MatchId);

        // Two different ids in two commands, both unlike the one in use, so that taking either
        // would show.
        Send(table, master, Commands.ReadyToStartGame, "13000000000");
        Send(table, master, Commands.SetMatchId, "13000000001");
        table.AssertRoundIsFinishedAlike();

        Assert.All(table.Tables, live => Assert.Equal(matchId, live.Match.MatchId));
        // The rounds stored on each device are checked as well, since a changed id could reach the
        // history without showing at the table.
        Assert.All(Enumerable.Range(1, Seats.Count), seat => Assert.All(
            table.StoredRounds(seat), round => Assert.Equal(matchId, round.MatchId)));
    }

    [Fact]
    public void A_word_to_begin_the_match_anew_during_a_restart_keeps_the_rounds_played()
    {
        using var table = new BotTable(4);
        // Round 1 must be over, so that there is a played round to lose.
        table.RunUntilAll(live => live.Round.RoundNumber == 2 && live.Round.PlayStep == PlaySteps.TrickByTrick);
        var (master, matchId) = (table.MasterSeat(), table[1].Table.Match.MatchId);

        table.Discard(table.ClientSeat());
        table.RunUntilAll(live => live.Round.DiscardRound);
        // The match's own id is sent, not a foreign one, so the id alone gives no reason to refuse
        // the word.
        Send(table, master, Commands.SetMatchId, matchId);
        table.AssertRoundIsFinishedAlike(discards: 1);

        // Beginning anew would clear the log, and round 1 would be missing from it.
        Assert.All(table.Tables, live => Assert.Equal([1, 2], live.Match.RoundLogs.Take(2).Select(log => log.RoundNumber)));
    }

    /// <summary>The master hands its role over during the tricks, for a cut of its line, and a minute passes.</summary>
    private static int HandOver(BotTable table)
    {
        table.RunInto(PlaySteps.TrickByTrick);
        var former = table.MasterSeat();
        table.CutOff(former, 3000);
        // Asks the former master's own device, as it has to know of the change before it can speak
        // as a former master.
        table.RunUntil(() => !table[former].Messaging.Seats.IsMaster);
        table.World.Run(60_000);
        return former;
    }

    /// <summary>Straight to the others, past this device's own checks.</summary>
    /// <returns>The command's id.</returns>
    private static string Send(
        BotTable table, int device, Command command, string value, int from = RpcInfo.FirstHand, int seat = 0,
        RpcAck ack = RpcAck.SendAndWait)
    {
        // Seat 0 stands for the device's own seat; any other number puts the word into that seat's
        // mouth.
        var (machine, sender) = (table.Bots[device - 1].Machine.Device, seat == 0 ? device : seat);
        // The mark of the master is set whoever sends. The stamp is the loop's time within the
        // minute, so 65.25 seconds give 05:06:05.2500000, and two words of one command and sender
        // at the same instant share an id.
        var envelope = new RpcInfo
        {
            Command = command.Name,
            SenderId = sender,
            Timestamp = $"05:06:{machine.Loop.Elapsed.TotalSeconds % 60:00.0000000}",
            Value = value,
            RpcAck = ack,
            FromMasterclient = true,
            From = from,
        };
        machine.Loop.Post(() => machine.Multiplayer.Call(command.Name, CallTarget.Others, envelope.ToString()));
        // Returned so that a test can look for the call's record on the other devices.
        return envelope.RpcId;
    }
}
