using Varlo.Game.Engine;
using Varlo.Game.Messaging;
using Varlo.Rules;

namespace Varlo.Game.Records;

/// <summary>
/// Leads a table that was opened for one stored round. Whatever happens, it ends by leaving the table.
/// </summary>
public sealed class RoundRestore(
    LiveTable table, ReplayHandover handover, RoundReplay replay, DebugRestart restart, DiagnosticsLog log,
    ITableExit exit)
{
    /// <param name="restoreInfo">The stored "ReplayGameId".</param>
    public async Task RestoreRound(string restoreInfo)
    {
        // The screen that the table returns to shows the stored match, and no later table restores this round again.
        handover.SetMode(doReplay: true, runDebug: false);
        try
        {
            if (Load(restoreInfo) is { } round && !await replay.ReplayRound(round, table.RestoreRoundForDebugging))
                await restart.DebugRound(round);
        }
        catch (Exception failure) when (failure is not OperationCanceledException)
        {
            // A log from the server may be anything: its failure is no fault of the game.
            log.Debug2($"RestoreRound failed: {failure.Message}", LogLevel.Warning);
        }

        if (!table.exitGame)
            exit.ExitGame(SceneNames.GameOver, debugLog: false);
    }

    private RoundInfo? Load(string restoreInfo)
    {
        if (ReplayRequest.Parse(restoreInfo) is not { Source: ReplayRequest.FromSettings } request)
            return null;

        table.Match.Load(request.MatchId, handover.ReadRounds());
        table.Match.PlayerNames = handover.ReadNames();
        table.SitAt(handover.MyPlayerId);
        var round = table.Match.RoundLogs.ElementAtOrDefault(request.Round - 1);

        // Without names it was a single-player match, whose seats are those that the table has just been given.
        if (round is not null && table.Match.HasNames())
        {
            foreach (var player in table.players)
            {
                player.PlayerName = table.Match.PlayerNames[player.Index];
                player._isAI = round.AiState[player.Index] == AiStates.WholeRound;
            }
        }

        return round;
    }
}
