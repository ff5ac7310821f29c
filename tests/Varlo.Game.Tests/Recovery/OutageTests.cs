/*
 * Runs tables of bots in a simulated world, breaks a line or freezes a device at a chosen moment,
 * and checks what the outage costs. A test runs its BotTable to a step or condition, brings the
 * outage about, and then compares how the devices finished or stored the round. Seats count from 1
 * but the lists of cores and bots from 0, so the tests convert between the two. In some cases the
 * device is meant to give up and go to the lobby instead.
 */
using Varlo.Game.Messaging;
using Varlo.Game.Tests.Engine;
using Varlo.Rules;
using Varlo.Simulator.Play;

namespace Varlo.Game.Tests.Recovery;

public class OutageTests
{
    [Theory]
    [InlineData(true, PlaySteps.First8Cards)]
    [InlineData(true, PlaySteps.TrickByTrick)]
    [InlineData(false, PlaySteps.ReceiveExchangeCards)]
    [InlineData(false, PlaySteps.Dragon)]
    public void A_short_outage_costs_nothing(bool ofMaster, PlaySteps step)
    {
        using var table = new BotTable(4);
        table.RunInto(step);

        table.CutOff(ofMaster ? table.MasterSeat() : table.ClientSeat(), 20_000);

        table.AssertRoundIsFinishedAlike();
    }

    /// <summary>
    /// The outage lasts for the time before the discard plus afterDiscard: noticed and with 9000
    /// that is 11 + 9 = 20 seconds, unnoticed and with the default 1 + 4 = 5.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, true, 9000)] // out of the room for longer than a restart waits for a seat
    [InlineData(true, true, 9000)]
    public void A_discard_during_a_short_outage_costs_nothing(bool ofMaster, bool isNoticed, int afterDiscard = 4000)
    {
        using var table = new BotTable(4);
        table.RunInto(PlaySteps.TrickByTrick);
        var seat = ofMaster ? table.MasterSeat() : table.ClientSeat();
        var line = table.MachineOf(seat).Line;

        // A second after the cut the device does not know yet that its line is down; eleven seconds after, it is out
        // of its room and trying to get back.
        line.Cut();
        table.World.Run(isNoticed ? 11_000 : 1000);
        table.Discard(seat);
        table.World.Run(afterDiscard);
        line.Restore();

        // The discard is called while the line is down, yet the round has to be dealt again, and
        // just once.
        table.AssertRoundIsFinishedAlike(discards: 1);
    }

    [Fact]
    public void A_master_that_is_stopped_without_notice_replaces_nobody_when_it_wakes()
    {
        using var table = new BotTable(4);
        table.RunInto(PlaySteps.TrickByTrick);
        var master = table.MachineOf(table.MasterSeat());

        // Freezing stops the device itself and leaves its line alone. When it wakes, 20 seconds
        // have passed in the world, and it must not take its own standstill for the absence of the
        // others.
        master.IsFrozen = true;
        table.World.Run(20_000);
        master.IsFrozen = false;

        table.AssertRoundIsFinishedAlike();
    }

    [Fact]
    public void The_next_master_deals_for_one_that_is_cut_off_before_its_deal_gets_out()
    {
        using var table = new BotTable(4);
        var master = table.MasterSeat();
        // The master itself still waits for the first eight cards of round 2 at this moment, so
        // the cut comes before its deal has reached the table.
        table.RunUntil(() =>
            table[master].Table.Round is { RoundNumber: 2 } round && round.hasWaitFlag(WaitFor.GotFirst8Cards));

        table.CutOff(master, 5000);

        table.AssertRoundIsFinishedAlike();
    }

    [Theory]
    [InlineData(WaitFor.BombSelected)]
    [InlineData(WaitFor.GVarloAnswers)]
    public void A_master_gets_back_the_choice_that_got_out_as_its_line_broke(WaitFor heardByClient)
    {
        using var table = new BotTable(2, knownHands: heardByClient == WaitFor.BombSelected);
        // An index from 0, so 1 - master is the other core and master + 1 the master's seat: index
        // 0 gives core 1 as the client and seat 1 to cut off.
        var master = table.Cores.FindIndex(core => core.Messaging.Seats.IsMaster);
        var client = table.Cores[1 - master].Table;
        // All of this must hold at the same moment: the client has the wait flag, the master has a
        // decision on record that is taken but not done, and the client knows a computer seat's
        // answer to the bet. A cut at another time would not catch the choice halfway.
        table.RunUntil(() => client.gameStartSuccessfull && client.Round.hasWaitFlag(heardByClient)
            && table.Cores[master].Messaging.RPCs.Any(record =>
                record is { IsTaken: true, Done: false } && Commands.Find(record.Command) is { IsDecision: true })
            && client.players.Any(player => player.IsAI && player.Bet != Bets.Unanswered));
        var round = client.Round.RoundNumber;

        table.CutOff(master + 1, 10_000);
        // A table that was left ends the run too, so that the checks below report the failure and
        // not a wait that runs out.
        table.RunUntilAll(live => live.Round.RoundNumber > round || live.exitGame);

        Assert.All(table.Tables, live => Assert.Equal(0, live.NumberOfDiscards));
        Assert.Empty(RoundAudit.Divergences([.. table.StoredRounds(1), .. table.StoredRounds(2)]));
    }

