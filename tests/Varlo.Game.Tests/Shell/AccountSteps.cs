/*
 * Steps through the account dialogs of a TestApp by clicks and key presses, shared by tests that
 * need an account. Register strings the others together: it opens the registration from the main
 * menu, fills it in, submits it and closes the welcome. Submit needs an open form, and Dismiss
 * waits for its message before it clicks.
 */
using Varlo.Game.Shell;
using Varlo.Game.Shell.Accounts;
using Varlo.Platform.Web;
using Varlo.Rules;

namespace Varlo.Game.Tests.Shell;

/// <summary>What a player does in the account dialogs.</summary>
internal static class AccountSteps
{
    public const string Password = "correct horse";

    /// <summary>Sends the app's requests to a real server, while the app's clock stands still.</summary>
    public static TestApp Using(this TestApp app, Uri server)
    {
        // Keeps only path and query of the address and puts the given server in front. Waiting for
        // Result blocks the app's thread until the real reply is there, which is why its clock
        // does not move meanwhile.
        app.Server = call =>
        {
            using var transport = new HttpTransport();
            var reply = new TaskCompletionSource<WebReply>();
            transport.Send(new WebCall(new Uri(server, call.Address.PathAndQuery), call.Body, call.BearerToken), reply.SetResult, default);
            return reply.Task.Result;
        };
        return app;
    }

    public static void OpenRegistrationAfter(this TestApp app, int playedRounds)
    {
        // Old rows would count as played rounds, so they go first. A round is one row per seat:
        // with four seats, 3 rounds make 12 rows, and row 5 becomes round 1, player 1.
        app.Device.History.Execute("DELETE FROM RoundPlayerInfo");
        for (var row = 0; row < playedRounds * Seats.Count; row++)
            app.Device.History.Execute("INSERT INTO RoundPlayerInfo (MatchId, RoundNr, PlayerNr) VALUES (1, ?, ?)", row / Seats.Count, row % Seats.Count);
        app.Click(MainMenuView.MultiplayerButton);
        app.Click(LoginPopup.RegistrationButton);
    }

    /// <summary>From the main menu to the login dialog, by way of a new account.</summary>
    public static void Register(this TestApp app, string name, bool dismissWelcome = true)
    {
        app.OpenRegistrationAfter(playedRounds: 4);
        app.Type(RegistrationPopup.EmailField, "player@mail.example");
        app.Type(RegistrationPopup.ConfirmationField, Password);
        // Submit also presses the button, so email and confirmation have to be filled in before.
        app.Submit(name, Password);
        if (dismissWelcome)
            app.Dismiss("AccountCreatedTitle");
    }

    public static void Submit(this TestApp app, string name, string password)
    {
        foreach (var (field, text) in (ReadOnlySpan<(string, string)>)[(AccountForm.UsernameField, name), (AccountForm.PasswordField, password)])
        {
            app.Click(field);
            // Selecting everything makes the typing replace what an earlier, refused attempt left
            // in the field.
            app.Device.Stage.Input.PressKey(Platform.Scenes.Key.SelectAll);
            app.Device.Stage.Input.Type(text);
        }

        app.Click(AccountForm.SubmitButton);
        app.Run(100);
    }

    public static void Dismiss(this TestApp app, string textKey)
    {
        // The message may depend on a reply still under way, so the click has to wait until it
        // shows.
        app.RunUntil(() => app.Shows(app.Device.Texts[textKey]));
        app.Click(AlertPopup.OkButton);
    }
}
