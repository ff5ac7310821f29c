/*
 * Operates the settings screen and its developer variant, and checks which changes are stored at
 * once and which wait for the save button. Each test builds its own app, puts the stored values in
 * place and only then opens the screen, which takes its first state from them. Afterwards it
 * compares the settings with the texts and buttons shown.
 */
using Varlo.Game.Shell;
using Varlo.Platform.Controls;
using Varlo.Platform.Scenes;

namespace Varlo.Game.Tests.Shell;

public class SettingsTests
{
    [Fact]
    public void Pace_luck_sound_and_logout_are_stored_at_once_and_the_rest_on_saving()
    {
        using var app = new TestApp().LaunchToMenu();
        app.Settings.SetString(SettingKeys.Token, "secret");
        app.Click(MainMenuView.SettingsButton);
        // Reads switches as numbers too, so a muted sound appears as 1, and a key that is missing
        // reads as 0.
        string Stored(params string[] keys) => string.Join(' ', keys.Select(key => app.Settings.GetInt(key)));

        // One move stores two values: the position 5 and the delay of 2000 that belongs to it,
        // shown as "2s".
        app.Slide(SettingsView.DelaySlider, 5);
        app.Slide(SettingsView.LuckSlider, 4);
        app.Click(SettingsView.SoundButton);
        app.Click(SettingsView.LogoutButton);
        // This switch and the card order are changed on the screen only, so both must still read 0
        // below, until the save button is pressed.
        app.Click(SettingsView.SkipToggle);
        app.Choose(SettingsView.CardOrderList, 0);

        Assert.Equal("2000 5 4 1",
            Stored(SettingKeys.AiDelay, SettingKeys.AiDelaySlider, SettingKeys.Bonus, SettingKeys.SoundMuted));
        Assert.True(app.Shows("2s") && app.Shows("Extreme luck") && app.Shows("Sound off"));
        Assert.False(
            app.Settings.HasKey(SettingKeys.Token) || app.Scene.Get<Button>(SettingsView.LogoutButton).Interactable);
        Assert.Equal("0 0", Stored(SettingKeys.SortFromHighToLow, SettingKeys.SkipToRoundEnd));

        // Saving writes both waiting values and also leads back to the menu.
        app.Click(SettingsView.SaveButton);
        Assert.Equal(("1 1", SceneNames.MainMenu),
            (Stored(SettingKeys.SortFromHighToLow, SettingKeys.SkipToRoundEnd), app.Scene.Name));
    }

    [Fact]
    public void A_new_language_shows_at_once_and_values_out_of_range_are_left_alone()
    {
        using var app = new TestApp().LaunchToMenu();
        app.Settings.SetBool(SettingKeys.SortFromHighToLow, true);
        // The luck slider has no position for 7. The screen shows "Normal" instead, but must not
        // write that back over the stored value.
        app.Settings.SetInt(SettingKeys.Bonus, 7);
        app.Click(MainMenuView.SettingsButton);

        app.Choose(SettingsView.LanguageList, 0);

        Assert.True(app.Shows("Einstellungen") && app.Shows("Höchste Karte links") && app.Shows("Normal"));
        Assert.Equal((0, 7), (app.Settings.GetInt(SettingKeys.LanguageId), app.Settings.GetInt(SettingKeys.Bonus)));
    }

    [Fact]
    public void A_card_order_chosen_before_a_new_language_stays_chosen_and_is_saved()
    {
        using var app = new TestApp().LaunchToMenu();
        app.Click(MainMenuView.SettingsButton);

        // Entry 0 is highest card first. It is chosen but not saved when the language changes, so
        // the texts have to be renewed without reading the old order back from the settings.
        app.Choose(SettingsView.CardOrderList, 0);
        app.Choose(SettingsView.LanguageList, 0);

        Assert.True(app.Shows("Höchste Karte links"));
        // The change of language is stored at once, but must not save the other choices along with
        // it.
        Assert.False(app.Settings.GetBool(SettingKeys.SortFromHighToLow));
        app.Click(SettingsView.SaveButton);
        Assert.True(app.Settings.GetBool(SettingKeys.SortFromHighToLow));
    }

    /// <summary>
    /// For 300 the slider stands at position 5, so sliding there moves nothing and 300 is kept.
    /// Position 2 is a real move and stores its own step, 100.
    /// </summary>
    [Theory]
    [InlineData(5, 300)]
    [InlineData(2, 100)]
    public void A_target_score_between_the_steps_lasts_until_the_slider_moves(int position, int saved)
    {
        using var app = new TestApp(developerBuild: true).LaunchToMenu();
        app.Settings.SetInt(SettingKeys.PointsToWin, 300);
        app.Click(MainMenuView.SettingsButton);

        app.Slide(DevSettingsView.PointsSlider, position);
        // Entry 0 of the list is stored as 2 players: the number, not the index, goes into the
        // settings.
        app.Choose(DevSettingsView.PlayersList, 0);
        app.Click(DevSettingsView.OpenCardsToggle);
        app.Click(DevSettingsView.SaveButton);

        Assert.Equal((saved, 2),
            (app.Settings.GetInt(SettingKeys.PointsToWin), app.Settings.GetInt(SettingKeys.PlayersToStartGame)));
        Assert.True(app.Settings.GetBool(SettingKeys.PlayWithOpenCards));
    }

    [Fact]
    public void A_replay_needs_a_whole_match_id_and_an_unknown_one_leaves_a_working_screen()
    {
        using var app = new TestApp(developerBuild: true).LaunchToMenu();
        app.Click(MainMenuView.SettingsButton);
        // Ten digits are not yet a whole id, so the button stays off.
        app.Type(DevSettingsView.MatchIdField, "1234567890");
        Assert.False(app.Scene.Get<Button>(DevSettingsView.ReplayButton).Interactable);

        // Typing adds to the field, which makes it 12345678901, eleven digits, and the button can
        // be pressed.
        app.Type(DevSettingsView.MatchIdField, "1");
        app.Click(DevSettingsView.ReplayButton);
        // The history has no such match, which brings an alert. Saving after it proves that the
        // screen still works.
        app.Click(AlertPopup.OkButton);
        app.Click(DevSettingsView.SaveButton);

        // The id stays stored, but DoReplay must be off, or a later game would try to replay a
        // match that does not exist.
        Assert.Equal(("DB;12345678901;0", false),
            (app.Settings.GetString(SettingKeys.ReplayGameId), app.Settings.GetBool(SettingKeys.DoReplay)));
    }
}
