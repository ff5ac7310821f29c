using System.Text.Json;
using Varlo.Game.Messaging;
using Varlo.Game.Records;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Engine;

/// <summary>Saves the finished match, has a ranked one rated, and takes every seat to the game-over screen.</summary>
public sealed class MatchEnd(
    LiveTable table, GameLoop loop, TableMessaging messaging, MatchInfo matchInfo, string version,
    bool isDeveloperBuild)
{
    private const string LevelService = "modify_level.php";
    private const int AnnouncementLimit = 20_000;
    private const int CatchUpTime = 3000;

    private bool isSaved;
    private bool isAnnounced;
    private Task<PointInfos>? rating;

    private Match Match => table.Match;

    public async Task DisplayAndStoreResults()
    {
        foreach (var player in table.players)
        {
            player.Statistic.NumberOfGames = 1;
            player.Statistic.NumberOfGamesWon = Match.IsLedBy(player.PlayerId) ? 1 : 0;
            Match.PlayerStatistic[player.Index] = player.Statistic;
        }

        await matchInfo.SaveGame(forDebugging: false);
        isSaved = true;
        if (table.singleplayerMode)
        {
            matchInfo.ShowGameOverScreenSingleplayer();
            return;
        }

        await AwaitAnnouncement();
        if (!isAnnounced)
            await ShowUnannouncedPoints();
    }

    public Task Announce(PointInfos points) =>
        messaging.Sender.AllPlayersRun(Commands.ShowGameOverScreenMultiplayer, JsonSerializer.Serialize(points));

    public async Task ShowGameOverScreenMultiplayer(RpcInfo rpc)
    {
        var points = JsonSerializer.Deserialize<PointInfos>(rpc.Value)!;
        isAnnounced = true;

        // A slower device is still showing the last round's result, and has stored neither it nor the match.
        await loop.Until(() => isSaved || table.SkipToGameEnd, AnnouncementLimit, table.ctDestroy);
        await matchInfo.ShowGameOverScreenMultiplayer(points);
    }

    /// <summary>The announcement is sent once and not acknowledged: it can be lost, or its sender gone.</summary>
    private async Task AwaitAnnouncement()
    {
        Task? report = null;
        var patience = AnnouncementLimit;
        while (!isAnnounced && patience > 0)
        {
            // The master may leave while the others wait; whoever is master then has the match rated and reported in
            // its place. The server files a report that it has already had only once.
            if (messaging.Seats.IsMaster)
            {
                rating = RatingOnce();
                report ??= matchInfo.ReportSavedMatch();
            }

            // Once the master has left the table, nobody can help a seat that has missed the last meeting.
            var allHaveCaughtUp = messaging.Recovery.MillisecondsUndisturbed >= CatchUpTime;
            var hasAnswers = rating is { IsCompleted: true } && report is { IsCompleted: true };
            if (hasAnswers && messaging.Seats.IsMaster && allHaveCaughtUp)
            {
                await report!;
                if (isDeveloperBuild)
                    await messaging.Sender.AllPlayersRun(Commands.WriteDebugInfo, LogFolders.DebugTests);
                await Announce(await rating!);
            }

            // A master waits for the server's answers for as long as they take.
            var isAsking = messaging.Seats.IsMaster && !hasAnswers;
            await loop.Delay(TableTimes.CheckAfter, table.ctDestroy);
            patience = isAsking || table.players.Any(IsHeldFor) ? AnnouncementLimit : patience - TableTimes.CheckAfter;
        }
    }

    /// <summary>
    /// The announcement was lost, or whoever was to send it has gone. The server tells any player of a ranked match what
    /// it gave, as often as asked, so the points shown are still the server's.
    /// </summary>
    private async Task ShowUnannouncedPoints()
    {
        var points = RatingOnce();
        await loop.Until(() => points.IsCompleted || isAnnounced, table.ctDestroy);
        if (!isAnnounced)
            await matchInfo.ShowGameOverScreenMultiplayer(await points);
    }

    private Task<PointInfos> RatingOnce() =>
        rating ??= table.isPrivateTable ? Task.FromResult(PointInfos.noUpdatedPoints(Match)) : AskLevelServer();

    /// <summary>A seat that is away before it has had the whole match; one that has may leave at the result.</summary>
    private bool IsHeldFor(Player player) =>
        !player.IsAI && messaging.Seats.findRoomPlayer(player) is { IsInactive: true }
        && !messaging.Recovery.IsThrough(player);

    private async Task<PointInfos> AskLevelServer()
    {
        var report = MatchReport.Json(Match, table.players, isPrivate: false, debugging: false, version);
        var answer = await messaging.Uploads.PostUntilAnswered(LevelService, report);
        var hasFailed = answer.StartsWith("{\"Error", StringComparison.Ordinal);
        var points = hasFailed ? null : RoundLogs.TryRead<PointInfos>(answer);
        return points is { NewPoints.Length: Seats.Count } ? points : PointInfos.noUpdatedPoints(Match);
    }
}
