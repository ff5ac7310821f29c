/*
 * Plays solo matches through the app's own screens to check two settings that change how a match
 * runs. One test sets its options by clicking, plays to the end, crashes the app and looks the
 * match up again by its id. The other writes its setting straight into the store and only reads
 * the result.
 */
using Varlo.Game.Assets;
using Varlo.Game.Records;
using Varlo.Game.Shell;
using Varlo.Game.Table;
using Varlo.Platform.Controls;
using Varlo.Platform.Scenes;
using Varlo.Rules;

namespace Varlo.Game.Tests.Records;

public class DeveloperBuildTests
{
    [Fact]
    public void A_short_match_with_open_cards_is_played_and_found_again_by_its_id()
    {
        using var player = new SoloPlayer(pointsToWin: 1000, developerBuild: true);
        player.Click(MainMenuView.SettingsButton);
        player.Click(DevSettingsView.OpenCardsToggle);
        var slider = player.Machine.Scene.Get<Slider>(DevSettingsView.PointsSlider);
        // Clicking where the slider has its minimum sets the lowest target on offer in place of
        // 1000, so the match is over within three rounds.
        player.Machine.Device.Stage.Input.Click(slider.PointOf(slider.Minimum));
        player.Click(DevSettingsView.SaveButton);

        player.PlayUntil(round: 1, PlaySteps.First8Cards);
        var cards = player.Machine.Scene.FindComponent<UserInput>()!.Cards;
        Assert.All(player.Table.Seats[2].HandCards.Cards, card => Assert.Same(Art.Face(card), cards[card].Picture));
        player.FinishMatch();
        var match = player.Machine.Device.Match;
        // Read before the crash, because afterwards the app is given nothing but the id.
        var (matchId, totals) = (match.MatchId, $"{match.PointsTeam1} : {match.PointsTeam2}");
        Assert.InRange(match.RoundLogs.Count, 1, 3);

        player.Crash();
        player.Click(MainMenuView.SettingsButton);
        player.Type(DevSettingsView.MatchIdField, matchId);
        player.Click(DevSettingsView.ReplayButton);

        Assert.Equal(totals, player.Machine.Scene.Get<ScoreRow>(GameOverView.EndResult).Text);
    }

    [Fact]
    public void Skipping_to_the_end_shows_an_empty_result()
    {
        using var player = new SoloPlayer();
        player.Settings.SetBool(SettingKeys.SkipToGameEnd, true);

        player.FinishMatch();

        Assert.Equal("0 : 0", player.Machine.Scene.Get<ScoreRow>(GameOverView.EndResult).Text);
    }
}
