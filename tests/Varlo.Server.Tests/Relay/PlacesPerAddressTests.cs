using System.Net;
using System.Security.Claims;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Connections.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.SignalR;
using Varlo.Rooms;
using Varlo.Rooms.Protocol;
using Varlo.Server.Relay;

namespace Varlo.Server.Tests.Relay;

/// <summary>What the accounts of one machine can take of the rooms that everybody shares.</summary>
public sealed class PlacesPerAddressTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly TestBackend host = new();
    private readonly SharedRelay relay;
    private int accounts;

    public PlacesPerAddressTests() =>
        relay = new SharedRelay(new RankedTables(host.Database, host.Options), options: host.Options);

    [Fact]
    public void A_stranger_s_accounts_from_a_few_addresses_leave_the_public_room_open_to_everybody_else()
    {
        // Every place of the room, from three machines, as a stranger with a script took them.
        var strangers = Enumerable.Range(0, 50).Select(each => Enter("Lobby1000", $"203.0.113.{each % 3}")).ToList();
        var honest = Enter("Lobby1000", "198.51.100.7");

        Assert.Null(honest.Heard<JoinFailed>());
        Assert.NotNull(honest.Heard<Joined>());

        // Those beyond each machine's share hear what a full room says.
        Assert.Equal(3 * host.Options.PlacesPerAddress, strangers.Count(line => line.Heard<Joined>() is not null));
        Assert.All(
            strangers.Where(line => line.Heard<Joined>() is null),
            line => Assert.Equal(new JoinFailed(JoinFailure.RoomFull), line.Heard<JoinFailed>()));
    }

    [Theory]
    [InlineData("Table_a", 4, 4)] // a household may fill a ranked table
    [InlineData("prv_family", 12, 12)] // and a private room holds what its host allows
    [InlineData("Lobby1000", 12, 8)] // but takes no more than a household's share of the public room
    public void One_address_holds_the_places_that_a_household_needs(string room, int players, int admitted)
    {
        var lines = Enumerable.Range(0, players).Select(_ => Enter(room, "203.0.113.9")).ToList();

        Assert.Equal(admitted, lines.Count(line => line.Heard<Joined>() is not null));
    }

    [Fact]
    public void A_place_taken_from_one_address_counts_there_when_its_player_comes_back_from_another()
    {
        var first = Enumerable.Range(0, host.Options.PlacesPerAddress).Select(_ => Enter("Lobby1000", "203.0.113.1")).ToList();

        // Each goes and comes back to its place through another machine: the first machine's share stays taken.
        foreach (var line in first)
        {
            line.Hub.OnDisconnectedAsync(null);
            var back = new Line(relay, host.Backend, line.Token, "203.0.113.2");
            back.Hub.Ask([new Rejoin("Lobby1000")]);
            Assert.NotNull(back.Heard<Joined>());
        }

        Assert.Equal(new JoinFailed(JoinFailure.RoomFull), Enter("Lobby1000", "203.0.113.1").Heard<JoinFailed>());
    }

    public void Dispose()
    {
        relay.Dispose();
        host.Dispose();
    }

    private Line Enter(string room, string address)
    {
        var line = new Line(relay, host.Backend, host.Backend.Enrol($"player{++accounts}", "a password"), address);
        line.Hub.Ask([new JoinOrCreate(room, new RoomOptions())]);
        line.Answered();
        return line;
    }

    /// <summary>One device's connection to the hub, from the address that the web server saw, and what it heard.</summary>
    private sealed class Line
    {
        private readonly List<Notice> heard = [];
        private RelayHub? hub;

        private readonly SharedRelay relay;
        private readonly Backend backend;
        private readonly string address;

        public Line(SharedRelay relay, Backend backend, string token, string address)
        {
            (this.relay, this.backend, this.address) = (relay, backend, address);
            Token = token;
        }

        public string Token { get; }

        public RelayHub Hub => hub ??= Connected();

        /// <summary>Waits until the relay has answered a join, one way or the other.</summary>
        public void Answered() => Assert.True(
            SpinWait.SpinUntil(
                () =>
                {
                    lock (heard)
                        return heard.Exists(notice => notice is Joined or JoinFailed);
                },
                Patience),
            "The join was not answered.");

        /// <summary>The last notice of the kind that it heard, once the relay has answered its join.</summary>
        public T? Heard<T>()
            where T : Notice
        {
            Answered();
            lock (heard)
                return heard.OfType<T>().LastOrDefault();
        }

        private RelayHub Connected()
        {
            var connected = new RelayHub(relay, backend) { Context = new Context(Token, address), Clients = new Caller(this) };
            connected.OnConnectedAsync();
            return connected;
        }

        private sealed class Context : HubCallerContext
        {
            private readonly FeatureCollection features = new();

            public Context(string token, string address)
            {
                var http = new DefaultHttpContext();
                http.Request.Headers.Authorization = $"Bearer {token}";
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

        /// <summary>The one client that the hub speaks to, which keeps what it hears.</summary>
        private sealed class Caller(Line line) : IHubCallerClients, ISingleClientProxy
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
                lock (line.heard)
                    line.heard.AddRange((Notice[])args[0]!);
                return Task.CompletedTask;
            }

            public Task<T> InvokeCoreAsync<T>(string method, object?[] args, CancellationToken cancellationToken = default) =>
                throw new NotSupportedException();
        }
    }
}
