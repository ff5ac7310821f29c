using System.Text.Json;
using Varlo.Game.Messaging;
using Varlo.Game.Records;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Engine;

/// <summary>Saves the finished match, has a ranked one rated, and takes every seat to the game-over screen.</summary>
public sealed class MatchEnd(
    LiveTable table, GameLoop loop, TableMessaging messaging, MatchInfo matchInfo, string version, bool isDeveloperBuild)
{
    private const string LevelService = "modify_level.php";

    private Match Match => table.Match;

    public async Task DisplayAndStoreResults()
    {
        foreach (var player in table.players)
        {
            (player.Statistic.NumberOfGames, player.Statistic.NumberOfGamesWon) = (1, Match.IsLedBy(player.PlayerId) ? 1 : 0);
            Match.PlayerStatistic[player.Index] = player.Statistic;
        }

        await matchInfo.SaveGame(forDebugging: false);
        if (table.singleplayerMode)
        {
            matchInfo.ShowGameOverScreenSingleplayer();
            return;
        }

        // Whoever is the master announces the end, even a seat that becomes it only now.
        await loop.Until(() => messaging.Seats.IsMaster, table.ctDestroy);
        var points = table.isPrivateTable ? PointInfos.noUpdatedPoints(Match) : await AskLevelServer();
        if (isDeveloperBuild)
            await messaging.Sender.AllPlayersRun(Commands.WriteDebugInfo, LogFolders.DebugTests);
        await Announce(points);
    }

    public Task Announce(PointInfos points) =>
        messaging.Sender.AllPlayersRun(Commands.ShowGameOverScreenMultiplayer, JsonSerializer.Serialize(points));

    private async Task<PointInfos> AskLevelServer()
    {
        var report = MatchReport.Json(Match, table.players, isPrivate: false, debugging: false, version);
        var answer = await messaging.Uploads.PostRequest(LevelService, report);
        return !answer.StartsWith("{\"Error", StringComparison.Ordinal) && RoundLogs.TryRead<PointInfos>(answer) is { NewPoints.Length: Seats.Count } points
            ? points
            : PointInfos.noUpdatedPoints(Match);
    }
}
