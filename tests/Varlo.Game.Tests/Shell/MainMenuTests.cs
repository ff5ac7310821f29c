/*
 * Covers the way from the first start to the main menu and what the menu does: language choice,
 * set-up of the settings, single and online play, stacked dialogs, and fetching user names. Tests
 * script app.Server, press buttons by name, and then read the settings, the scene, the log or the
 * history database. Whatever a start is to find must be in the settings, and its server in place,
 * before Launch or LaunchToMenu. The shared app is a developer build, so its settings button leads
 * to the developer screen first.
 */
using Microsoft.Extensions.Logging;
using Varlo.Game.Shell;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;
using Varlo.Platform.Web;

namespace Varlo.Game.Tests.Shell;

public sealed class MainMenuTests : IDisposable
{
    private readonly TestApp app = new(developerBuild: true);

    public void Dispose() => app.Dispose();

    /// <summary>
    /// The id is both the index into LanguageChoice.All and the stored value, so reordering that
    /// list would break these rows.
    /// </summary>
    [Theory]
    [InlineData(0, "de")]
    [InlineData(1, "en")]
    [InlineData(2, "gr")]
    [InlineData(3, "KO-kr")]
    public void A_new_player_picks_a_language_is_welcomed_in_it_once_and_can_read_every_screen(
        int languageId, string locale)
    {
        app.Launch();
        // These values must be there before any language has been picked.
        Assert.Equal((SceneNames.FirstStart, 1200),
            (app.Settings.GetString(SettingKeys.LastScene), app.Settings.GetInt(SettingKeys.AiDelay)));
        Look("first-start");

        app.Click(LanguageChoice.All[languageId].Name);
        // The default of -1 keeps a missing key from passing for language 0.
        Assert.Equal((languageId, locale),
            (app.Settings.GetInt(SettingKeys.LanguageId, -1), app.Settings.GetString(SettingKeys.SelectedLocale)));
        Assert.True(app.Shows(app.Device.Texts["FirstMainMenuTitle"]));
        Look("welcome");

        app.Open(SceneNames.MainMenu);
        Look("menu");
        app.Click(MainMenuView.SettingsButton);
        Look("developer");
        app.Click(DevSettingsView.NormalSettingsButton);
        Look("settings");

        // Runs a second first so that the screen can settle. The check is for clipped texts; the
        // picture is written for people to look at and is compared with nothing.
        void Look(string screen)
        {
            app.Run(1000);
            Assert.Empty(Snapshot.ClippedTexts(app.Device.Stage));
            Snapshot.Png(app.Device.Stage, 540, 960,
                Path.Combine(AppContext.BaseDirectory, "pictures", $"{screen}-{locale}.png"));
        }
    }

    [Fact]
    public void A_missing_server_is_told_once_for_each_time_it_goes_and_not_as_a_failure()
    {
        // Set before the launch, so that the launch already finds the server missing.
        app.Server = _ => WebReply.Unanswered("Connection refused");
        app.LaunchToMenu();
        // The launch and the first two visits are one absence and give one warning. The third
        // visit gets an answer, which ends it, so the last two give a second warning: 2 in all.
        foreach (var isThere in new[] { false, false, true, false, false })
        {
            app.Server = _ => isThere ? new WebReply(200, "[]") : WebReply.Unanswered("Connection refused");
            app.Open(SceneNames.MainMenu);
            app.Run(100);
        }

        var told = app.LevelledLines.Where(line => line.Line.StartsWith("Error fetching data", StringComparison.Ordinal));
        // Distinct proves that all the lines are the same warning, and the count below how many
        // there are.
        Assert.Equal([(LogLevel.Warning, "Error fetching data: Connection refused")], told.Distinct());
        Assert.Equal(2, told.Count());
    }

