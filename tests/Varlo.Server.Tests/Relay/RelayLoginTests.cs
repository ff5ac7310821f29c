using System.Security.Claims;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Connections.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.SignalR;
using Varlo.Rooms.Protocol;
using Varlo.Server.Relay;

namespace Varlo.Server.Tests.Relay;

public sealed class RelayLoginTests
{
    [Fact]
    public void A_player_at_the_tables_keeps_a_short_login_for_as_long_as_the_line_is_used()
    {
        using var host = new TestBackend(unusedTokenDays: 1.0 / 24);
        host.Account("register", "Anna");
        var token = $"{host.Account("login", "Anna")["token"]}";
        var hub = new RelayHub(new SharedRelay(new RankedTables(host.Database, host.Options)), host.Backend)
        {
            Context = new Line(token),
            Clients = new Caller(),
        };
        hub.OnConnectedAsync();

        // Life signs every three seconds, for three hours of tables without a single web request.
        for (var seconds = 0; seconds < 3 * 60 * 60; seconds += 3)
        {
            host.Clock.Advance(TimeSpan.FromSeconds(3));
            hub.Ask([new KeepAlive()]);
        }

        Assert.NotNull(host.Backend.Identify(token));
        host.Clock.Advance(TimeSpan.FromHours(1));
        Assert.Null(host.Backend.Identify(token));
    }

    /// <summary>One connection to the hub as the framework hands it over, with the login in its header.</summary>
    private sealed class Line : HubCallerContext
    {
        private readonly FeatureCollection features = new();

        public Line(string token)
        {
            var http = new DefaultHttpContext();
            http.Request.Headers.Authorization = $"Bearer {token}";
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

    /// <summary>The one client that the hub speaks to, which hears and answers nothing.</summary>
    private sealed class Caller : IHubCallerClients, ISingleClientProxy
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

        public Task SendCoreAsync(string method, object?[] args, CancellationToken cancellationToken = default) =>
            Task.CompletedTask;

        public Task<T> InvokeCoreAsync<T>(string method, object?[] args, CancellationToken cancellationToken = default) =>
            throw new NotSupportedException();
    }
}
