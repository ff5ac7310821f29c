using Varlo.Game.Tests.Engine;
using Varlo.Game.Tests.Recovery;
using Varlo.Rules;

namespace Varlo.Game.Tests.Messaging;

public class WaitTests
{
    private const string ReconnectDiscard =
        "DiscardRound initiated: DiscardRound WaitWhileWaitStateEquals WaitFor.GotReconnectState";

    [Fact]
    public void A_reconnect_state_that_nobody_answers_holds_the_commands_for_15_seconds_and_then_discards_the_round()
    {
        using var table = new BotTable(Seats.Count);
        var client = table.ClientSeat();
        var log = table.Bots[client - 1].Machine.Log.Lines;
        table.RunInto(PlaySteps.TrickByTrick);

        table[client].Table.Round.setWaitFlag(WaitFor.GotReconnectState);
        var raised = table.World.Now;
        var isDiscarded = table.World.RunUntil(
            () => log.Any(line => line.EndsWith(ReconnectDiscard, StringComparison.Ordinal)), TimeSpan.FromMinutes(1));

        Assert.True(isDiscarded);
        Assert.InRange(table.World.Now - raised, TimeSpan.FromSeconds(15), TimeSpan.FromSeconds(30));
    }
}
