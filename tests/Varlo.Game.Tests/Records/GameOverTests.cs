/*
 * Checks the screens that follow a match: the rating dialog with its level bar, the result behind
 * it, and the ways to leave. Most tests write rating data into the settings, then call
 * FinishOnlineMatch, which builds a finished table and opens the game over scene on it. The order
 * matters, because the scene is opened on what the settings and the table hold by then. The
 * private table test plays a real match among bots instead.
 */
using Varlo.Game.Engine;
using Varlo.Game.Online;
using Varlo.Game.Records;
using Varlo.Game.Tests.Engine;
using Varlo.Platform.Controls;
using Varlo.Platform.Scenes;
using Varlo.Rules;

namespace Varlo.Game.Tests.Records;

public sealed class GameOverTests : IDisposable
{
    /// <summary>
    /// Level 2 spans 100 points, 2000 to 2099, so 2020 points fill its bar to 20 / 100 = 0.2. Level
    /// 1 spans 2000, so 1980 points fill it to 0.99.
    /// </summary>
    private const string TwoLevels =
        """[{"Level":1,"Min_Punkte":0,"Max_Punkte":1999},{"Level":2,"Min_Punkte":2000,"Max_Punkte":2099}]""";

    private readonly TestApp app = new TestApp().LaunchToMenu();

    public void Dispose() => app.Dispose();

    /// <summary>
    /// The level shown first belongs to the points before the match: 2020 - 30 = 1990 is still
    /// level 1, and 1980 + 30 = 2010 was level 2.
    /// </summary>
    [Theory]
    [InlineData(2020, 30, "Level 1", "Level 2", 0.2f)]
    [InlineData(2000, 30, "Level 1", "Level 2", 0f)]
    [InlineData(1980, -30, "Level 2", "Level 1", 0.99f)]
    [InlineData(2050, 0, "Level 2", "Level 2", 0.5f)]
    public void The_level_bar_runs_to_the_new_rating(int points, int change, string before, string after, float filled)
    {
        app.Settings.SetString(SettingKeys.Levels, TwoLevels);
        app.Settings.SetInt(SettingKeys.Points, points);
        app.Settings.SetInt(SettingKeys.LastPointProgress, change);
        FinishOnlineMatch(mySeat: 2, team1: 400, team2: 600);
        var level = app.Scene.Get<Label>(RatingDialog.NextLevel);
        Assert.Equal(before, level.Text);

        // The old level is asserted before this wait and the new one after it, since the bar needs
        // time to run.
        app.Run(7500);

        Assert.Equal(after, level.Text);
        Assert.Equal(filled, app.Scene.Get<ProgressBar>(RatingDialog.Levelprogress).Amount, 0.001f);
    }

    [Fact]
    public void Points_that_the_server_gives_late_are_shown_as_not_yet_given_until_they_come()
    {
        app.Settings.SetString(SettingKeys.Levels, TwoLevels);
        app.Settings.SetInt(SettingKeys.Points, 1990);
        // Stands in for the server's answer: the dialog counts the points as outstanding until
        // this task completes.
        var given = new TaskCompletionSource();
        FinishOnlineMatch(mySeat: 2, team1: 400, team2: 600, pointsToCome: given.Task);
        var (difference, bar) =
            (app.Scene.Get<Label>(RatingDialog.PointsDiff), app.Scene.Get<ProgressBar>(RatingDialog.Levelprogress));

        app.Run(7500);
        Assert.Equal(("Your points are not in yet", "Level 1", 0.995f), (difference.Text, Level(), bar.Amount));

        // Both settings are written before the task completes, so the dialog finds the new rating
        // when it goes on.
        app.Settings.SetInt(SettingKeys.Points, 2020);
        app.Settings.SetInt(SettingKeys.LastPointProgress, 30);
        given.SetResult();
        app.Run(7500);

        Assert.Equal(("You won 30 points", "Level 2"), (difference.Text, Level()));
        Assert.Equal(0.2f, bar.Amount, 0.001f);
    }

    /// <summary>
    /// Seats 2 and 4 form team 2, and the own team's total comes first: seat 2 reads 600 : 400
    /// where seat 3 reads 400 : 600. A draw is told as a loss.
    /// </summary>
    [Theory]
    [InlineData(2, 400, 600, "Your team has won", "600 : 400")]
    [InlineData(3, 400, 600, "Your team has lost", "400 : 600")]
    [InlineData(1, 500, 500, "Your team has lost", "500 : 500")]
    public void The_result_is_told_from_the_own_seat(int mySeat, int team1, int team2, string headline, string totals)
    {
        FinishOnlineMatch(mySeat, team1, team2);
        Assert.Equal($"Player {mySeat}", app.Scene.Get<Node>("PlayerID1").All<Label>().First().Text);

        app.Click(RatingDialog.Continue);

        Assert.True(app.Shows(headline));
        Assert.Equal(totals, app.Scene.Get<ScoreRow>(GameOverView.EndResult).Text);
        Assert.False(app.Scene.Get<Button>(GameOverView.NextGameButton).Visible);
    }

    [Theory]
    [InlineData(SceneNames.ReplayMatches, SceneNames.ReplayMatches)]
    [InlineData(SceneNames.Table, SceneNames.MainMenu)]
    public void A_replay_without_readable_rounds_can_still_be_left(string lastScene, string target)
    {
        app.Settings.SetString(SettingKeys.LastScene, lastScene);
        app.Settings.SetBool(SettingKeys.DoReplay, true);
        // Broken JSON, so no round can be read from it. Leaving must still work and must clear the
        // replay flag, whichever scene the player came from.
        app.Settings.SetString(SettingKeys.ReplayMatchInfo, "[{");
        app.Open(SceneNames.GameOver);

        app.Click(GameOverView.GoToLobby);

        Assert.Equal(target, app.Scene.Name);
        Assert.False(app.Settings.GetBool(SettingKeys.DoReplay));
    }

    [Fact]
    public void A_private_table_ends_on_its_rounds_with_no_vote_for_a_rematch()
    {
        using var table = new BotTable(2, [(SettingKeys.PointsToWin, 10)]);
        table.RunToGameOver();

        Assert.All(table.Bots.Select(bot => bot.Machine.Scene), scene =>
        {
            Assert.True(scene.Get<Node>("GameTable").IsShown && scene.Get<Button>(GameOverView.GoToLobby).IsShown);
            Assert.False(scene.Get<Button>(GameOverView.NextGameButton).Visible);
            Assert.DoesNotContain(scene.All<Button>(), button => button.Name == ChatView.RematchButton);
        });
    }

    private string Level() => app.Scene.Get<Label>(RatingDialog.NextLevel).Text;

    /// <summary>
    /// Leaves the device as an online match would at its end, with one round that holds both
    /// totals. The seats are filled before the own one is picked, and the scene opens last because
    /// it shows what the table holds. Without pointsToCome there is nothing to wait for.
    /// </summary>
    private void FinishOnlineMatch(int mySeat, int team1, int team2, Task? pointsToCome = null)
    {
        var table = app.Device.Table = new LiveTable(app.Device.Match, app.Device.Random, CancellationToken.None);
        table.PointsToCome = pointsToCome;
        table.Seats.Take(
            Enumerable.Range(1, 4).Select(seat => new Player(seat, $"Player {seat}", false, 0, $"{seat}", 1)));
        table.me = table.Seats[mySeat];
        table.Match.Load("1", [new RoundInfo { RoundNumber = 1, RoundResult = [team1, team2] }]);
        app.Open(SceneNames.GameOver);
    }
}
