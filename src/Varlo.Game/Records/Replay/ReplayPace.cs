/*
 * Holds each replay step for one of three lengths: a fixed delay in auto mode, no time at all in a
 * SkipToRoundEnd round, or until the player asks for the next step, turns on auto mode or discards
 * the round.
 */
using Varlo.Game.Engine;
using Varlo.Game.Table;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Records;

/// <summary>
/// Holds a replay between its steps. Once the player has left it, the next wait ends it by cancellation.
/// </summary>
public sealed class ReplayPace(LiveTable table, GameLoop loop, TooltipSystem tooltips)
{
    private const string EndOfLog = "Round Log ends here";
    private const int EndOfLogMilliseconds = 5000;

    public async Task waitForNext()
    {
        var response = table.UserResponse;
        if (response.ReplayAuto)
        {
            await loop.Delay(TableTimes.ReplayTimeBetweenDraws, table.ctDestroy);
        }
        else if (table.Round.Type != VarloRoundType.SkipToRoundEnd)
        {
            await loop.Until(
                () => response.ReplayNext || response.ReplayAuto || table.Round.DiscardRound, table.ctDestroy);
            // Using the request up here makes it release one wait only.
            response.ReplayNext = false;
        }

        // Tested after every branch, so a discarded round also ends a replay that did not wait for
        // the player.
        if (table.Round.DiscardRound)
            throw new OperationCanceledException("The replay has been left.");
    }

    public Task prematureEndOfRoundLog()
    {
        tooltips.Show(EndOfLog, EndOfLogMilliseconds);
        return waitForNext();
    }
}
