/*
 * Plays the account dialogs as a user would, by typing, clicking and reading what the screen
 * shows. Two tests start a server process and route the app's requests to it with Using; the
 * others need no real server. The steps Register, Submit and Dismiss come from AccountSteps, and
 * PlayOnline presses the multiplayer button from wherever the app is. The steps build on each
 * other: a refused login leaves the form open for the next Submit, and a message must be dismissed
 * before going on.
 */
using Varlo.Game.Shell;
using Varlo.Game.Shell.Accounts;
using Varlo.Platform.Controls;
using Varlo.Platform.Scenes;
using Varlo.Platform.Web;
using Varlo.Simulator;

namespace Varlo.Game.Tests.Shell;

public sealed class AccountDialogTests : IDisposable
{
    // As long as a field takes, in characters that a form sends as nine bytes each.
    private static readonly string LongestKoreanText = new('한', 254);

    /// <summary>
    /// The server process works in this directory. Its using declaration ends it with the test,
    /// before Dispose deletes the directory.
    /// </summary>
    private readonly string home = Directory.CreateTempSubdirectory("varlo-").FullName;
    private readonly TestApp app = new TestApp().LaunchToMenu();

    // Online play is not under test, so the lobby is a bare scene.
    public AccountDialogTests() => app.Device.Stage.Register(SceneNames.Lobby, _ => { });

    /// <summary>
    /// Tells only that a token is stored, not that the server still accepts it; the first test
    /// below puts back a token that has ended.
    /// </summary>
    private bool IsLoggedIn => app.Settings.HasKey(SettingKeys.Token);

    [Fact]
    public void An_account_lives_from_registration_to_deletion_on_the_real_server()
    {
        using var server = new ServerProcess(home);
        app.Using(server.Address).Register("Anna");
        app.Submit("Anna", "guessed");
        app.Dismiss("wrong username or password");
        // Each field comes to 254 × 9 = 2286 bytes. Such a form must still be judged as a wrong
        // login and not fail for its size.
        app.Submit(LongestKoreanText, LongestKoreanText);
        app.Dismiss("wrong username or password");
        // Blanks around the name and a different case still find the account, and the name stored
        // is the one registered.
        app.Submit("  anna ", AccountSteps.Password);
        Assert.Equal((SceneNames.Lobby, "Anna", 100),
            (app.Scene.Name, app.Settings.GetString(SettingKeys.UserName), app.Settings.GetInt(SettingKeys.Points)));

        PlayOnline();
        Assert.Equal(SceneNames.Lobby, app.Scene.Name);

        app.Open(SceneNames.Settings);
        var copied = app.Settings.GetString(SettingKeys.Token);
        app.Click(SettingsView.LogoutButton);
        Assert.False(IsLoggedIn);
        // Gives the logout time to reach the server. If the token were put back earlier, the
        // server could still take it as valid.
        app.Run(100);
        app.Settings.SetString(SettingKeys.Token, copied);
        PlayOnline();
        app.Dismiss("login expired");
        // The expired login is gone by now, so the same button leads to the login form that Submit
        // fills in.
        PlayOnline();
        app.Submit("Anna", AccountSteps.Password);

        app.Open(SceneNames.Settings);
        app.Click(SettingsView.DeleteAccountButton);
        app.Submit("Anna", AccountSteps.Password);
        Assert.Equal(SceneNames.MainMenu, app.Scene.Name);
        // After the deletion the server must refuse the login, and the token is checked only once
        // that message has been dismissed.
        PlayOnline();
        app.Dismiss("login expired");
        Assert.False(IsLoggedIn);
        // Comes last so that the log covers registration, logins and deletion.
        Assert.DoesNotContain(app.LogLines, line => line.Contains(AccountSteps.Password));
    }

    [Fact]
    public void An_app_older_than_the_server_demands_is_told_which_version_it_needs()
    {
        const string Notice = "To play online you need version 0.9.5 or newer.";
        // The server is given 9.5, which the notice shows as 0.9.5.
        using var server = new ServerProcess(home, "--AppVersion", "9.5");
        app.Using(server.Address).Register("Anna");
        app.Submit("Anna", AccountSteps.Password);
        app.Dismiss(Notice);

        // No form is filled in this time: the notice must come from pressing the button alone, and
        // in the dialog of ToOldVersion.
        PlayOnline();
        Assert.True(app.Shows(Notice));
        Assert.NotNull(app.Scene.Find(ToOldVersion.DialogName));
    }

    [Fact]
    public void Registration_opens_only_after_four_rounds()
    {
        // Three rounds are one too few; Register uses four and gets through.
        app.OpenRegistrationAfter(playedRounds: 3);
        app.Dismiss("NeedOneGameText");

        Assert.Empty(app.Scene.All<Modal>());
    }

    [Theory]
    [InlineData("", "Welcome to Varlo!\nLog in to play online.")]
    [InlineData("https://forum.example/", "Welcome to Varlo!\nLog in to play online and use the forum.")]
    public void A_new_account_is_welcomed_to_this_game_and_to_the_forum_only_where_there_is_one(
        string forum, string welcome)
    {
        // The forum is fixed when the app is built, so this test needs an app of its own.
        using var newcomer = new TestApp(forum: forum).LaunchToMenu();
        newcomer.Server = _ => new WebReply(200, "{}");
        // The welcome must stay open, or there would be nothing left to read.
        newcomer.Register("Anna", dismissWelcome: false);

        Assert.True(newcomer.Shows("Account created") && newcomer.Shows(welcome));
    }

    [Fact]
    public void Wrong_fields_say_so_in_place_of_their_text_and_nothing_is_sent()
    {
        app.OpenRegistrationAfter(playedRounds: 4);
        // Drops the calls made on the way to the form, so that the check below sees only what
        // submitting sends.
        app.WebCalls.Clear();
        app.Type(AccountForm.UsernameField, "   ");
        app.Type(AccountForm.PasswordField, "secret");
        app.Type(RegistrationPopup.ConfirmationField, "secert");
        // Enter submits the form. What is typed afterwards must not run into the messages, and the
        // second submission must not take a message for the field's text.
        app.Device.Stage.Input.PressKey(Key.Enter);
        app.Device.Stage.Input.Type("typed on");
        app.Run();
        app.Click(AccountForm.SubmitButton);

        // The order is name, email, password, confirmation. A message in the confirmation field is
        // shown unmasked to be readable, while the valid password keeps its text and mask.
        Assert.Equal(
            [("Please enter a valid username", false), ("Please enter a valid email", false), ("secret", true), ("Your passwords do not match", false)],
            Fields());
        Assert.Empty(app.WebCalls);

        // Typing replaces the message and brings the mask back.
        app.Type(RegistrationPopup.ConfirmationField, "secret");
        Assert.Equal(("secret", true), Fields().Last());
    }

    public void Dispose()
    {
        app.Dispose();
        Directory.Delete(home, recursive: true);
    }

    private IEnumerable<(string, bool)> Fields() =>
        app.Scene.All<InputField>().Select(field => (field.Text, field.Masked));

    /// <summary>
    /// Opening the main menu first makes this work from the lobby and the settings alike.
    /// </summary>
    private void PlayOnline()
    {
        app.Open(SceneNames.MainMenu);
        app.Click(MainMenuView.MultiplayerButton);
        app.Run(100);
    }
}
