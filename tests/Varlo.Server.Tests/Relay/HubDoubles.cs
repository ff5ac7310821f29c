using System.Net;
using System.Security.Claims;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Connections.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.SignalR;
using Varlo.Rooms.Protocol;

namespace Varlo.Server.Tests.Relay;

/// <summary>One connection to the hub as the framework hands it over, with the login in its header.</summary>
internal sealed class HubLine : HubCallerContext
{
    private readonly FeatureCollection features = new();

    /// <param name="address">The address that the web server saw, if any.</param>
    public HubLine(string token, string? address = null)
    {
        var http = new DefaultHttpContext();
        http.Request.Headers.Authorization = $"Bearer {token}";
        if (address is not null)
            http.Connection.RemoteIpAddress = IPAddress.Parse(address);
        features.Set<IHttpContextFeature>(new HttpContextFeature { HttpContext = http });
    }

    public override string ConnectionId => "line";

    public override string? UserIdentifier => null;

    public override ClaimsPrincipal? User => null;

    public override IDictionary<object, object?> Items { get; } = new Dictionary<object, object?>();

    public override IFeatureCollection Features => features;

    public override CancellationToken ConnectionAborted => CancellationToken.None;

    public override void Abort()
    {
    }

    private sealed class HttpContextFeature : IHttpContextFeature
    {
        public HttpContext? HttpContext { get; set; }
    }
}

/// <summary>The one client that the hub speaks to, which hands the notices it is sent to whoever listens.</summary>
internal sealed class HubCaller(Action<Notice[]>? hears = null) : IHubCallerClients, ISingleClientProxy
{
    ISingleClientProxy IHubCallerClients.Caller => this;

    IClientProxy IHubCallerClients<IClientProxy>.Caller => this;

    public IClientProxy Others => throw new NotSupportedException();

    public IClientProxy All => throw new NotSupportedException();

    public IClientProxy AllExcept(IReadOnlyList<string> excludedConnectionIds) => throw new NotSupportedException();

    public IClientProxy Client(string connectionId) => throw new NotSupportedException();

    public IClientProxy Clients(IReadOnlyList<string> connectionIds) => throw new NotSupportedException();

    public IClientProxy Group(string groupName) => throw new NotSupportedException();

    public IClientProxy GroupExcept(string groupName, IReadOnlyList<string> excludedConnectionIds) =>
        throw new NotSupportedException();

    public IClientProxy Groups(IReadOnlyList<string> groupNames) => throw new NotSupportedException();

    public IClientProxy OthersInGroup(string groupName) => throw new NotSupportedException();

    public IClientProxy User(string userId) => throw new NotSupportedException();

    public IClientProxy Users(IReadOnlyList<string> userIds) => throw new NotSupportedException();

    public Task SendCoreAsync(string method, object?[] args, CancellationToken cancellationToken = default)
    {
        hears?.Invoke((Notice[])args[0]!);
        return Task.CompletedTask;
    }

    public Task<T> InvokeCoreAsync<T>(string method, object?[] args, CancellationToken cancellationToken = default) =>
        throw new NotSupportedException();
}
