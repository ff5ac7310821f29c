/*
 * Checks what the account client answers, and what it leaves in the settings, when the server
 * accepts, refuses, sends nonsense or is not there. Each test sets app.Server to a function from
 * call to reply, starts a client method on the app's loop, and then has to run that loop, since
 * nothing proceeds between runs. Await bundles these steps for calls that end in a LoginResponse.
 * LogOut only starts a logout, so its callers choose how long to run and whether the server
 * answers by then.
 */
using Varlo.Game.Shell.Accounts;
using Varlo.Platform.Web;
using VarloServer;

namespace Varlo.Game.Tests.Shell;

public sealed class AccountClientTests : IDisposable
{
    private const string Down = "No Network Connection";
    /// <summary>
    /// The first test compares its reply with this constant to tell whether an account came back,
    /// so a row that expects a stored login must use exactly this text.
    /// </summary>
    private const string Login =
        """{"token":"new","username":"Anna","id":"11","level":"1","points":100,"levels":[],"a_version":300.1}""";

    /// <summary>
    /// xUnit creates the class anew for each row of a theory, so no settings or pending calls carry
    /// over from one case to the next.
    /// </summary>
    private readonly TestApp app = new();

    /// <summary>
    /// With status 200, a title is a refusal of the token, which is then removed. The same title
    /// with status 500 leaves "old" in place, as do unreadable replies and silence, so a troubled
    /// server logs nobody out.
    /// </summary>
    [Theory]
    [InlineData(200, Login, "300.1", null, null, "old")]
    [InlineData(200, Login, "291", "to old version", "to old version", "old")]
    [InlineData(200, Login, "290", "not playable online", "to old version", "old")]
    [InlineData(200, Login, "50", "not playable online", "not playable online", "old")]
    [InlineData(200, Login, "1.2.3", Down, Down, "old")]
    [InlineData(200, """{"title":"x","detail":""}""", "1", "x", "x", "")]
    [InlineData(500, """{"title":"x","detail":"y"}""", "1", "x", Down, "old")]
    [InlineData(429, """{"Error":"busy"}""", "1", "", Down, "old")]
    [InlineData(200, "{}", "1", Down, Down, "old")] // no account, so no login
    [InlineData(200, "<html>", "1", Down, Down, "old")]
    [InlineData(0, "", "1", Down, Down, "old")]
    public void A_reply_decides_the_login_and_whether_the_token_is_kept(
        int status, string reply, string version, string? byPassword, string? byToken, string tokenAfterTokenLogin)
    {
        app.Server = _ => new WebReply(status, reply);
        app.Settings.SetString(SettingKeys.Token, "old");
        var client = new Client(app.Device.Loop, app.Device.Web, app.Settings, version);

        // The token login has to come first: a password login that brings an account stores "new",
        // which would hide whether "old" had been kept.
        Assert.Equal(byToken, Await(() => client.LoginTokenAsync("old")).Error?.title);
        Assert.Equal(tokenAfterTokenLogin, app.Settings.GetString(SettingKeys.Token));
        Assert.Equal(byPassword, Await(() => client.LoginAsync("Anna", "secret")).Error?.title);
        // An account in the reply is stored even where the version is refused: the row with
        // "1.2.3" reports Down for both logins, yet ends with "new" and "11". Without an account
        // the token stays as the token login left it, and no user id is stored.
        Assert.Equal(reply == Login ? ("new", "11") : (tokenAfterTokenLogin, ""),
            (app.Settings.GetString(SettingKeys.Token), app.Settings.GetString(SettingKeys.UserId)));
    }

    /// <summary>
    /// JSON counts as an answer even if it has no title: the 413 row gives an empty title and
    /// detail. Only HTML or no reply at all gives Down with its fixed detail.
    /// </summary>
    [Theory]
    [InlineData(503, """{"title":"Busy"}""", "Busy", "")]
    [InlineData(413, """{"Error":"The body is too large"}""", "", "")]
    [InlineData(400, """{"title":"x","detail":"y"}""", "x", "y")]
    [InlineData(502, "<html>", Down, "Can't connect to the Server.")]
    [InlineData(0, "", Down, "Can't connect to the Server.")]
    public void An_error_status_refuses_with_what_the_server_said_and_only_no_answer_means_that_it_is_down(
        int status, string reply, string title, string detail)
    {
        app.Server = _ => new WebReply(status, reply);
        var client = new Client(app.Device.Loop, app.Device.Web, app.Settings, "1");
        RegistrationResponse? registration = null;
        // Await is typed for LoginResponse, so the registration is started and awaited by hand in
        // the same way.
        app.Device.Loop.Start(async () => registration = await client.RegisterAsync("a@b.example", "Anna", "secret"));
        app.RunUntil(() => registration is not null);

        ErrorResponse expected = new(title, detail);
        Assert.Equal(expected, registration!.Error);
        Assert.Equal(expected, Await(() => client.DeleteUser("Anna", "secret")).Error);
        Assert.Equal(expected, Await(() => client.LoginAsync("Anna", "secret")).Error);
    }

