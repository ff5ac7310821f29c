using Varlo.Game.Engine;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Messaging;

/// <summary>Makes sure that every seat has a command before any acts on it, and that each acts on it once.</summary>
public sealed class Acknowledgements(
    GameLoop loop, LiveTable table, SeatAddressing seats, CommandSender sender, CommandList rpcs, WaitFlags flags,
    OpenSyncpoints syncpointList, RecoveryLink recovery, DiagnosticsLog log)
{
    private const int ReconnectStateLimit = 15_000;

    private readonly List<(RPC Record, RpcInfo Info)> pending = [];

    /// <summary>
    /// The first step of a handler, which must stop when the command comes back marked to be discarded.
    /// </summary>
    public async Task<RpcInfo> SendAndWaitForAcknowledge(RpcInfo info)
    {
        syncpointList.ReportIfSeveral();
        info.Discard = IsVoid(info, LogLevel.Warning) || AnswerDuplicate(info) || !await Take(info)
            || IsVoid(info, LogLevel.Info);
        return info;
    }

    /// <summary>
    /// For a device that was cut off as the master and is back as a client: its successor has not heard the choices
    /// that are still unanswered and makes its own. One that did get out comes back with the successor's resends.
    /// </summary>
    public void WithdrawMastersDecisions()
    {
        foreach (var (record, info) in pending)
        {
            var command = Commands.Find(info.Command)!;
            if (info.IsLocal && command.IsDecision && (command.MasterOnly || info.SenderId != seats.OwnSeat))
            {
                log.Debug2($"RPC {record.RpcId} is withdrawn", LogLevel.Warning);
                rpcs.Withdraw(record);
            }
        }
    }

    /// <summary>A copy means that somebody lacks this seat's acknowledgement, so that is sent again.</summary>
    internal bool AnswerDuplicate(RpcInfo info)
    {
        if (!rpcs.WasTaken(info.RpcId))
            return false;

        log.Debug2($"RPC {info.RpcId} is already acknowledged by this client. Resend Ack but discard RPC");
        if (!info.IsLocal && !table.me.IsAI)
            Acknowledge(info);
        return true;
    }

    internal void Acknowledge(RpcInfo info) =>
        loop.Start(() => sender.AllPlayersRun(Commands.RPCReceived, info.ToString()));

    private async Task<bool> Take(RpcInfo info)
    {
        // Before any wait, or a second copy could wait beside this one and both be applied.
        rpcs.MarkTaken(info.RpcId);

        if (!await flags.WaitWhileReconnecting(ReconnectStateLimit, () => seats.InRoom))
            recovery.Target.launchDiscardRound("DiscardRound WaitWhileWaitStateEquals WaitFor.GotReconnectState");
        if (table.me.IsAI)
        {
            log.Debug2($"Client is an AI! In SendAndWaitForAcknowledge({info.RpcId})", LogLevel.Warning);
            return false;
        }

        log.Debug2($"PlayerId {seats.OwnSeat} received RPC {info.RpcId}");
        if (info.RpcAck == RpcAck.NoAck)
            return true;

        var record = rpcs.FindOrAdd(info);
        record.IsTaken = true;
        record.AcknowledgedBy(seats.OwnSeat);
        Acknowledge(info);

        if (info.RpcAck == RpcAck.SendAndWait)
            await waitForAck(record, info);
        else if (info is { IsLocal: true, IsResend: false })
            loop.Start(() => waitForAck(record, info)); // Nobody else waits for it, so nobody else would repeat it.
        return !record.IsWithdrawn;
    }

    /// <summary>
    /// Has no limit of its own: a seat that never answers is replaced, and the wait then no longer counts it.
    /// </summary>
    private async Task waitForAck(RPC record, RpcInfo info)
    {
        pending.Add((record, info));
        try
        {
            for (var waited = TableTimes.ResendAfter; !await AwaitAnswers(record); waited += TableTimes.ResendAfter)
            {
                log.Debug2($"SendAndWaitForAcknowledge: pending rpc: {record.RpcId}");
                if (waited % TableTimes.AcknowledgeTime == 0)
                    loop.Start(AskSeatRecovery);
                if (seats.InRoom && !flags.hasWaitFlag(WaitFor.GotReconnectState))
                {
                    loop.Start(() => sender.AllPlayersRunAgain(record));
                    Acknowledge(info);
                }
            }
        }
        finally
        {
            pending.Remove((record, info));
        }

        if (record.AllAckReceived())
            log.Debug2($"All Players received RPC {record.RpcId}");
    }

    private Task AskSeatRecovery() =>
        seats.InRoom ? recovery.Target.checkForMissingPlayer() : recovery.Target.WaitForConnectivity();

    private Task<bool> AwaitAnswers(RPC record) => loop.Until(
        () => record.AllAckReceived() || record.IsWithdrawn || table.Round.DiscardRound,
        TableTimes.ResendAfter,
        table.ctDestroy);

    private bool IsVoid(RpcInfo info, LogLevel level)
    {
        if (info.RunOnDiscard || !discardRPC(info.SenderId, info.From))
            return false;

        log.Debug2($"RPC {info.Command} called from AI (PlayerId {info.SenderId}) or while DiscardRound is set", level);
        return true;
    }

    /// <summary>True in a discarded round, and for a device that still repeats itself after losing its seat.</summary>
    private bool discardRPC(int senderId, int realSenderId) =>
        !table.singleplayerMode
        && (table.Round.DiscardRound || (senderId == realSenderId && table.players[senderId - 1].IsAI));
}