    [Fact]
    public void A_server_address_that_is_refused_is_told_once_too()
    {
        // Plain http to another machine is refused inside the app, so the log has its warning
        // although WebCalls stays empty. Launch and reopening the menu are two occasions, but only
        // one line may result.
        using var refused = new TestApp(server: new Uri("http://friend.example/")).LaunchToMenu();
        refused.Open(SceneNames.MainMenu);
        refused.Run(100);

        var told = refused.LevelledLines.Where(each => each.Line.StartsWith("Error", StringComparison.Ordinal));
        const string Refusal = "Error fetching data: http://friend.example/ is neither https nor on this machine";
        Assert.Equal([(LogLevel.Warning, Refusal)], told);
        Assert.Empty(refused.WebCalls);
    }

    [Fact]
    public void An_older_installation_is_set_up_anew_but_stays_logged_in()
    {
        // With this stored value the launch sets the settings up again: Bonus goes from 3 back to
        // 0, while the token survives.
        app.Settings.SetInt(SettingKeys.InitalizedSettings, 4);
        app.Settings.SetInt(SettingKeys.Bonus, 3);
        app.Settings.SetString(SettingKeys.Token, "kept");
        app.Launch();

        Assert.Equal((SceneNames.FirstStart, 0, "kept"),
            (app.Scene.Name, app.Settings.GetInt(SettingKeys.Bonus), app.Settings.GetString(SettingKeys.Token)));
    }

    [Theory]
    [InlineData("", 1)]
    [InlineData("token", 2)]
    public void Single_player_starts_offline_after_one_hint_for_those_who_are_logged_in(string token, int presses)
    {
        // A bare scene stands in for the table, so that only the way there is tested and no game
        // runs.
        app.LaunchToMenu().Device.Stage.Register(SceneNames.Table, _ => { });
        app.Settings.SetString(SettingKeys.Token, token);
        // Set to true to show that starting a single game clears a replay left over from before.
        app.Settings.SetBool(SettingKeys.DoReplay, true);

        app.Click(MainMenuView.SingleplayerButton);
        // With a token the first press only brings the hint; it has to be closed before the second
        // press starts the game.
        if (presses == 2)
        {
            app.Click(AlertPopup.OkButton);
            app.Click(MainMenuView.SingleplayerButton);
        }

        Assert.Equal(
            (SceneNames.Table, SceneNames.MainMenu), (app.Scene.Name, app.Settings.GetString(SettingKeys.LastScene)));
        Assert.True(app.Device.Multiplayer is { IsOffline: true, InRoom: true });
        Assert.False(app.Settings.GetBool(SettingKeys.DoReplay));
    }

    [Fact]
    public void A_login_that_the_server_keeps_waiting_holds_up_the_online_button_only()
    {
        app.LaunchToMenu().Settings.SetString(SettingKeys.Token, "token");
        // Requests now get no reply at all, which keeps the login pending while the menu is used.
        app.IsServerSilent = true;

        app.Click(MainMenuView.MultiplayerButton);
        Assert.False(app.Scene.Get<Button>(MainMenuView.MultiplayerButton).Interactable);
        app.Click(MainMenuView.SettingsButton);
        // Runs one second past the limit for requests, so the login fails after the menu has been
        // left. No dialog about it may open on the new scene.
        app.Run(WebRequests.LimitMilliseconds + 1000);

        Assert.Equal(SceneNames.DevSettings, app.Scene.Name);
        Assert.Empty(app.Scene.All<Modal>());
    }

    [Fact]
    public void No_darkening_is_left_when_the_last_dialog_has_closed()
    {
        // The alert shown last lies on top, so the first click closes "upper".
        var menu = app.LaunchToMenu().Scene.FindComponent<MainMenu>()!;
        menu.ShowAlert("lower", "");
        menu.ShowAlert("upper", "");

        app.Click(AlertPopup.OkButton);
        Assert.True(app.Shows("lower") && !app.Shows("upper"));
        // Null means that the button cannot be hit: the remaining dialog still covers it.
        Assert.Null(app.Scene.PointOn(app.Scene.Find(MainMenuView.SettingsButton)!));

        app.Device.Stage.Input.PressKey(Key.Enter);
        app.Run();
        Assert.Empty(app.Scene.All<Modal>());
    }

