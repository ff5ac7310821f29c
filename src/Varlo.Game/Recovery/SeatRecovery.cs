using Varlo.Game.Engine;
using Varlo.Game.Messaging;
using Varlo.Game.Table;
using Varlo.Rules;

namespace Varlo.Game.Recovery;

/// <summary>Restarts a round that has gone wrong, on this device alone.</summary>
public sealed class SeatRecovery(Device device, LiveTable table, TableMessaging messaging, UserInput screen, ITableCore core) : ISeatRecovery
{
    public int MillisecondsUndisturbed => int.MaxValue;

    public void launchDiscardRound(string msg)
    {
        messaging.Log.Debug2($"DiscardRound initiated: {msg}", LogLevel.Error);
        table.Round.DiscardRound = true;
    }

    public async Task HandleDiscardRound()
    {
        table.NumberOfDiscards++;
        messaging.RPCs.Clear();
        await screen.Display.CleanUI();
        await device.Loop.Delay(1000, table.ctDestroy);
        table.Round.DiscardRound = false;
        table.Round.RoundNumber--;
        table.Match.RoundLogs.RemoveAll(round => round.RoundNumber > table.Round.RoundNumber);
    }

    public Task clientIsAbsent() => throw new NotImplementedException(core.ToString());

    public void StartLifeSigns() => messaging.Log.Debug2("No life signs yet");

    public void RestartProposed(int roundNumber)
    {
    }

    public Task WaitForConnectivity() => device.Loop.NextFrame(table.ctDestroy);

    public Task checkForMissingPlayer() => Task.CompletedTask;

    public void ShowWaitingFor(int playerId)
    {
    }

    public void ReplaceByAIMaster(int playerId)
    {
    }

    public Task<bool> checkWrongWaitflag(WaitFor waitFlag) => Task.FromResult(false);
}
