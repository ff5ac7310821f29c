using Varlo.Game.Engine;
using Varlo.Rules;

namespace Varlo.Game.Messaging;

/// <summary>Enters the acknowledgements of all seats in the command records.</summary>
internal sealed class Receipts(
    LiveTable table, SeatAddressing seats, CommandList rpcs, SyncRecords syncRecords, WaitFlags flags,
    SpokenWords words, DiagnosticsLog log)
{
    private const string FirstMeeting = "RoundReset_1";

    public void RPCReceived(RpcInfo receipt)
    {
        if (table.Round.DiscardRound || Acknowledged(receipt) is not { } command)
            return;

        // A seat acknowledges its own command to all as it sends it: a device that missed the command itself can take
        // it from another seat's repeat.
        if (receipt.SenderId == command.SenderId && !command.IsResend)
            words.Heard(command);
        if (!table.gameStartSuccessfull && !flags.hasWaitFlag(WaitFor.GotFirst8Cards) && command.Value != FirstMeeting)
            return;

        log.Debug2($"PlayerId {receipt.SenderId} received RPC {command.RpcId}");

        // An acknowledgement can overtake its command, but a late one must not bring an old record back.
        var record = rpcs.WasTaken(command.RpcId) ? rpcs.findRPC(command.RpcId) : rpcs.FindOrAdd(command, AnswerAllowance.CallerOf(receipt));
        record?.AcknowledgedBy(receipt.SenderId);
        if (command.Command == Commands.SynchronizationOK.Name && record is { IsOpen: true })
            ConfirmationReceived(syncRecords.Parse(command.Value), receipt.SenderId);
    }

    private RpcInfo? Acknowledged(RpcInfo receipt)
    {
        var info = RpcInfo.Parse(receipt.Value);
        if (info is not null && Commands.Find(info.Command) is { IsAcknowledged: true } command
            && CommandReceiver.FormFault(command, info) is null)
        {
            return info;
        }

        log.Debug2($"RPCReceived from player {receipt.SenderId} dropped: a malformed value", LogLevel.Warning);
        return null;
    }

    private void ConfirmationReceived(Syncpoint point, int seat)
    {
        if (syncRecords.findSyncRPC(point, launchDiscard: false) is not { GotSynchronizeOK: true } met)
            return;

        met.ClientsGotSynchronOK[seat - 1] = true;
        if (!seats.IsMaster)
            return;

        log.Debug2($"SynchronOK for {met.RpcId} {met.PrintSynchronOK()}");
        if (met.AllClientsSynchronOk())
        {
            syncRecords.closeSyncRPC(point);
            syncRecords.CloseConfirmations();
        }
    }
}
