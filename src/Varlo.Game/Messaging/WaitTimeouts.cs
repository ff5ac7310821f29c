using Varlo.Game.Engine;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Messaging;

/// <summary>
/// The last chance of a wait that has run out: silent seats come back or are replaced, or the round is discarded.
/// </summary>
public sealed class WaitTimeouts(
    GameLoop loop, LiveTable table, SeatAddressing seats, TableWaits waits, WaitFlags flags, RecoveryLink recovery,
    DiagnosticsLog log)
{
    private const int Limit = TableTimes.mSecondsBeforeAiTakesOver;

    /// <param name="rpc">The record of a meeting at which seats are missing, if that is what ran out.</param>
    /// <param name="waitfor">The flag that is still raised, or <see cref="WaitFor.Unknown"/>.</param>
    public async Task HandleWaitTimeout(RPC? rpc, WaitFor waitfor)
    {
        log.Debug2($"In: HandleWaitTimeout({rpc?.RpcId ?? "null"}, {waitfor})");
        if (!seats.InRoom)
            await recovery.Target.WaitForConnectivity();

        // One limit for all that follows: what a silent seat has used of it, the meeting and the flag do not get.
        var deadline = loop.Elapsed + TimeSpan.FromMilliseconds(Limit);
        if (await ReplacedASilentSeat(deadline))
            return;
        if (rpc is not null && !table.Round.DiscardRound)
            await WaitForMeeting(rpc, deadline);
        if (waitfor != WaitFor.Unknown && !table.Round.DiscardRound)
            await WaitForFlag(waitfor, deadline);
    }

    /// <summary>A seat that has not come back by the end of the limit is handed to the computer, which ends the wait.</summary>
    private async Task<bool> ReplacedASilentSeat(TimeSpan deadline)
    {
        foreach (var player in table.players.Where(player => player.NotResponding && player != table.me))
        {
            log.Debug2($"HandleWaitTimeout: Waiting for nonresponding client {player.PlayerId}");
            recovery.Target.ShowWaitingFor(player.PlayerId);
            await loop.Until(
                () => !player.NotResponding || table.Round.DiscardRound || loop.Elapsed >= deadline, table.ctDestroy);
            if (loop.Elapsed < deadline)
                continue;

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

    private async Task WaitForFlag(WaitFor flag, TimeSpan deadline)
    {
        log.Debug2($"HandleWaitTimeout for WaitFor {flag}");
        loop.Start(() => recovery.Target.checkWrongWaitflag(flag));
        if (!await flags.WaitUntilClearedWithin(flag, Left(deadline))
            && !await recovery.Target.checkWrongWaitflag(flag))
        {
            recovery.Target.launchDiscardRound($"HandleWaitTimeout notCleared {flag}");
        }
    }

    private int Left(TimeSpan deadline) => Math.Max(0, (int)(deadline - loop.Elapsed).TotalMilliseconds);
}
