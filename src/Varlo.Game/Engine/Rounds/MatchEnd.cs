using System.Text.Json;
using Varlo.Game.Messaging;
using Varlo.Game.Records;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Engine;

/// <summary>Saves the finished match, has a ranked one rated, and takes every seat to the game-over screen.</summary>
public sealed class MatchEnd(
    LiveTable table, GameLoop loop, TableMessaging messaging, MatchInfo matchInfo, OwnRating ownRating,
    string version, bool isDeveloperBuild)
{
    private const string LevelService = "modify_level.php";
    private const int AnnouncementLimit = 20_000;
    private const int CatchUpTime = 3000;

    // However often a seat that is held for goes away, the wait for the announcement leaves the seat its question to
    // the server within the minute from the match's end to the result.
    private const int LongestHold = 45_000;

    // A seat that has waited for the announcement in vain gives its own question this long before it shows the screen.
    private const int AnswerLimit = 10_000;

    private bool isSaved;
    private bool isAnnounced;
    private bool isShown;
    private Task? report;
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

        // From the match's end the rating is awaited: an answer about another match stored meanwhile may be older.
        using var awaiting = table.isPrivateTable ? null : ownRating.Await(table);
        await AwaitAnnouncement();
        if (!isAnnounced)
            await ShowUnannouncedPoints();
    }

    public Task Announce(PointInfos points) =>
        messaging.Sender.AllPlayersRun(Commands.ShowGameOverScreenMultiplayer, JsonSerializer.Serialize(points));

    /// <summary>
    /// The master's word that it has had the match rated and filed. What the server gave is the server's to tell: this
    /// device asks it itself, and it answers any player of the match with what it gave.
    /// </summary>
    public async Task ShowGameOverScreenMultiplayer(RpcInfo rpc)
    {
        // A slower device is still showing the last round's result, and has stored neither it nor the match.
        await loop.Until(() => isSaved || table.SkipToGameEnd, AnnouncementLimit, table.ctDestroy);
        if (!isSaved && !table.SkipToGameEnd)
        {
            messaging.Log.Debug2($"{rpc.Command} dropped: the match goes on here", LogLevel.Warning);
            return;
        }

        if (isAnnounced || isShown)
            return;
        isAnnounced = true;

        // The developer's skip to the end rates nothing.
        if (table.SkipToGameEnd && !isSaved)
        {
            await matchInfo.ShowGameOverScreenMultiplayer(PointInfos.noUpdatedPoints(Match));
            return;
        }

        AskRating();
        await loop.Until(() => rating!.IsCompleted, AnswerLimit, table.ctDestroy);
        await ShowServersPoints();
    }

    /// <summary>
    /// The announcement is sent once and not acknowledged: it can be lost, or its sender gone. Nor does the table wait
    /// for the web server beyond its patience: the answers that do not come by then are shown when they come.
    /// </summary>
    private async Task AwaitAnnouncement()
    {
        var patience = TimeSpan.FromMilliseconds(AnnouncementLimit);
        var givesUpAt = loop.Elapsed + patience;
        var holdsAtMost = loop.Elapsed + TimeSpan.FromMilliseconds(LongestHold);
        while (!isAnnounced && loop.Elapsed < givesUpAt)
        {
            // The master may leave while the others wait; whoever is master then has the match rated and reported in
            // its place.
            if (messaging.Seats.IsMaster)
                AskServer();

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

            await loop.Delay(TableTimes.CheckAfter, table.ctDestroy);

            // Counted by the clock: a slow device takes longer than a check's pause between two checks.
            // A seat handed to the computer meanwhile is a command that another seat away then has not had, and so on.
            if (table.players.Any(IsHeldFor))
                givesUpAt = TimeSpan.FromTicks(Math.Min((loop.Elapsed + patience).Ticks, holdsAtMost.Ticks));
        }
    }

    /// <summary>
    /// The announcement was lost, or whoever was to send it has gone. The server tells any player of a ranked match what
    /// it gave, as often as asked, so the points shown are still the server's; if it is slow to answer, the game-over
    /// screen shows them when they come.
    /// </summary>
    private async Task ShowUnannouncedPoints()
    {
        AskServer();
        await loop.Until(() => rating!.IsCompleted || isAnnounced, AnswerLimit, table.ctDestroy);
        if (!isAnnounced)
            await ShowServersPoints();
    }

    /// <summary>The points as far as the server has answered; the game-over screen shows them once they come.</summary>
    private async Task ShowServersPoints()
    {
        isShown = true;
        var points = rating!;
        if (points.IsCompleted)
            await matchInfo.ShowGameOverScreenMultiplayer(await points);
        else
            await matchInfo.ShowGameOverScreenBeforePoints(points);
    }

    /// <summary>
    /// Whoever asks for the rating holds the whole match, and reports it too, so that no report hangs on who was master
    /// at one moment. Both go on after the table, until the server has answered.
    /// </summary>
    private void AskServer()
    {
        report ??= matchInfo.ReportSavedMatch();
        AskRating();
    }

    private void AskRating() => rating ??= table.isPrivateTable
        ? Task.FromResult(PointInfos.noUpdatedPoints(Match))
        : ownRating.Await(table, AskLevelServer());

    /// <summary>A seat that is away before it has had the whole match; one that has may leave at the result.</summary>
    private bool IsHeldFor(Player player) =>
        !player.IsAI && messaging.Seats.findRoomPlayer(player) is { IsInactive: true }
        && !messaging.Recovery.IsThrough(player);

    private async Task<PointInfos> AskLevelServer()
    {
        var body = MatchReport.Json(
            Match, table.players, isPrivate: false, debugging: false, version, messaging.Seats.SittingOf(Match.MatchId));
        var answer = await messaging.Uploads.PostUntilAnswered(LevelService, body);
        var hasFailed = answer.StartsWith("{\"Error", StringComparison.Ordinal);
        var points = hasFailed ? null : RoundLogs.TryRead<PointInfos>(answer);
        if (points is { NewPoints.Length: Seats.Count })
            return points;

        // Turned away, this device's report counts for nothing; the match may still have been rated as another player
        // told it, and then the player's rating is what the server made it.
        ownRating.Refused();
        return PointInfos.noUpdatedPoints(Match);
    }
}
