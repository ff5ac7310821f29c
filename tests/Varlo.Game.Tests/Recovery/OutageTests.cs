using Varlo.Game.Tests.Engine;
using Varlo.Rules;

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

    [Fact]
    public void A_master_that_is_stopped_without_notice_replaces_nobody_when_it_wakes()
    {
        using var table = new BotTable(4);
        table.RunInto(PlaySteps.TrickByTrick);
        var master = table.MachineOf(table.MasterSeat());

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
        table.RunUntil(() => table[master].Table.Round is { RoundNumber: 2 } round && round.hasWaitFlag(WaitFor.GotFirst8Cards));

        table.CutOff(master, 5000);

        table.AssertRoundIsFinishedAlike();
    }

    [Fact]
    public void A_seat_that_misses_the_last_meeting_of_the_match_still_gets_its_result()
    {
        using var table = new BotTable(4, [(SettingKeys.PointsToWin, 1)]);
        var seat = table.ClientSeat();
        table.RunUntil(() => table[seat].Table.Round is { RoundIsFinished: true, CurrentSyncPoint.Point: S_Points.TakeTrick });
        table.World.Run(30);

        table.CutOff(seat, 25_000);
        table.RunUntil(() => table.Bots.TrueForAll(bot => bot.IsDone));

        Assert.All(table.Bots, bot => Assert.NotEqual(0, bot.Machine.Device.Settings.GetInt(SettingKeys.LastPointProgress)));
    }

    [Fact]
    public void A_player_whose_line_stays_down_is_told_and_taken_to_the_lobby()
    {
        using var table = new BotTable(4);
        table.RunInto(PlaySteps.TrickByTrick);
        var seat = table.ClientSeat();

        table.MachineOf(seat).Line.Cut();
        table.World.Run(48_000);
        Assert.Equal("after 45 seconds without internet", table[seat].Screen.Tooltips.Current?.Content);
        table.World.Run(5000);

        Assert.Equal(SceneNames.Lobby, table.MachineOf(seat).Scene.Name);
        table.AssertRoundIsFinishedAlike(without: seat);
    }
}
