/*
 * Checks how a match is stored, uploaded, rated and restored, using the whole app with its history
 * database and a scripted web server. The constructor starts a single-player game, waits for the
 * first deal and fills in the first round's log by hand, so each test begins with a finished round
 * in memory that is not yet saved as finished. Tests then call the recorder, the match info or the
 * database directly and read the result back from the store, the settings or the list of web
 * calls. Work started on the device loop needs app.Run or app.RunUntil to go on.
 */
using System.Data.Common;
using System.Text.Json;
using Varlo.Game.Engine;
using Varlo.Game.Records;
using Varlo.Game.Shell;
using Varlo.Platform.Scenes;
using Varlo.Platform.Storage;
using Varlo.Platform.Web;
using Varlo.Rules;

namespace Varlo.Game.Tests.Records;

public sealed class SavingTests : IDisposable
{
    private readonly TestApp app = new TestApp().LaunchToMenu();
    private readonly LiveTable table;
    private readonly TableRecords records;

    public SavingTests()
    {
        app.Click(MainMenuView.SingleplayerButton);
        app.RunUntil(() => app.Device.Table?.Round.PlayStep == PlaySteps.First8Cards);
        // Table and records are taken from the running scene, so the deal has to come first. Ranks
        // 1 to 4 with 60:40 make the round finished, and the two trick entries give later tests a
        // count to check.
        var core = app.Scene.FindComponent<VarloCore>()!;
        (table, records) = (core.Table, core.Records);
        (Log.Rank, Log.RoundResult, Log.TricksHistory) = ([1, 2, 3, 4], [60, 40], ["2|16|XW;43;", "D|1|a;"]);
    }

    private SqlStore History => app.Device.History;

    private RoundInfo Log => table.Match.RoundLogs[0];

    /// <summary>
    /// Reads the store afresh on each use, and Single also fails if the match has no stored round
    /// or more than one.
    /// </summary>
    private RoundInfo Stored => StoredRounds.Read(History, table.Match.MatchId).Single();

    public void Dispose() => app.Dispose();

    [Fact]
    public async Task A_round_dealt_again_replaces_all_that_was_stored_of_it()
    {
        await records.Recorder.SaveRound();
        // Saving again must replace the tricks; appending would leave four entries where the log
        // has two.
        await records.Recorder.SaveRound();
        Assert.Equal(Log.TricksHistory, Stored.TricksHistory);

        // Unsorted, "abcdefgh" is stored as "hgfedcba", which tells the new deal from the old.
        // NewRound must also clear the old result and tricks.
        table.Round.First8Cards[0].Generate("abcdefgh", sort: false);
        records.Recorder.NewRound();

        Assert.Equal(("hgfedcba", false, 0), (Stored.First8Cards[0], Stored.IsFinished(), Stored.TricksHistory.Count));
    }

    [Fact]
    public void A_save_that_fails_halfway_stores_nothing_and_is_made_again()
    {
        // The row with TrickNr 2 is refused, so the save breaks off partway through its work.
        History.Execute("CREATE TRIGGER full BEFORE INSERT ON TrickInfo WHEN NEW.TrickNr = 2 BEGIN SELECT RAISE(ABORT, 'full'); END");
        app.Device.Loop.Start(records.Recorder.SaveRound);
        // RemoveAll both counts the expected database failure and takes it off the list.
        Assert.Equal(1, app.Failures.RemoveAll(failure => failure is DbException));
        // The round stored at the deal is still there, without result or tricks, so the save was
        // undone as a whole.
        Assert.Equal((false, 0), (Stored.IsFinished(), Stored.TricksHistory.Count));

        History.Execute("DROP TRIGGER full");
        // Nothing calls SaveRound again here; running the loop alone must bring the second
        // attempt.
        app.Run(200);

        Assert.Equal((true, 2), (Stored.IsFinished(), Stored.TricksHistory.Count));
    }

