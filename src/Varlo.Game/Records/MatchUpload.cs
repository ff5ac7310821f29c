using Varlo.Game.Engine;
using Varlo.Game.Messaging;

namespace Varlo.Game.Records;

/// <summary>
/// Sends ranked matches and those of debug reports to the web server, from the master's device alone.
/// </summary>
public sealed class MatchUpload(
    LiveTable table, LogUploads uploads, SeatAddressing seats, DiagnosticsLog log, string version)
{
    private const string Service = "save_game.php";

    public async Task Send(bool forDebugging)
    {
        var isRanked = !table.singleplayerMode && !table.isPrivateTable;
        if (!(isRanked || forDebugging) || !seats.IsMaster)
            return;

        var id = table.Match.MatchId;
        var path = forDebugging ? $"/Log/Debug/{id}/debuglog.txt" : $"/Log/Replay/{id}/replaylog.txt";
        log.Debug2($"Save game on Server as {path}");
        await uploads.PostRequest(
            Service, MatchReport.Json(table.Match, table.players, table.isPrivateTable, forDebugging, version));
        log.Debug2($"Done: {Service}");
    }
}
