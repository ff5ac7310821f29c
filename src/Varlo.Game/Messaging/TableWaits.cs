using Varlo.Game.Engine;
using Varlo.Platform.Loop;

namespace Varlo.Game.Messaging;

/// <summary>Waits for something that the other seats must do. Each also ends when the round is discarded.</summary>
public sealed class TableWaits(GameLoop loop, LiveTable table, RecoveryLink recovery)
{
    /// <summary>
    /// False when the limit has run out, which happens online only. An outage starts the limit afresh: it has limits of
    /// its own, and a table that has waited one out must not then lose its round for being late.
    /// </summary>
    public async Task<bool> Until(Func<bool> condition, int limitMilliseconds)
    {
        bool IsOver() => condition() || table.Round.DiscardRound;

        var left = table.singleplayerMode ? Timeout.Infinite : limitMilliseconds;
        while (!await loop.Until(IsOver, left, table.ctDestroy))
        {
            left = limitMilliseconds - recovery.Target.MillisecondsUndisturbed;
            if (left <= 0)
                return false;
        }

        return true;
    }

    /// <summary>The same for a wait that an outage is itself the reason for: there the limit holds all the same.</summary>
    public Task<bool> Within(Func<bool> condition, int limitMilliseconds) => loop.Until(
        () => condition() || table.Round.DiscardRound,
        table.singleplayerMode ? Timeout.Infinite : limitMilliseconds,
        table.ctDestroy);
}
