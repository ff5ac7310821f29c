/*
 * Photographs the table, asks the player for a description, and sends the match as JSON and then
 * the picture. onClickDebug keeps the picture in a field and hands Send to the dialog as its
 * callback. Send then leads through SendReportToServer to the two uploads, which share the match
 * id so that they can be matched up.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Varlo.Game.Engine;
using Varlo.Game.Records;
using Varlo.Platform.Web;
using Varlo.Rules;

namespace Varlo.Game.Table;

/// <summary>Sends the player's description of a problem with the match so far and a picture of the table.</summary>
internal sealed class ProblemReport(Device device, LiveTable table, ITableLink link)
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private byte[] screenshotbytes = [];

    public async Task onClickDebug()
    {
        if (!table.singleplayerMode)
            link.Log("DebugLog manuell ausgeloest", Severity.Warning);
        // The menu closes just before this work is started, and the frame in between lets the
        // table be drawn without it. The report dialog is added only after the screenshot, so it
        // does not cover the table either.
        await device.Loop.NextFrame(table.ctDestroy);
        screenshotbytes = device.Stage.Screenshot();
        device.Stage.Scene.Add(SendReport.Create(device, Send));
    }

    private async Task Send(string message, string category)
    {
        if (!table.singleplayerMode)
            await link.RequestDiagnostics(forReport: true);
        await SendReportToServer(message, category);
    }

    private async Task SendReportToServer(string message, string category)
    {
        // Both are read before the first await, so a newer screenshot or another match cannot slip
        // in while the JSON is being posted.
        var (picture, matchId) = (screenshotbytes, table.Match.MatchId);
        await link.PostRequest("save_game.php", Describe($"{category}: {message}").ToJsonString());
        await UploadScreenshot(picture, matchId);
    }

    private async Task UploadScreenshot(byte[] picture, string matchId)
    {
        var file = new WebFile("file", "screenshot", "image/jpeg", picture);
        var reply = await device.Web.PostFile("imagereceiver.php", file, [("matchid", matchId)]);
        if (!reply.IsSuccess)
            link.Log(reply.Error, Severity.Error);
    }

    private JsonObject Describe(string problem)
    {
        var (match, machine, settings) = (table.Match, device.Phone.Machine, device.Settings);
        var players = table.singleplayerMode ? "0,0,0,0" : string.Join(',', table.players.Select(p => p.NetworkId));
        var userId = settings.GetString(SettingKeys.UserId, "No Account");
        var hardware = $"{machine.DeviceType}-{machine.Model}-{machine.Resolution}";
        // PlayerStat and RoundLogs are serialized to text first, so they arrive as strings that
        // hold JSON, not as nested objects.
        return new JsonObject
        {
            ["MatchID"] = match.MatchId,
            ["PrivateTable"] = table.isPrivateTable ? 1 : 0,
            ["Players"] = players,
            ["Winnerteam"] = match.PointsTeam1 > match.PointsTeam2 ? 1 : 2,
            ["Result"] = $"{match.PointsTeam1} : {match.PointsTeam2}",
            ["NumberOfRounds"] = match.RoundLogs.Count,
            ["PlayerStat"] = JsonSerializer.Serialize(match.PlayerStatistic, Indented),
            ["RoundLogs"] = JsonSerializer.Serialize(RoundLogsSoFar(), Indented),
            ["UserInfo"] = $"{userId}-{settings.GetString(SettingKeys.UserName)}",
            ["DeviceInfo"] = $"{hardware}-Application Version: {device.Version}",
            ["DebugInfo"] = problem,
            ["Debugging"] = true,
        };
    }

    /// <summary>
    /// The running round goes into a copy of its log: the log itself is filled once, when the round is over.
    /// </summary>
    private List<RoundInfo> RoundLogsSoFar()
    {
        // The pattern needs at least one log; without any the list is empty. With exactly one,
        // finished is empty and last is that log.
        if (table.Match.RoundLogs is not [.. var finished, var last])
            return [];
        if (!last.IsRunningIn(table.Round))
            return [.. finished, last];

        // Writing the log out and reading it back gives a deep copy, so clearing its tricks and
        // saving the running round into it leave the match's own log untouched.
        var running = JsonSerializer.Deserialize<RoundInfo>(JsonSerializer.Serialize(last))!;
        running.TricksHistory.Clear();
        running.SaveRoundInfo(table.Round, isReadable: false);
        return [.. finished, running];
    }
}