    [Fact]
    public void A_debug_upload_leaves_the_match_open_and_its_end_counts_it_once()
    {
        app.Device.Loop.Start(() => records.MatchInfo.SaveGame(forDebugging: true));
        app.Run(100);
        // The match still counts as suspended and no statistics exist, so it can be resumed after
        // the upload.
        Assert.Equal(table.Match.MatchId, new Database(app.Device).CheckForSuspendedMatch());
        Assert.Empty(History.Query<SinglePlayerStat>("SELECT * FROM SinglePlayerStat"));

        // Two endings are started before the loop runs on, yet each of the four players gets one
        // match and the server one save call.
        app.Device.Loop.Start(() => records.MatchInfo.SaveGame(forDebugging: false));
        app.Device.Loop.Start(() => records.MatchInfo.SaveGame(forDebugging: false));
        app.Run(100);

        Assert.Equal([1, 1, 1, 1], History.Query<int>("SELECT Matches FROM SinglePlayerStat"));
        Assert.Single(app.WebCalls, call => call.Address.AbsolutePath == "/save_game.php");
    }

    /// <summary>
    /// With 600:500 the first team gains WinnerTeam, 30; at 500:500 it loses LooserTeam, 20.
    /// Without a good answer the stored 7 stays and the progress is 0.
    /// </summary>
    [Theory]
    [InlineData(true, 600, 1030, 30)]
    [InlineData(true, 500, 1030, -20)] // a tie is lost
    [InlineData(false, 600, 7, 0)]
    public void The_rating_changes_only_when_the_level_server_has_answered(
        bool state, int team1, int points, int progress)
    {
        app.Settings.SetInt(SettingKeys.Points, 7);
        (table.Match.PointsTeam1, table.Match.PointsTeam2) = (team1, 500);
        var answer = new PointInfos { state = state, WinnerTeam = 30, LooserTeam = 20, NewPoints = [1030, 1, 2, 3] };

        app.Device.Loop.Start(() => records.MatchInfo.ShowGameOverScreenMultiplayer(answer));
        app.RunUntil(() => app.Scene.Name == SceneNames.GameOver);

        Assert.Equal((points, progress),
            (app.Settings.GetInt(SettingKeys.Points), app.Settings.GetInt(SettingKeys.LastPointProgress)));
    }

    /// <summary>
    /// The request counts show the order: the debug log is asked for first and the replay log only
    /// if that fails. The id "../42" leads to no request at all.
    /// </summary>
    [Theory]
    [InlineData("42", "/Logs/Replay/42.tlog", true, 2)]
    [InlineData("42", "/Logs/Debug/42/debuglog.txt", true, 1)]
    [InlineData("42", "/elsewhere", false, 2)]
    [InlineData("../42", "/Logs/42.tlog", false, 0)]
    public void A_replay_is_marked_only_once_the_servers_log_has_come(
        string matchId, string servedPath, bool found, int requests)
    {
        var log = JsonSerializer.Serialize(
            new { Team1 = new[] { 1, 3 }, Team2 = new[] { 2, 4 }, table.Match.RoundLogs });
        app.Server = call =>
            call.Address.AbsolutePath == servedPath ? new WebReply(200, log) : new WebReply(404, "Not found");
        app.Open(SceneNames.MainMenu);
        app.Run(100);
        // Clears the calls made so far, so that only those of the restore are counted.
        app.WebCalls.Clear();
        // Set beforehand, so a failed restore must actively switch it off.
        app.Settings.SetBool(SettingKeys.DoReplay, true);
        var handover = new ReplayHandover(app.Settings);
        handover.StoreSeats(["Anna", "Ben", "Cleo", "Dora"], 3);

        app.Device.Loop.Start(() => new Database(app.Device).RestoreForReplay($"Server;{matchId};0"));
        app.Run(200);

        Assert.Equal((found, requests), (app.Settings.GetBool(SettingKeys.DoReplay), app.WebCalls.Count));
        // The 60 points come from the 60:40 round in the served log.
        Assert.Equal(found, app.Device.Match is { MatchId: "42", PointsTeam1: 60 });
        // Success overwrites the stored names and seat; failure leaves those stored above.
        Assert.Equal(
            found ? "You LeftOpponent Partner RightOpponent 1" : "Anna Ben Cleo Dora 3",
            $"{string.Join(' ', handover.ReadNames())} {handover.MyPlayerId}");
    }
}
