using Varlo.Simulator.Play;
using Varlo.Simulator.World;

namespace Varlo.Game.Tests.Recovery;

/// <summary>Whole matches on bad networks, each of which once went wrong for the reason beside it.</summary>
public class SeedTests
{
    [Theory]
    [InlineData(4, 31)] // the bomb of a seat that had been replaced was chosen twice
    [InlineData(4, 37)] // a master withdrew a verdict on a bomb that the others had carried out
    [InlineData(4, 130)] // a master withdrew the computer seats' answers and was not sent them again
    [InlineData(4, 588)] // a master's verdict was dropped, and it never reported to its successor
    [InlineData(4, 10755)] // a lost lead was sent again to the master only, and then counted as received by all
    [InlineData(4, 298923352)] // two masters in turn each took up a computer seat's cards, and the seats met on both
    [InlineData(4, 298923855)] // the same, and the confirmation of the one that a seat had met on was turned away
    [InlineData(4, 439619219)] // a bomber that left after naming its bomb had it named a second time by the master
    [InlineData(2, 27)] // a leaving master's deal crossed its heir's
    [InlineData(2, 60)] // the master was paused just before its deal, and nobody dealt
    public void Single_outages_cost_neither_a_round_nor_the_match(int humans, int seed)
    {
        var run = MatchRun.Play(seed, humans, Faults.Outages);

        Assert.Null(run.Stall);
        Assert.Empty(run.Errors.Concat(run.Divergences).Concat(run.DiscardCauses).Concat(run.Unseated));
        Assert.True(run.Finished);
    }

    [Theory]
    [InlineData(4, 1)] // the restart cut the table's start off, and half of the seats gave up on it
    [InlineData(2, 7000222)] // a registration was lost in the restart, and its player tried for ever to log in
    [InlineData(2, 7000354)] // the master of the room made anew turned the former master's repeats away
    [InlineData(3, 7400046)] // a guest who gave the host's part back started a table of its own in the same moment
    public void A_restart_of_the_server_costs_neither_a_seat_nor_the_match(int humans, int seed)
    {
        var run = MatchRun.Play(seed, humans, Faults.Restart);

        Assert.Null(run.Stall);
        Assert.Empty(run.Errors.Concat(run.Divergences).Concat(run.Unseated).Concat(run.ResultFaults));
        Assert.Empty(run.DiscardCauses);
        Assert.True(run.Finished);
    }

    [Theory]
    [InlineData(4, 7100493)] // the only device that had heard an absent seat's gift was turned away, and the master gave it anew
    [InlineData(4, 7100467)] // a late report of a request to bomb, decided already, had the master turn down the next one
    public void Outages_of_several_devices_at_once_cost_no_round(int humans, int seed)
    {
        var run = MatchRun.Play(seed, humans, Faults.Storm);

        Assert.Null(run.Stall);
        Assert.Empty(run.Errors.Concat(run.Divergences).Concat(run.DiscardCauses));
    }
}
