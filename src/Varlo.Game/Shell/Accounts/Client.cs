using System.Globalization;
using System.Text.Json;
using Varlo.Game;
using Varlo.Game.Records;
using Varlo.Platform.Loop;
using Varlo.Platform.Storage;
using Varlo.Platform.Web;

namespace VarloServer;

/// <summary>The account service as the app sees it. A login leaves the account in the stored settings.</summary>
/// <param name="rating">
/// Told of the points that a login stores: a match's rating that the server gives meanwhile may be newer or older.
/// </param>
public sealed class Client(
    GameLoop loop, WebRequests web, StoredSettings settings, string appVersion, OwnRating? rating = null)
{
    private const string Controller = "controller.php";

    // How far the app may lag behind before it is told that it cannot play online at all.
    private const int LoginMargin = 10;
    private const int TokenMargin = 250;

    // A logout, or a question about the rating, that the server did not hear is sent again after this pause, which
    // doubles up to the longest.
    private const int FirstResendPauseMs = 5_000;
    private const int LongestResendPauseMs = 300_000;

    public Client(Device device)
        : this(device.Loop, device.Web, device.Settings, device.Version, device.Rating)
    {
    }

    private string[] PendingLogouts
    {
        get => settings.GetString(SettingKeys.PendingLogouts).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        set
        {
            if (value.Length > 0)
                settings.SetString(SettingKeys.PendingLogouts, string.Join(' ', value));
            else
                settings.DeleteKey(SettingKeys.PendingLogouts);
        }
    }

    public async Task<LoginResponse> LoginAsync(string username, string password, CancellationToken cancel = default)
    {
        var question = new object();
        using var asking = rating?.Await(question);
        var reply = await web.PostForm(
            Controller, [("action", "login"), ("username", username), ("password", password)], cancel);
        if (RefusalIn(reply) is { } refusal)
            return new LoginResponse(refusal);
        if (Read<LoginOkResponse>(reply) is not { token.Length: > 0, id: not null } login)
            return new LoginResponse(ErrorResponse.ServerDown);

        settings.SetString(SettingKeys.Token, login.token);
        return Admit(login, LoginMargin, question);
    }

    public async Task<LoginResponse> LoginTokenAsync(string token, CancellationToken cancel = default)
    {
        var question = new object();
        using var asking = rating?.Await(question);
        var reply = await web.PostForm(Controller, [("action", "token"), ("token", token)], cancel);

        // Only the server's own refusal ends the stored login, never a failure on the way.
        if (reply.IsSuccess && Read<ErrorResponse>(reply) is { detail: not null } refusal)
        {
            settings.DeleteKey(SettingKeys.Token);
            return new LoginResponse(refusal);
        }

        return reply.IsSuccess && Read<LoginOkResponse>(reply) is { id: not null } login
            ? Admit(login, TokenMargin, question)
            : new LoginResponse(ErrorResponse.ServerDown);
    }

    /// <summary>
    /// Forgets the login here at once, and then tells the server to end its token. Until the server has heard it, the
    /// logout is kept and sent again, in this run and the next: a token that the server never hears of again opens
    /// the account until it runs out. A match's result that is still on its way under the login goes first.
    /// </summary>
    public async Task LogoutAsync()
    {
        var token = settings.GetString(SettingKeys.Token);
        settings.DeleteKey(SettingKeys.Token);
        if (token.Length == 0)
            return;
        PendingLogouts = [.. PendingLogouts, token];
        // The server turns away a match's result that comes under a login that it has ended, so the logout waits for
        // the results still on their way, for as long as they get no answer. A server that answers nothing could not
        // hear the logout either, and one that is still silent when the app closes hears it at the next start, when
        // no result is left to go first.
        await loop.Until(() => !web.IsHeld(token));
        await EndOnServer([token]);
    }

    /// <summary>At the app's start: sends the logouts that an earlier run could not.</summary>
    public Task SendPendingLogoutsAsync() => EndOnServer(PendingLogouts);

    private async Task EndOnServer(IReadOnlyList<string> tokens)
    {
        List<string> unheard = [.. tokens];
        for (var pause = FirstResendPauseMs; unheard.Count > 0; pause = Math.Min(2 * pause, LongestResendPauseMs))
        {
            foreach (var token in unheard.ToList())
            {
                if (!(await web.PostForm(Controller, [("action", "logout"), ("token", token)])).IsSuccess)
                    continue;
                unheard.Remove(token);
                PendingLogouts = [.. PendingLogouts.Where(pending => pending != token)];
            }

            if (unheard.Count > 0)
                await loop.Delay(pause);
        }
    }

    /// <summary>
    /// The login's account as the server holds it now, asked again after a pause until the server answers, without
    /// logging in: null when the server does not know the login.
    /// </summary>
    public async Task<LoginOkResponse?> AccountOf(string token)
    {
        for (var pause = FirstResendPauseMs; ; pause = Math.Min(2 * pause, LongestResendPauseMs))
        {
            var reply = await web.PostForm(Controller, [("action", "token"), ("token", token)]);
            if (reply.IsSuccess)
                return Read<LoginOkResponse>(reply) is { id: not null } account ? account : null;
            await loop.Delay(pause);
        }
    }

    public async Task<RegistrationResponse> RegisterAsync(
        string email, string username, string password, CancellationToken cancel = default) =>
        new(RefusalIn(await web.PostForm(
            Controller,
            [("action", "register"), ("email", email), ("username", username), ("password", password)],
            cancel)));

    public async Task<LoginResponse> DeleteUser(string username, string password, CancellationToken cancel = default) =>
        new(RefusalIn(await web.PostForm(
            Controller, [("action", "deleteUser"), ("username", username), ("password", password)], cancel)));

    /// <summary>False also when the server cannot say.</summary>
    public async Task<bool> IsVersionCurrent(CancellationToken cancel = default)
    {
        var reply = await web.PostForm(Controller, [("action", "version")], cancel);
        return RefusalIn(reply) is null
            && float.TryParse(appVersion, CultureInfo.InvariantCulture, out var version)
            && Read<LoginOkResponse>(reply)?.a_version <= version;
    }

    /// <summary>
    /// A success without a detail refuses nothing. An error status refuses with whatever the server said, however
    /// little; only a reply that is missing or not JSON means that the server is down.
    /// </summary>
    private static ErrorResponse? RefusalIn(WebReply reply) => Read<ErrorResponse>(reply) switch
    {
        null => ErrorResponse.ServerDown,
        { detail: not null } refusal => refusal,
        _ when reply.IsSuccess => null,
        var refusal => new ErrorResponse(refusal.title ?? "", ""),
    };

    private static T? Read<T>(WebReply reply)
        where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(reply.Text, JsonSerializerOptions.Web);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private LoginResponse Admit(LoginOkResponse login, int margin, object question)
    {
        settings.SetString(SettingKeys.UserId, login.id ?? "");
        settings.SetString(SettingKeys.UserName, login.username ?? "");
        settings.SetString(SettingKeys.Level, login.level ?? "");
        settings.SetInt(SettingKeys.Points, login.points);
        rating?.Stored(question);
        settings.SetString(SettingKeys.Levels, JsonSerializer.Serialize(login.levels ?? []));

        if (!float.TryParse(appVersion, CultureInfo.InvariantCulture, out var version))
            return new LoginResponse(ErrorResponse.ServerDown);
        if (version >= login.a_version)
            return new LoginResponse(Error: null);
        return new LoginResponse(
            version < login.a_version - margin ? ErrorResponse.NotPlayable : ErrorResponse.TooOld, login.a_version);
    }
}