    [Fact]
    public void Two_masters_in_turn_do_not_both_deal()
    {
        using var table = new BotTable(2);
        var first = table.Cores.FindIndex(core => core.Messaging.Seats.IsMaster) + 1;
        // With two seats, 3 - seat is the other one: 1 gives 2, and 2 gives 1.
        var (second, live) = (3 - first, table[3 - first].Table);
        table.RunUntil(() => live.Round is { RoundNumber: 2, CurrentSyncPoint.Point: S_Points.PickupFirst8Cards });

        // The first is back as a client and withdraws its deal; it is the master again before it is sent that deal.
        table.CutOff(first, 5000);
        table.CutOff(second, 4000);
        table.RunUntilAll(each => each.Round.RoundNumber > 2);

        Assert.All(table.Tables, each => Assert.Equal(0, each.NumberOfDiscards));
        Assert.Empty(RoundAudit.Divergences([.. table.StoredRounds(1), .. table.StoredRounds(2)]));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_seat_that_misses_the_last_meeting_of_the_match_still_gets_its_result(bool allAreCutOff)
    {
        // A target of one point lets the first round decide the match.
        using var table = new BotTable(4, [(SettingKeys.PointsToWin, 1)]);
        var seat = table.ClientSeat();
        // The round is decided on this device, but its last trick's meeting is still the current
        // one, so the cut falls between the end of play and the result.
        table.RunUntil(() =>
            table[seat].Table.Round is { RoundIsFinished: true, CurrentSyncPoint.Point: S_Points.TakeTrick });
        table.World.Run(30);

        // The seat's own line is left out by its index, seat - 1.
        var others = table.Bots.Select(bot => bot.Machine.Line).Where((_, index) => index != seat - 1).ToList();
        if (allAreCutOff)
        {
            // Scheduled before CutOff, which lets the world run for the length of the outage: the
            // others drop out after 0.3 seconds and are back after 5, while the seat is still
            // away.
            table.World.After(300, () => others.ForEach(line => line.Cut()));
            table.World.After(5000, () => others.ForEach(line => line.Restore()));
        }

        table.CutOff(seat, 25_000);
        table.RunUntil(() => table.Bots.TrueForAll(bot => bot.IsDone));

        Assert.All(table.Bots, bot => Assert.True(bot.HasFinished));
        // Compared with the next seat round the table, where seat 4 wraps to 1: both must have
        // stored equally many rounds.
        Assert.Equal(table.StoredRounds((seat % Seats.Count) + 1).Count, table.StoredRounds(seat).Count);
        if (!allAreCutOff)
            Assert.NotEqual(0, table.MachineOf(seat).Device.Settings.GetInt(SettingKeys.LastPointProgress));
    }

    [Fact]
    public void A_player_whose_line_stays_down_is_told_and_taken_to_the_lobby()
    {
        using var table = new BotTable(4);
        table.RunInto(PlaySteps.TrickByTrick);
        var seat = table.ClientSeat();

        table.MachineOf(seat).Line.Cut();
        // Three seconds past the 45 that the message names; the 5 seconds that follow give the
        // device time to change to the lobby.
        table.World.Run(48_000);
        Assert.Equal("after 45 seconds without internet", table[seat].Screen.Tooltips.Current?.Content);
        table.World.Run(5000);

        Assert.Equal(SceneNames.Lobby, table.MachineOf(seat).Scene.Name);
        table.AssertRoundIsFinishedAlike(without: seat);
    }

    // The other player's table has ended on its own device, which stays in the room to chat, and the computer plays the
    // seat here. When this device's line drops, the room hands the master's role to that device, which never answers the
    // question whether this seat is still its own.
    [Fact]
    public void A_device_that_the_master_never_answers_after_an_outage_leaves_the_table()
    {
        using var table = new BotTable(2);
        var (master, other) = (table.MasterSeat(), table.ClientSeat());
        var live = table[master].Table;
        table.RunInto(PlaySteps.TrickByTrick);
        table[other].ExitGame(SceneNames.GameOver, debugLog: false);
        // The outage must not start before the master's device has given the other seat to the
        // computer.
        table.RunUntil(() => live.Seats[table[other].Table.me.PlayerId].IsAI);

        table.CutOff(master, 20_000);
        var outageOver = table.World.Now;

        // The limit of five minutes is wider than the 90 seconds allowed below, so a device that
        // never leaves fails here and one that leaves late fails there.
        Assert.True(table.World.RunUntil(() => live.exitGame, TimeSpan.FromMinutes(5)), "The device waits for ever.");
        Assert.InRange(table.World.Now - outageOver, TimeSpan.Zero, TimeSpan.FromSeconds(90));
        Assert.Equal(SceneNames.Lobby, table.MachineOf(master).Scene.Name);
    }
}
