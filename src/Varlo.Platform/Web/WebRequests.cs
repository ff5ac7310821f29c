using Varlo.Platform.Loop;
using Varlo.Platform.Storage;

namespace Varlo.Platform.Web;

/// <summary>
/// Requests to the configured servers, by relative path, with the stored token attached. Each ends on the loop within
/// the time limit. A failure is a <see cref="WebReply"/> like any other; only a cancelled token throws.
/// </summary>
public sealed class WebRequests(
    GameLoop loop, IWebTransport transport, ServerAddresses addresses, StoredSettings settings)
{
    public const int LimitMilliseconds = 15_000;

    private readonly HashSet<Uri> silentServers = [];
    private readonly List<string> heldLogins = [];

    /// <summary>
    /// Keeps the stored login, or that of another hold, for posts that must be heard under it however long that takes
    /// and whoever logs in meanwhile. The server turns away whatever comes under a login that it has ended, so a logout
    /// waits for as long as anything holds its login (<see cref="IsHeld"/>).
    /// </summary>
    public LoginHold HoldLogin(LoginHold? sameAs = null)
    {
        var token = sameAs?.Token ?? settings.GetString(StoredSettings.TokenKey);
        heldLogins.Add(token);
        return new LoginHold(token, () => heldLogins.Remove(token));
    }

    public bool IsHeld(string token) => heldLogins.Contains(token);

    public Task<WebReply> Get(string path, CancellationToken token = default) =>
        Send(addresses.GameData, path, null, token);

    /// <summary>A GET whose query values are escaped here.</summary>
    public Task<WebReply> Get(
        string path, IEnumerable<(string Name, string Value)> query, CancellationToken token = default)
    {
        var pairs = query.Select(pair => $"{pair.Name}={Uri.EscapeDataString(pair.Value)}");
        return Get($"{path}?{string.Join('&', pairs)}", token);
    }

    public Task<WebReply> PostJson(string path, string json, CancellationToken token = default) =>
        Send(addresses.GameData, path, new JsonBody(json), token);

    /// <summary>A post under the held login, whatever login is stored by now.</summary>
    public Task<WebReply> PostJson(string path, string json, LoginHold login) =>
        Send(addresses.GameData, path, new JsonBody(json), default, login.Token);

    public Task<WebReply> PostFile(
        string path, WebFile file, IReadOnlyList<(string Name, string Value)> fields,
        CancellationToken token = default) =>
        Send(addresses.GameData, path, new FormBody(fields, file), token);

    /// <summary>A form post to the account service.</summary>
    public Task<WebReply> PostForm(
        string path, IReadOnlyList<(string Name, string Value)> fields, CancellationToken token = default) =>
        Send(addresses.Accounts, path, new FormBody(fields), token);

    private async Task<WebReply> Send(
        Uri server, string path, WebBody? body, CancellationToken token, string? login = null)
    {
        token.ThrowIfCancellationRequested();
        // A server that may not be spoken to is as good as silent, and worth saying once like one.
        if (!ServerAddresses.IsSafe(server))
            return Heard(server, WebReply.Unanswered($"{server} is neither https nor on this machine"));
        if (!Uri.TryCreate(server, path, out var address) || !server.IsBaseOf(address))
            return WebReply.Unanswered($"{path} leads away from the server");

        WebReply? reply = null;
        var call = new WebCall(address, body, login ?? settings.GetString(StoredSettings.TokenKey));

        // The caller's token only ends the wait: a log that is sent while its scene closes must still arrive.
        var abandoned = new CancellationTokenSource();
        transport.Send(call, answer => loop.Post(() => reply = answer), abandoned.Token);
        if (!await loop.Until(() => reply is not null, LimitMilliseconds, token))
            abandoned.Cancel();
        return Heard(server, reply ?? WebReply.Unanswered("The request timed out"));
    }

    private WebReply Heard(Uri server, WebReply reply)
    {
        if (!reply.IsConnectionError)
            silentServers.Remove(server);
        else
            reply.BeginsSilence = silentServers.Add(server);
        return reply;
    }
}
