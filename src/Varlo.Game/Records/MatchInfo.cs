using Varlo.Game.Engine;
using Varlo.Platform.Loop;
using Varlo.Platform.Storage;
using Varlo.Rules;

namespace Varlo.Game.Records;

/// <summary>
/// Follows a match's score at the table, saves the match at its end and hands it to the game-over screen.
/// </summary>
public sealed class MatchInfo(
    LiveTable table, ScorePanel scores, MatchRecorder recorder, MatchUpload upload, StoredSettings settings,
    OwnRating ownRating, GameLoop loop, ITableExit exit, Func<LiveTable?> latestTable)
{
    private const int HandOverMilliseconds = 100;

    private readonly ReplayHandover handover = new(settings);

    public void AddRoundInfoToPointTable(RoundInfo round, int playerId) =>
        scores.AddRoundInfoToPointTable(round, table.Match, playerId);

    /// <param name="forDebugging">The match is still running: it is reported, but neither closed nor counted.</param>
    public async Task SaveGame(bool forDebugging)
    {
        if (forDebugging)
        {
            await upload.SendForDebugging();
            return;
        }

        await recorder.SaveMatch();
        handover.storeMatchInfoInSettings(table.Match, doReplay: false);
    }

    /// <summary>Reports the saved ranked match from this device, once however often it is asked.</summary>
    public Task ReportSavedMatch() => upload.Report();

    public async Task ShowGameOverScreenMultiplayer(PointInfos points)
    {
        StorePoints(points);
        await ShowGameOverScreen();
    }

    /// <summary>
    /// The server has not given the points yet: the game-over screen says so, and shows them once they come. They are
    /// stored whenever they come, for the player who played, even at another table by then.
    /// </summary>
    public async Task ShowGameOverScreenBeforePoints(Task<PointInfos> rating)
    {
        settings.SetInt(SettingKeys.LastPointProgress, 0);
        table.PointsToCome = StoreWhenGiven(rating);
        await ShowGameOverScreen();
    }

    public void ShowGameOverScreenSingleplayer()
    {
        if (!handover.IsReplay)
            handover.StoreNamelessSeats();
        exit.ExitGame(SceneNames.GameOver, debugLog: false);
    }

    private async Task StoreWhenGiven(Task<PointInfos> rating)
    {
        var points = await rating;

        // The player may have logged out since, and somebody else may have logged in: the match's screen may tell its
        // change, but the rating is only the player's while the player is logged in. A logout keeps the user id.
        var isOwn = settings.GetString(SettingKeys.Token).Length > 0
            && settings.GetString(SettingKeys.UserId) == table.me.NetworkId;
        var latest = latestTable();
        if (latest == table)
            StorePoints(points, isOwn);

        // A rematch may have begun meanwhile: the rating is still the player's newest until that table has its own,
        // and what that table's screen tells as the change is left to it.
        else if (isOwn && points.state && latest is not { IsRated: true })
        {
            settings.SetInt(SettingKeys.Points, points.NewPoints[table.me.PlayerId - 1]);
            ownRating.Stored(table);
        }
    }

    private void StorePoints(PointInfos points, bool isOwn = true)
    {
        var seat = table.me.PlayerId;
        if (points.state && isOwn)
        {
            settings.SetInt(SettingKeys.Points, points.NewPoints[seat - 1]);
            table.IsRated = true;
            ownRating.Stored(table);
        }

        // Without the server's answer the record holds the teams' numbers, not points, and the screen tells that the
        // match was not counted.
        table.IsRefused = !points.state;
        var change = !points.state ? 0 : table.Match.IsLedBy(seat) ? points.WinnerTeam : -points.LooserTeam;
        settings.SetInt(SettingKeys.LastPointProgress, change);
    }

    private async Task ShowGameOverScreen()
    {
        await loop.Delay(HandOverMilliseconds, table.ctDestroy);
        handover.StoreSeats(table.players.Select(player => player.PlayerName), table.me.PlayerId);
        exit.ExitGame(SceneNames.GameOver, debugLog: false);
    }
}
