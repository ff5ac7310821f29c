using Varlo.Game.Engine;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Messaging;

/// <summary>
/// The last chance of a wait that has run out: silent seats come back or are handed to the computer, or the round is
/// discarded.
/// </summary>
public sealed class WaitTimeouts(
    GameLoop loop, LiveTable table, SeatAddressing seats, TableWaits waits, WaitFlags flags, RecoveryLink recovery,
    DiagnosticsLog log)
{
    private const int Limit = TableTimes.mSecondsBeforeAiTakesOver;

    /// <summary>
    /// For a meeting at which seats are missing. Ends when they are back, or when the limit is up for one that is still
    /// silent (which counts as arrived once the master has handed it to the computer), or when the meeting is complete
    /// where it can be, or the round is discarded.
    /// </summary>
    public async Task HandleWaitTimeout(RPC rpc)
    {
        var deadline = await Begin(rpc.RpcId, WaitFor.Unknown);
        if (!await WaitForSilentSeats(deadline) && !table.Round.DiscardRound)
            await WaitForMeeting(rpc, deadline);
    }

    /// <summary>
    /// For a flag that is still raised. Ends only when the flag is cleared or the round is discarded, so the caller
    /// goes on as after a wait that has not run out.
    /// </summary>
    /// <param name="owedBy">
    /// The seat that alone owes the word that the flag waits for, as the limit runs out, if any (0 for none). A discard
    /// for want of it counts against that seat.
    /// </param>
    public async Task HandleWaitTimeout(WaitFor waitfor, Func<int>? owedBy = null)
    {
        var deadline = await Begin(null, waitfor);
        var computers = CountComputers();
        await WaitForSilentSeats(deadline);
        if (!table.Round.DiscardRound)
            await WaitForFlag(waitfor, deadline, computers, owedBy);
    }

    /// <summary>The end of the one limit for all that follows: what a silent seat uses of it, the rest does not get.</summary>
    private async Task<TimeSpan> Begin(string? rpcId, WaitFor waitfor)
    {
        log.Debug2($"In: HandleWaitTimeout({rpcId ?? "null"}, {waitfor})");
        if (!seats.InRoom)
            await recovery.Target.WaitForConnectivity();
        return loop.Elapsed + TimeSpan.FromMilliseconds(Limit);
    }

    /// <summary>
    /// Whether a seat was still silent at the end of the limit. The master hands it to the computer then, unless it is out
    /// of touch itself; a client leaves that to the master.
    /// </summary>
    private async Task<bool> WaitForSilentSeats(TimeSpan deadline)
    {
        foreach (var player in Silent())
        {
            log.Debug2($"HandleWaitTimeout: Waiting for nonresponding client {player.PlayerId}");
            recovery.Target.ShowWaitingFor(player.PlayerId);
            await loop.Until(
                () => !player.NotResponding || table.Round.DiscardRound || loop.Elapsed >= deadline, table.ctDestroy);
            if (loop.Elapsed < deadline)
                continue;

            // Only a master that is in touch hands a seat over; the others hear of it.
            if (seats.IsMaster)
                log.Debug2($"HandleWaitTimeout: Replace PlayerID{player.PlayerId}with AI");
            recovery.Target.ReplaceByAIMaster(player.PlayerId);
            return true;
        }

        return false;
    }

    private async Task WaitForMeeting(RPC rpc, TimeSpan deadline)
    {
        log.Debug2($"HandleWaitTimeout for RPC {rpc.RpcId}");
        if (!rpc.AllAckReceived() || !rpc.AllSyncReceived())
            return;
        if (!seats.IsMaster && !rpc.GotSynchronizeOK)
        {
            log.Debug2("Waiting for SynchronizeOK from masterclient");
            return;
        }

        if (!table.players.Any(player => player.NotResponding))
            log.Debug2("HandleWaitTimeout: No Missing Player found");
        if (!await waits.Within(() => rpc.GotSynchronizeOK, Left(deadline)))
            recovery.Target.launchDiscardRound($"HandleWaitTimeout allSet is false for RPC {rpc.RpcId}");
    }

    /// <param name="computers">How many seats the computer played when the wait ran out.</param>
    private async Task WaitForFlag(WaitFor flag, TimeSpan deadline, int computers, Func<int>? owedBy)
    {
        log.Debug2($"HandleWaitTimeout for WaitFor {flag}");
        loop.Start(() => recovery.Target.checkWrongWaitflag(flag));

        // A seat that is silent when the limit is up answers once it is back, or the computer answers for it once the
        // master has taken the seat, as it does for one that the master has taken meanwhile. That answer must still be
        // made and travel, and gets a limit of its own, which an outage starts afresh as in any wait for the others.
        var isCleared = await flags.WaitUntilClearedWithin(flag, Left(deadline))
            || ((Silent().Any() || CountComputers() > computers) && await flags.WaitUntilCleared(flag, Limit));
        if (isCleared || await recovery.Target.checkWrongWaitflag(flag))
            return;
        if (owedBy?.Invoke() is > 0 and var seat)
            recovery.Target.launchDiscardRound($"HandleWaitTimeout notCleared {flag}", brokenBy: seat);
        else
            recovery.Target.launchDiscardRound($"HandleWaitTimeout notCleared {flag}");
    }

    private IEnumerable<Player> Silent() => table.players.Where(player => player.NotResponding && player != table.me);

    private int CountComputers() => table.players.Count(player => player.IsAI);

    private int Left(TimeSpan deadline) => Math.Max(0, (int)(deadline - loop.Elapsed).TotalMilliseconds);
}
