using Varlo.Game.Engine;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Messaging;

/// <summary>
/// Asks all seats for their diagnostics when the next meeting takes longer than the last point allows.
/// </summary>
internal sealed class SyncWatchdog(GameLoop loop, LiveTable table, CommandSender sender, DiagnosticsLog log)
{
    private IDisposable? timer;

    public void SyncpointTimerStart(Syncpoint point)
    {
        if (table.singleplayerMode || table.Round.DiscardRound)
            return;

        timer?.Dispose();
        timer = loop.After((int)point.Point, OnSyncpointTimerElapsed, table.ctDestroy);
    }

    private void OnSyncpointTimerElapsed()
    {
        if (table.exitGame)
            return;

        log.Debug2("Syncpoint timer elapsed", LogLevel.Error);
        loop.Start(() => sender.AllPlayersRun(Commands.WriteDebugInfo, LogFolders.Reserve));
    }
}
