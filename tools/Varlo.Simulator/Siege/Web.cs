using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Varlo.Rooms.Protocol;

namespace Varlo.Simulator.Siege;

/// <summary>Requests as a script sends them: from any address that a proxy on the server's machine would name.</summary>
internal sealed class Web(Uri server) : IDisposable
{
    public const string ForwardedFor = "X-Forwarded-For";

    private readonly HttpClient http = new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = 256,
        PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
    })
    {
        BaseAddress = server,
        Timeout = TimeSpan.FromSeconds(10),
    };

    public Uri Server => server;

    public async Task<HttpResponseMessage> Send(
        HttpMethod method, string path, HttpContent? content, string? from = null, string? token = null,
        CancellationToken cancel = default)
    {
        using var request = new HttpRequestMessage(method, path) { Content = content };
        if (from is not null)
            request.Headers.Add(ForwardedFor, from);
        if (token is not null)
            request.Headers.Authorization = new("Bearer", token);
        return await http.SendAsync(request, cancel).ConfigureAwait(false);
    }

    /// <summary>Posts a form to the account service and gives its JSON reply; null where it gave none.</summary>
    public async Task<JsonElement?> Account(
        IEnumerable<KeyValuePair<string, string>> fields, string from, CancellationToken cancel = default)
    {
        using var reply = await Send(
            HttpMethod.Post, "controller.php", new FormUrlEncodedContent(fields), from, cancel: cancel).ConfigureAwait(false);
        if (!reply.IsSuccessStatusCode)
            return null;
        return JsonSerializer.Deserialize<JsonElement>(await reply.Content.ReadAsStringAsync(cancel).ConfigureAwait(false));
    }

    /// <summary>Logs in with a password and gives the token, or null where the service said no.</summary>
    public async Task<string?> LogIn(string name, string password, string from, CancellationToken cancel = default)
    {
        var reply = await Account(
            [new("action", "login"), new("username", name), new("password", password)], from, cancel).ConfigureAwait(false);
        return reply is { ValueKind: JsonValueKind.Object } record && record.TryGetProperty("token", out var token)
            ? token.GetString()
            : null;
    }

    public Task<JsonElement?> LogOut(string token, string from) =>
        Account([new("action", "logout"), new("token", token)], from);

    public Task<JsonElement?> Delete(string name, string password, string from) =>
        Account([new("action", "deleteUser"), new("username", name), new("password", password)], from);

    public async Task<HttpStatusCode> Status(
        HttpMethod method, string path, HttpContent? content = null, string? from = null, string? token = null,
        CancellationToken cancel = default)
    {
        using var reply = await Send(method, path, content, from, token, cancel).ConfigureAwait(false);
        return reply.StatusCode;
    }

    /// <summary>A relay connection as the game opens one, without a negotiation.</summary>
    public HubConnection Relay(string token, string from) => new HubConnectionBuilder()
        .WithUrl(new Uri(server, RelayEndpoint.Path), options =>
        {
            options.Transports = HttpTransportType.WebSockets;
            options.SkipNegotiation = true;
            options.Headers["Authorization"] = $"Bearer {token}";
            options.Headers[ForwardedFor] = from;
        })
        .AddMessagePackProtocol()
        .Build();

    public void Dispose() => http.Dispose();
}
