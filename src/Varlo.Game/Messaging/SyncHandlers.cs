using System.Globalization;
using Varlo.Game.Engine;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Messaging;

/// <summary>
/// Counts the seats that arrive at a sync point, confirms the meeting on the master, and takes that confirmation.
/// </summary>
internal sealed class SyncHandlers(
    GameLoop loop, LiveTable table, SeatAddressing seats, CommandSender sender, Acknowledgements acks, CommandList rpcs,
    SyncRecords records, OpenSyncpoints syncpointList, SyncWatchdog watchdog, RecoveryLink recovery,
    DiagnosticsLog log)
{
    private const int PauseBeforeResendCheck = 100;

    // Told to a latecomer alone, by a seat that has passed the meeting and has nothing to do with it itself.
    private static readonly Command ArrivalForOne = Commands.AtSyncPoint with { RunsLocally = false };

    public async Task AtSyncPoint(RpcInfo info)
    {
        var announced = records.Parse(info.Value, info);
        if (announced.Point == S_Points.DiscardDone
            && int.TryParse(announced.Attributes, CultureInfo.InvariantCulture, out var roundNumber))
        {
            recovery.Target.RestartProposed(roundNumber, info.SenderId);
            return;
        }

        var isRepeat = announced.Point == S_Points.resend;
        var point = isRepeat ? records.Parse(announced.Attributes, info) : announced;
        if (table.Round.DiscardRound)
            return;

        var record = records.findSyncRPC(point, launchDiscard: false, AnswerAllowance.CallerOf(info));
        if (record is null or { GotSynchronizeOK: true })
            await AnswerLatecomer(info, announced, point, isRepeat);
        else if (isRepeat && !record.IsSynchronized(seats.OwnSeat))
            NotThereYet(info, point, record);
        else
            await Arrive(info, point, record, isRepeat);
    }

    public async Task SynchronizationOK(RpcInfo info)
    {
        try
        {
            var point = records.Parse(info.Value);
            if (IsEarly(info, point))
                log.Debug2($"SynchronizationOK for {point} arrives before client is at it");
            else if (!(await acks.SendAndWaitForAcknowledge(info)).Discard)
                TakeConfirmation(point);
            else
                log.Debug2($"RPC {info.RpcId} is set on discard");
        }
        catch (Exception failure) when (failure is not OperationCanceledException)
        {
            log.LogException(nameof(SynchronizationOK), failure);
            recovery.Target.launchDiscardRound($"Exception in SynchronizationOK:{failure.Message}");
        }
    }

    /// <summary>
    /// This seat is at the meeting that the confirmation names, has every seat's arrival at it, and has not had it
    /// confirmed yet.
    /// </summary>
    internal bool AllHaveMet(RpcInfo confirmation)
    {
        var isKnown = true;
        var point = Syncpoint.GetSyncpointFromString(confirmation.Value, _ => isKnown = false);
        return isKnown && !table.Round.DiscardRound
            && records.findSyncRPC(point, launchDiscard: false) is { GotSynchronizeOK: false } record
            && record.IsSynchronized(seats.OwnSeat) && record.AllSyncReceived();
    }

    /// <summary>
    /// A confirmation that comes before this seat is at the meeting is neither answered nor counted as received: the
    /// master repeats it until the seat has taken it.
    /// </summary>
    private bool IsEarly(RpcInfo info, Syncpoint point) =>
        !table.Round.DiscardRound && !rpcs.WasTaken(info.RpcId)
        && records.findSyncRPC(point, launchDiscard: false) is { GotSynchronizeOK: false } record
        && !record.IsSynchronized(seats.OwnSeat);

    private async Task Arrive(RpcInfo info, Syncpoint point, RPC record, bool isRepeat)
    {
        if (isRepeat && !info.IsLocal)
            loop.Start(() => sender.AllPlayersRun(Commands.AtSyncPoint, point.ToString()));

        record.AcknowledgedBy(info.SenderId);
        record.SynchronizedBy(info.SenderId);
        log.Debug2($"At sync point {point} are {record.PrintSync()} new Id: {info.SenderId} (RPC Id:{record.RpcId})");
        if (seats.IsMaster && record.AllSyncReceived() && record.SynchronizeOkRpcId.Length == 0)
            await Confirm(point, record);
    }

    private void NotThereYet(RpcInfo info, Syncpoint point, RPC record)
    {
        log.Debug2($"AtSyncPoint resend_{record.RpcId} arrives before client is at {point}");

        // That seat has the command, even if its acknowledgement was lost. It says nothing of the others: a seat that
        // gets a command by a resend goes on without waiting for them.
        record.AcknowledgedBy(info.SenderId);
    }

    /// <summary>
    /// A seat that still announces the meeting that was confirmed last has missed the confirmation. It may have missed
    /// this seat's arrival as well, without which it believes no copy of the confirmation but the master's.
    /// </summary>
    private async Task AnswerLatecomer(RpcInfo info, Syncpoint announced, Syncpoint point, bool isRepeat)
    {
        if ((isRepeat || seats.IsMaster)
            && findLastSynchronOK() is { } confirmation && confirmation.Value == point.ToString())
        {
            log.Debug2("At least one client missed SynchronOK", LogLevel.Warning);
            if (isRepeat && !info.IsLocal)
                await sender.SpecificPlayerRuns(ArrivalForOne, info.SenderId, point.ToString());
            await sender.AllPlayersRunAgain(confirmation);
        }
        else
        {
            log.Debug2(
                $"AtSyncPoint({announced}) arrives before client got corresponding RPC or closed RPC",
                LogLevel.Warning);
        }
    }

    private RPC? findLastSynchronOK() =>
        rpcs.FindNewest(record => record.IsTaken && record.Command == Commands.SynchronizationOK.Name);

    private async Task Confirm(Syncpoint point, RPC record)
    {
        var confirmation = rpcs.AddSynchronizeOnly(seats.OwnSeat, Commands.SynchronizationOK.Name, point.ToString());
        record.SynchronizeOkRpcId = confirmation.RpcId;
        await sender.AllPlayersRunAgain(confirmation);
        if (table.singleplayerMode)
            return;

        await loop.Delay(PauseBeforeResendCheck, table.ctDestroy);
        await CheckSynchronOk(confirmation, record);
    }

    private async Task CheckSynchronOk(RPC confirmation, RPC record)
    {
        bool IsSettled() => record.AllClientsSynchronOk() || findLastSynchronOK() != confirmation
            || table.Round.DiscardRound || !seats.IsMaster;

        while (!await loop.Until(IsSettled, TableTimes.ResendAfter, table.ctDestroy))
            await sender.AllPlayersRunAgain(confirmation);
    }

    private void TakeConfirmation(Syncpoint point)
    {
        if (table.Round.DiscardRound || records.findSyncRPC(point, launchDiscard: true) is not { } record)
            return;

        // Two masters in a row may each confirm one meeting; the later word must not count for the next of that name.
        if (record.GotSynchronizeOK || !record.IsSynchronized(seats.OwnSeat))
        {
            log.Debug2($"Already got SynchronizationOK for syncPoint {point}");
            return;
        }

        log.Debug2($"Synchronized at {point}");
        record.GotSynchronizeOK = true;
        record.ClientsGotSynchronOK[seats.OwnSeat - 1] = true;
        record.Close();
        watchdog.SyncpointTimerStart(point);
        syncpointList.RemoveFromSyncpointList(point);
        records.closeSyncRPC(point);
        if (!seats.IsMaster || table.singleplayerMode)
            records.CloseConfirmations();
    }
}
