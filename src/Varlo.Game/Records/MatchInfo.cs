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
    GameLoop loop, ITableExit exit)
{
    private const int HandOverMilliseconds = 100;

    private readonly ReplayHandover handover = new(settings);

    public void AddRoundInfoToPointTable(RoundInfo round, int playerId) =>
        scores.AddRoundInfoToPointTable(round, table.Match, playerId);

    /// <param name="forDebugging">The match is still running: it is reported, but neither closed nor counted.</param>
    public async Task SaveGame(bool forDebugging)
    {
        if (!forDebugging)
        {
            await recorder.SaveMatch();
            handover.storeMatchInfoInSettings(table.Match, doReplay: false);
        }

        await upload.Send(forDebugging);
    }

    /// <summary>Reports the saved match unless this device has: it may have become master since its save.</summary>
    public Task ReportSavedMatch() => upload.Send(forDebugging: false);

    public async Task ShowGameOverScreenMultiplayer(PointInfos points)
    {
        var seat = table.me.PlayerId;
        if (points.state)
            settings.SetInt(SettingKeys.Points, points.NewPoints[seat - 1]);

        // Without the server's answer the record holds the teams' numbers, not points.
        var change = !points.state ? 0 : table.Match.IsLedBy(seat) ? points.WinnerTeam : -points.LooserTeam;
        settings.SetInt(SettingKeys.LastPointProgress, change);

        await loop.Delay(HandOverMilliseconds, table.ctDestroy);
        handover.StoreSeats(table.players.Select(player => player.PlayerName), seat);
        exit.ExitGame(SceneNames.GameOver, debugLog: false);
    }

    public void ShowGameOverScreenSingleplayer()
    {
        if (!handover.IsReplay)
            handover.StoreNamelessSeats();
        exit.ExitGame(SceneNames.GameOver, debugLog: false);
    }
}
