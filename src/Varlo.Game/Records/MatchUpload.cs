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

    private bool isReported;

    /// <summary>
    /// A finished match goes up once from this device, when it is master: at its save, or later while the result
    /// is awaited if the master has changed since. It is sent until the server has answered.
    /// </summary>
    public async Task Send(bool forDebugging)
    {
        var isRanked = !table.singleplayerMode && !table.isPrivateTable;
        if (!(isRanked || forDebugging) || !seats.IsMaster || (!forDebugging && isReported))
            return;

        isReported |= !forDebugging;

        var id = table.Match.MatchId;
        var path = forDebugging ? $"/Log/Debug/{id}/debuglog.txt" : $"/Log/Replay/{id}/replaylog.txt";
        log.Debug2($"Save game on Server as {path}");
        var report = MatchReport.Json(table.Match, table.players, table.isPrivateTable, forDebugging, version);
        await (forDebugging ? uploads.PostRequest(Service, report) : uploads.PostUntilAnswered(Service, report));
        log.Debug2($"Done: {Service}");
    }
}
