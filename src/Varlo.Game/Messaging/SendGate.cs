using Varlo.Game.Engine;
using Varlo.Rules;

namespace Varlo.Game.Messaging;

/// <summary>
/// Holds a command back until the table can hear it, and stops one whose moment has passed meanwhile.
/// </summary>
public sealed class SendGate(
    LiveTable table, SeatAddressing seats, WaitFlags flags, CommandList rpcs, RecoveryLink recovery, ITableExit exit,
    DiagnosticsLog log)
{
    private const int SettleMilliseconds = 1500;

    private int heldDecisions;

    /// <summary>A choice has been made on this device and is waiting to go out.</summary>
    public bool HoldsDecision => heldDecisions > 0;

    internal async ValueTask<bool> Pass(Command command)
    {
        if (IsDiscarded(command))
            return false;
        if (table.singleplayerMode || !table.IsSeated)
            return true;

        LeaveIfReplaced();
        var discards = table.NumberOfDiscards;
        var weight = command.IsDecision ? 1 : 0;
        heldDecisions += weight;
        try
        {
            await WaitForTable(command);
        }
        finally
        {
            heldDecisions -= weight;
        }

        return !IsDiscarded(command) && (discards == table.NumberOfDiscards || command.SendOnDiscardRound);
    }

    /// <summary>While a command waited, another device may have become the master or answered for the seat.</summary>
    internal bool IsStillDue(Command command, int senderId)
    {
        if (table.singleplayerMode || !command.IsAcknowledged)
            return true;

        var isMastersWord = command.MasterOnly || senderId != seats.OwnSeat;
        var isMine = !table.me.IsAI && (seats.IsMaster || !isMastersWord);

        // Just after an outage another master's choice may still turn up. If none does, the seat recovery makes it.
        var isTooEarly = isMastersWord && command.IsDecision
            && recovery.Target.MillisecondsUndisturbed < SettleMilliseconds;
        var isMade = IsAlreadyMade(command, senderId) || (isMastersWord && IsBombNamed(command, senderId));
        if (isMine && !isTooEarly && !isMade)
            return true;

        log.Debug2($"AllPlayersRun {command.Name} for player {senderId} is no longer due", LogLevel.Warning);
        return false;
    }

    private bool IsAlreadyMade(Command command, int senderId) => command == Commands.PickupFirst8Cards
        ? rpcs.HasOpen(command)
        : command.OncePerSeat && rpcs.HasOpen(command, senderId);

    // A master speaks once for a seat's bomb, even where it passes on the bomber's own naming.
    private bool IsBombNamed(Command command, int senderId) =>
        command == Commands.BombInterruptSelected && rpcs.HasMastersNaming(senderId);

    private async ValueTask WaitForTable(Command command)
    {
        // A device that is leaving sends what it can and waits for nobody.
        if (table.exitGame)
            return;

        do
        {
            if (command.InternetCheck && !seats.InRoom)
                await recovery.Target.WaitForConnectivity();
            if (command.CheckMissing)
                await recovery.Target.checkForMissingPlayer();

            // A returning device must first hear whether it still has its seat.
            if (command.IsAcknowledged)
                await flags.WaitWhileWaitStateEquals(WaitFor.GotReconnectState, Timeout.Infinite);
        }
        while (command.InternetCheck && !seats.InRoom && !table.Round.DiscardRound);
    }

    private bool IsDiscarded(Command command)
    {
        if (!table.Round.DiscardRound || command.SendOnDiscardRound)
            return false;

        log.Debug2($"AllPlayersRun {command.Name} return because Discard Round", LogLevel.Warning);
        return true;
    }

    private void LeaveIfReplaced()
    {
        if (table.me.IsAI && table.Round.Type == VarloRoundType.Regular && !table.leaveTable
            && !flags.hasWaitFlag(WaitFor.GotReconnectState))
        {
            exit.ExitGame(SceneNames.Lobby, debugLog: true);
        }
    }
}
