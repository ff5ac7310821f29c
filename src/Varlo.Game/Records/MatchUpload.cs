using Varlo.Game.Engine;
using Varlo.Game.Messaging;

namespace Varlo.Game.Records;

/// <summary>Sends ranked matches and those of debug reports to the web server.</summary>
public sealed class MatchUpload(
    LiveTable table, LogUploads uploads, SeatAddressing seats, DiagnosticsLog log, string version)
{
    private const string Service = "save_game.php";

    private Task? report;

    /// <summary>A debug report goes up from the master's device alone, and only once.</summary>
    public async Task SendForDebugging()
    {
        if (!seats.IsMaster)
            return;
        await Post(forDebugging: true);
    }

    /// <summary>
    /// A finished ranked match goes up once from this device, whoever asks, and is sent until the server has answered.
    /// Every device that asks for the match's rating reports it as well: the server files a report that it has already
    /// had only once, and a rating whose report hangs on one device is lost with that device.
    /// </summary>
    public Task Report() =>
        table.singleplayerMode || table.isPrivateTable ? Task.CompletedTask : report ??= Post(forDebugging: false);

    private async Task Post(bool forDebugging)
    {
        var id = table.Match.MatchId;
        var path = forDebugging ? $"/Log/Debug/{id}/debuglog.txt" : $"/Log/Replay/{id}/replaylog.txt";
        log.Debug2($"Save game on Server as {path}");
        var json = MatchReport.Json(
            table.Match, table.players, table.isPrivateTable, forDebugging, version, seats.SittingOf(id));
        await (forDebugging ? uploads.PostRequest(Service, json) : uploads.PostUntilAnswered(Service, json));
        log.Debug2($"Done: {Service}");
    }
}