    /// <summary>
    /// Each request names the last id received: 3 brings 4 and 5, 5 brings 6, and 6 brings an empty
    /// page, which ends the fetching.
    /// </summary>
    [Fact]
    public void User_names_that_the_server_gives_in_pages_are_fetched_page_after_page()
    {
        app.Settings.SetInt(SettingKeys.LastIdPlayerUsernames, 3);
        app.Server = call => call.Address.Query switch
        {
            "?id=3&action=all" => new WebReply(200, """[{"ID":4,"Name":"Ann"},{"ID":5,"Name":"Ben"}]"""),
            "?id=5&action=all" => new WebReply(200, """[{"ID":6,"Name":"Cy"}]"""),
            "?id=6&action=all" => new WebReply(200, "[]"),
            _ => new WebReply(200, "[]"),
        };

        app.Launch().Run(200);

        Assert.Equal(6, app.Settings.GetInt(SettingKeys.LastIdPlayerUsernames));
        Assert.Equal("Ann Ben Cy", string.Join(' ', app.Device.History.Query<string>("SELECT Name FROM UserTable ORDER BY ID")));
    }

    /// <summary>
    /// Null stands for a status of 500. In the first row the stored id is 8, from the last entry,
    /// although 9 came before, while the stored change is 7, although 6 follows. Eve replaces Ann
    /// under id 9, and the quote in B'o has to survive the database. A failed request for news
    /// keeps the 4, while an empty list sets 0, except after an unreadable page of names, which
    /// leaves both numbers alone.
    /// </summary>
    [Theory]
    [InlineData("""[{"ID":9,"Name":"Ann"},{"ID":"8","Name":"B'o"}]""", """[{"ID":9,"Name":"Eve","LogID":7},{"ID":2,"Name":"Cy","LogID":6}]""", 8, 7, "Cy B'o Eve")]
    [InlineData("[]", "[]", 3, 0, "")]
    [InlineData(null, """[{"ID":2,"Name":"Cy","LogID":6}]""", 3, 6, "Cy")]
    [InlineData("""[{"ID":9,"Name":"Ann"}]""", null, 9, 4, "Ann")]
    [InlineData("<html>", "[]", 3, 4, "")]
    [InlineData("""{"ID":9,"Name":"Ann"}""", """[null,{"ID":2,"Name":"Cy","LogID":6}]""", 3, 6, "Cy")]
    [InlineData("""[{"ID":9,"Name":"Ann"}]""", """{"LogID":7}""", 9, 0, "Ann")]
    public void User_names_are_fetched_from_where_the_last_visit_stopped(
        string? all, string? news, int lastId, int lastChange, string names)
    {
        app.Settings.SetInt(SettingKeys.LastIdPlayerUsernames, 3);
        app.Settings.SetInt(SettingKeys.LastIdPlayerUsernamesUpdate, 4);
        // A follow-up page such as id=9 also ends in the 500, so these rows show too that a
        // failure there keeps the names already fetched.
        app.Server = call => call.Address.Query switch
        {
            "?id=3&action=all" when all is not null => new WebReply(200, all),
            "?id=4&action=news" when news is not null => new WebReply(200, news),
            _ => new WebReply(500, ""),
        };

        app.Launch().Run(200);

        Assert.Equal((lastId, lastChange), (app.Settings.GetInt(SettingKeys.LastIdPlayerUsernames), app.Settings.GetInt(SettingKeys.LastIdPlayerUsernamesUpdate)));
        Assert.Equal(
            names, string.Join(' ', app.Device.History.Query<string>("SELECT Name FROM UserTable ORDER BY ID")));
    }
}
