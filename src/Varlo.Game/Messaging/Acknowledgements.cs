using Varlo.Game.Engine;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Messaging;

/// <summary>Makes sure that every seat has a command before any acts on it, and that each acts on it once.</summary>
public sealed class Acknowledgements(
    GameLoop loop, LiveTable table, SeatAddressing seats, CommandSender sender, CommandList rpcs, SpokenWords words,
    WaitFlags flags,
    OpenSyncpoints syncpointList, RecoveryLink recovery, DiagnosticsLog log)
{
    private const int ReconnectStateLimit = 15_000;

    // Far more than a seat ever has unanswered; each costs a repeat to the table twice a second.
    private const int MostAwaitedPerSeat = 16;

    private readonly List<(RPC Record, RpcInfo Info)> pending = [];
    private readonly AnswerAllowance allowance = new(loop);

    /// <summary>
    /// The first step of a handler, which must stop when the command comes back marked to be discarded.
    /// </summary>
    public async Task<RpcInfo> SendAndWaitForAcknowledge(RpcInfo info)
    {
        syncpointList.ReportIfSeveral();
        info.Discard = IsVoid(info, LogLevel.Warning) || AnswerDuplicate(info) || IsTooMany(info)
            || !await Take(info) || IsVoid(info, LogLevel.Info);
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
        if (!info.IsLocal && !table.me.IsAI && allowance.TrySpend(info))
            Acknowledge(info);
        return true;
    }

    /// <summary>
    /// A command that comes on top of more than this device answers of its caller is not taken. It stays new, so
    /// that a copy of it can be taken later. One turned away as it came from its seat counts as unheard: a repeat of it
    /// by another seat, which goes on at once, could have it act here while the seats that took it first still wait,
    /// maybe for ever, for a device that never heard it. It comes in again as its seat says it again, or as the master
    /// speaks for that seat.
    /// </summary>
    private bool IsTooMany(RpcInfo info)
    {
        if (info.IsLocal)
            return false;

        var caller = AnswerAllowance.CallerOf(info);
        var fault = !allowance.TrySpend(info) ? $"player {caller} sends more than this table answers"
            : !info.IsResend && pending.Count(wait => IsAwaitedFrom(wait.Info, info.SenderId)) >= MostAwaitedPerSeat
                ? $"player {info.SenderId} has too many commands unanswered"
                : null;
        if (fault is null)
            return false;

        log.Debug2($"RPC {info.Command} dropped: {fault}", LogLevel.Warning);
        if (!info.IsResend)
            words.Forget(info);
        return true;
    }

    private static bool IsAwaitedFrom(RpcInfo info, int senderId) =>
        info is { IsLocal: false, IsResend: false } && info.SenderId == senderId;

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
        var mode = ModeOf(info);
        if (mode == RpcAck.NoAck)
            return true;

        var record = rpcs.Take(info);
        record.AcknowledgedBy(seats.OwnSeat);
        Acknowledge(info);

        var deal = Deal;
        if (mode == RpcAck.SendAndWait)
            await waitForAck(record, info, deal);
        else if (info is { IsLocal: true, IsResend: false })
            loop.Start(() => waitForAck(record, info, deal)); // Nobody else waits for it, so nobody else would repeat it.
        if (record.IsWithdrawn)
            return false;
        if (record.AllAckReceived() || Deal == deal)
            return true;

        log.Debug2($"RPC {record.RpcId} is left from a deal that is over", LogLevel.Warning);
        return false;
    }

    /// <summary>
    /// A command that some seat still lacks when its deal is over belongs to no later one: it is neither repeated into
    /// the next deal nor acted on there.
    /// </summary>
    private (int Discards, int Round) Deal => (table.NumberOfDiscards, table.Round.RoundNumber);

    /// <summary>
    /// Every command that passes through here is one that all seats must act on alike, whatever its sender asks: one
    /// that came from another device is acted on once every seat has it, unless its sender may let the others go on at
    /// once. A repeat goes on at once, as the seats that it comes from have it already; but a seat's repeat of its own
    /// words tells no more than their first sending did, and may have reached this device alone. Where no meeting
    /// follows that would find such a device out, it waits as the first sending does.
    /// </summary>
    private static RpcAck ModeOf(RpcInfo info)
    {
        if (info.IsLocal || info.RpcAck == RpcAck.SendAndWait)
            return info.RpcAck;
        var command = Commands.Find(info.Command)!;
        var isTrustedRepeat = info.IsResend && (info.From != info.SenderId || !command.IsUnmet);
        return isTrustedRepeat || command.Ack == RpcAck.SendAck
            || (info.RpcAck == RpcAck.SendAck && command.MayGoOnAtOnce)
            ? RpcAck.SendAck
            : RpcAck.SendAndWait;
    }

    /// <summary>
    /// Has no limit of its own: a seat that never answers is replaced, and the wait then no longer counts it.
    /// </summary>
    private async Task waitForAck(RPC record, RpcInfo info, (int Discards, int Round) deal)
    {
        pending.Add((record, info));
        record.IsAwaited = true;
        try
        {
            for (var waited = TableTimes.ResendAfter; !await AwaitAnswers(record, deal); waited += TableTimes.ResendAfter)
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
            record.IsAwaited = pending.Exists(wait => wait.Record == record);
        }

        if (record.AllAckReceived())
            log.Debug2($"All Players received RPC {record.RpcId}");
    }

    private Task AskSeatRecovery() =>
        seats.InRoom ? recovery.Target.checkForMissingPlayer() : recovery.Target.WaitForConnectivity();

    private Task<bool> AwaitAnswers(RPC record, (int Discards, int Round) deal) => loop.Until(
        () => record.AllAckReceived() || record.IsWithdrawn || table.Round.DiscardRound || Deal != deal,
        TableTimes.ResendAfter,
        table.ctDestroy);

    private bool IsVoid(RpcInfo info, LogLevel level)
    {
        if (info.RunOnDiscard || !discardRPC(info.SenderId, info.From))
            return false;

        log.Debug2($"RPC {info.Command} called from AI (PlayerId {info.SenderId}) or while DiscardRound is set", level);

        // Not taken, so a later copy is new here; one of the deal that is over must not count as said in the next. The
        // seat says again what it means there, and the master speaks for it where it may.
        words.Forget(info);
        return true;
    }

    /// <summary>True in a discarded round, and for a device that still repeats itself after losing its seat.</summary>
    private bool discardRPC(int senderId, int realSenderId) =>
        !table.singleplayerMode
        && (table.Round.DiscardRound || (senderId == realSenderId && table.players[senderId - 1].IsAI));
}