    [Fact]
    public void A_logout_that_finds_no_server_is_sent_once_it_answers_at_this_start_or_the_next()
    {
        // Both apps below report to this one list, so it shows the order of the logouts across the
        // restart and would also show one sent twice.
        List<string> ended = [];
        WebReply Answering(WebCall call)
        {
            if (call.Body is FormBody { Fields: [("action", "logout"), ("token", var token)] })
                ended.Add(token);
            return new WebReply(200, "{}");
        }

        app.Server = _ => WebReply.Unanswered("no server");
        LogOut(app, "first");
        app.Run(10 * 60_000);
        // The player is logged out locally although the server has heard nothing for ten minutes.
        Assert.False(app.Settings.HasKey(SettingKeys.Token));
        app.Server = Answering;
        app.Run(10 * 60_000);
        Assert.Equal(["first"], ended);

        app.Server = _ => WebReply.Unanswered("no server");
        LogOut(app, "second");
        app.Run(1_000);
        // The new app gets the old one's disk and so finds the pending logout there. The old app
        // is not run again, so "second" can only come from this start.
        using var restarted = new TestApp(disk: app.Disk) { Server = Answering };
        restarted.Launch();
        restarted.Run(1_000);
        Assert.Equal(["first", "second"], ended);
        Assert.False(restarted.Settings.HasKey(SettingKeys.PendingLogouts));
    }

    /// <summary>
    /// A hold released after 60,000 ms lets the logout through at minute 1. With null it is never
    /// released, so twenty minutes pass without a logout and the token stays in PendingLogouts.
    /// </summary>
    [Theory]
    [InlineData(60_000, 1)]
    [InlineData(null, null)] // kept for the next start, which has no result left to wait for
    public void A_logout_reaches_the_server_only_once_the_results_held_under_its_login_are_answered(
        int? answeredAfter, int? minutesToLogout)
    {
        TimeSpan? ended = null;
        app.Server = call =>
        {
            // The assignment keeps the time of the first logout, so a repeated one could not shift
            // the measurement.
            if (call.Body is FormBody { Fields: [("action", "logout"), ("token", "held")] })
                ended ??= app.Device.Loop.Elapsed;
            return new WebReply(200, "{}");
        };
        app.Settings.SetString(SettingKeys.Token, "another");
        // This hold is taken while another token is stored and lasts to the end of the test. It
        // must not delay the logout of "held".
        using var another = app.Device.Web.HoldLogin();
        app.Settings.SetString(SettingKeys.Token, "held");
        // There is no using here, because the release is the event under test and must not happen
        // at all in the null case.
        var result = app.Device.Web.HoldLogin();
        var start = app.Device.Loop.Elapsed;

        app.Device.Loop.Start(new Client(app.Device).LogoutAsync);
        if (answeredAfter is { } pause)
            app.Device.Loop.After(pause, result.Dispose);
        app.Run(20 * 60_000);

        // If no logout came, the subtraction gives null, the pattern does not match, and null is
        // compared with null.
        Assert.Equal(minutesToLogout, (ended - start)?.TotalMinutes is { } minutes ? (int?)Math.Round(minutes, 2) : null);
        Assert.Equal(minutesToLogout is null, app.Settings.HasKey(SettingKeys.PendingLogouts));
    }

    [Theory]
    [InlineData("Anna.B+varlo@Mail.Example", true)]
    [InlineData("\"anna b\"@mail.example", true)]
    [InlineData(".anna@mail.example", false)]
    [InlineData("anna.@mail.example", false)]
    [InlineData("an..na@mail.example", false)]
    [InlineData("anna@example", false)]
    public void An_address_is_checked_by_its_form(string email, bool isValid) =>
        Assert.Equal(isValid, RegistrationPopup.IsValidEmail(email));

    public void Dispose() => app.Dispose();

    private static void LogOut(TestApp app, string token)
    {
        // LogoutAsync takes no token, so the one to end has to be in the settings before it
        // starts.
        app.Settings.SetString(SettingKeys.Token, token);
        app.Device.Loop.Start(new Client(app.Device).LogoutAsync);
    }

    /// <summary>
    /// Takes a function rather than a task so that the call itself begins on the app's loop.
    /// RunUntil then drives the loop until the continuation has stored the response.
    /// </summary>
    private LoginResponse Await(Func<Task<LoginResponse>> call)
    {
        LoginResponse? response = null;
        app.Device.Loop.Start(async () => response = await call());
        app.RunUntil(() => response is not null);
        return response!;
    }
}
