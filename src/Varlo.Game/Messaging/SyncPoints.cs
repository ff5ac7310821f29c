using Varlo.Game.Engine;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Messaging;

/// <summary>
/// This seat's side of a meeting: say that it has arrived, wait for the others, wait for the master's word.
/// </summary>
public sealed class SyncPoints(
    GameLoop loop, LiveTable table, SeatAddressing seats, CommandSender sender, SyncRecords records,
    OpenSyncpoints syncpointList, TableWaits waits, WaitTimeouts timeouts, RecoveryLink recovery, DiagnosticsLog log)
{
    private const int RepeatToAllAfter = 220;
    private const int RepeatToMasterAfter = 110;

    private static readonly Command Arrival = Commands.AtSyncPoint with { CheckMissing = true };

    /// <summary>Ends when all seats have met at the point, or the round is discarded.</summary>
    public async Task Synchronize(Syncpoint point)
    {
        table.Round.CurrentSyncPoint = point;
        if (table.Round.DiscardRound || records.findSyncRPC(point, launchDiscard: true) is null)
            return;

        syncpointList.add(point);
        await sender.AllPlayersRun(Arrival, point.ToString());

        // The announcement may have waited, and another record of the point come meanwhile: this seat meets on the
        // one at which it has arrived.
        if (table.Round.DiscardRound || records.findSyncRPC(point, launchDiscard: true) is not { } record
            || record.GotSynchronizeOK)
        {
            return;
        }

        loop.Start(() => KeepAnnouncing(point, record));
        await WaitForArrivals(point, record);
        await WaitForConfirmation(point, record);
    }

    private bool IsOver(RPC record) => record.GotSynchronizeOK || table.Round.DiscardRound;

    private async Task WaitForArrivals(Syncpoint point, RPC record)
    {
        if (await waits.Until(() => record.AllSyncReceived() || record.GotSynchronizeOK, TableTimes.SynchronizeTime))
            return;

        var missing = Array.IndexOf(record.Synchronization, false) + 1;
        log.Debug2($"Synchronization error at step {point}. Missing player {missing}");
        await timeouts.HandleWaitTimeout(record);
    }

    private async Task WaitForConfirmation(Syncpoint point, RPC record)
    {
        record.Close();
        var isConfirmed = await waits.Until(() => record.GotSynchronizeOK, TableTimes.mSecondsBeforeAiTakesOver);
        log.Debug2(seats.TakeTrafficStatistics());
        if (!isConfirmed)
        {
            recovery.Target.launchDiscardRound(
                $"Missing SynchronizationOK from masterclient at syncpoint {point}for RPC with ID:{record.RpcId}");
        }
    }

    /// <summary>
    /// Goes on for the whole meeting. It is also what makes a master confirm who has only just become the master, or
    /// whose last missing seat has been handed to the computer.
    /// </summary>
    private async Task KeepAnnouncing(Syncpoint point, RPC record)
    {
        var repeat = new Syncpoint(S_Points.resend, point.ToString());
        while (!await loop.Until(
            () => IsOver(record), record.AllSyncReceived() ? RepeatToMasterAfter : RepeatToAllAfter, table.ctDestroy))
        {
            if (!seats.InRoom)
                await recovery.Target.WaitForConnectivity();
            await recovery.Target.checkForMissingPlayer();
            if (IsOver(record))
                return;

            if (record.AllSyncReceived())
                await sender.MasterClientRuns(Commands.AtSyncPoint, point.ToString());
            else
                await sender.AllPlayersRun(Commands.AtSyncPoint, repeat.ToString());
        }
    }
}
