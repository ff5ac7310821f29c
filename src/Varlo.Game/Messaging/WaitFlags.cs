using Varlo.Rules;

namespace Varlo.Game.Messaging;

/// <summary>
/// How the round's loops and the handlers of one device meet: a loop raises a flag and waits, whoever delivers clears
/// it. The waits answer false when their limit has run out; after a discard they answer true.
/// </summary>
public sealed class WaitFlags(VarloRound round, TableWaits waits)
{
    private readonly int[] waiters = new int[Enum.GetValues<WaitFor>().Length];

    /// <summary>The raised flags in their order.</summary>
    public IEnumerable<WaitFor> Raised => Enum.GetValues<WaitFor>().Where(hasWaitFlag);

    public bool hasWaitFlag(WaitFor flag) => round.hasWaitFlag(flag);

    /// <summary>Whether a loop has done its own part and is now waiting for the flag to be cleared.</summary>
    public bool IsAwaited(WaitFor flag) => hasWaitFlag(flag) && waiters[(int)flag] > 0;

    public async Task<bool> WaitUntilCleared(WaitFor waitFlag, int maxWaitTime)
    {
        waiters[(int)waitFlag]++;
        try
        {
            return await waits.Until(() => !hasWaitFlag(waitFlag), maxWaitTime);
        }
        finally
        {
            waiters[(int)waitFlag]--;
        }
    }

    public Task<bool> WaitWhileWaitStateEquals(WaitFor waitFor, int maxWaitTime) =>
        hasWaitFlag(waitFor) ? WaitUntilCleared(waitFor, maxWaitTime) : Task.FromResult(true);

    /// <summary>For a handler whose command has come before the loop has raised the flag.</summary>
    public Task<bool> WaitUntilWaitStateEquals(WaitFor waitFor, int maxWaitTime) =>
        waits.Until(() => hasWaitFlag(waitFor), maxWaitTime);
}
