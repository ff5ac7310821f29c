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

    public Task<bool> WaitUntilCleared(WaitFor waitFlag, int maxWaitTime) =>
        Awaiting(waitFlag, () => waits.Until(() => !hasWaitFlag(waitFlag), maxWaitTime));

    public Task<bool> WaitWhileWaitStateEquals(WaitFor waitFor, int maxWaitTime) =>
        hasWaitFlag(waitFor) ? WaitUntilCleared(waitFor, maxWaitTime) : Task.FromResult(true);

    /// <summary>The same with a limit that an outage does not start afresh.</summary>
    public Task<bool> WaitUntilClearedWithin(WaitFor waitFlag, int maxWaitTime) =>
        Awaiting(waitFlag, () => waits.Within(() => !hasWaitFlag(waitFlag), maxWaitTime));

    /// <summary>
    /// This device is out of touch for as long as the reconnect state lasts, which must not be for ever. The answer can
    /// only come while the device is in its room, and it asks again on each way back in, so the limit starts afresh
    /// then; the time out of the room has the connection's own limit.
    /// </summary>
    public Task<bool> WaitWhileReconnecting(int maxWaitTime, Func<bool> isInRoom) =>
        Awaiting(WaitFor.GotReconnectState, async () =>
        {
            bool IsAnswered() => !hasWaitFlag(WaitFor.GotReconnectState) || round.DiscardRound;
            while (!IsAnswered())
            {
                if (!await waits.Within(() => IsAnswered() || !isInRoom(), maxWaitTime))
                    return false;
                await waits.Within(() => IsAnswered() || isInRoom(), Timeout.Infinite);
            }

            return true;
        });

    private async Task<bool> Awaiting(WaitFor waitFlag, Func<Task<bool>> wait)
    {
        waiters[(int)waitFlag]++;
        try
        {
            return await wait();
        }
        finally
        {
            waiters[(int)waitFlag]--;
        }
    }

    /// <summary>For a handler whose command has come before the loop has raised the flag.</summary>
    public Task<bool> WaitUntilWaitStateEquals(WaitFor waitFor, int maxWaitTime) =>
        waits.Until(() => hasWaitFlag(waitFor), maxWaitTime);
}
