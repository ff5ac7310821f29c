using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Varlo.Platform.Multiplayer;
using Varlo.Rooms;
using Varlo.Rooms.Protocol;
using Varlo.Server.Web;
using Varlo.Simulator;

namespace Varlo.Server.Tests.Relay;

/// <summary>What one machine's connections can take from the real server, in a process of its own.</summary>
public sealed class ConnectionBoundTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly DirectoryInfo home = Directory.CreateTempSubdirectory("varlo-bounds-");
    private readonly Dictionary<string, string> tokens;

    public ConnectionBoundTests()
    {
        using var database = ServerDatabase.Open(home.FullName);
        var backend = new Backend(database, new BackendOptions { HashIterations = 1 });
        tokens = new[] { "ann", "bob" }.ToDictionary(name => name, name => backend.Enrol(name, "a password"));
    }

    [Fact]
    public async Task One_address_holds_a_bounded_number_of_relay_connections_and_others_still_get_theirs()
    {
        using var server = new ServerProcess(home.FullName);
        using var ann = Join(server, "ann");
        var held = new List<ClientWebSocket>();
        try
        {
            // Sockets that never say hello, each held until the relay gives up on its handshake, each with a login of
            // its own.
            for (var socket = 1; socket < ConnectionBounds.RelayConnectionsPerAddress; socket++)
                held.Add(await Upgrade(server, from: null, token: $"guessed {socket}"));

            var refused = await Assert.ThrowsAsync<WebSocketException>(() => Upgrade(server, from: null, token: "guessed"));
            Assert.Contains("429", refused.Message, StringComparison.Ordinal);
            held.Add(await Upgrade(server, from: "198.51.100.7"));

            ann.Send(new Ping(1, SilenceLimitMs: 10_000));
            Assert.IsType<Pong>(Hearing.Until<Pong>(ann)[^1]);
        }
        finally
        {
            held.ForEach(socket => socket.Dispose());
        }
    }

    [Fact]
    public async Task One_login_holds_a_bounded_number_of_relay_sockets_from_however_many_addresses()
    {
        using var server = new ServerProcess(home.FullName);
        var held = new List<ClientWebSocket>();
        try
        {
            // Each is held until the relay gives up on its handshake, or on the one that it ended, until it has gone.
            for (var socket = 0; socket < ConnectionBounds.RelayConnectionsPerLogin; socket++)
                held.Add(await Upgrade(server, from: $"198.51.100.{socket}", tokens["ann"]));

            var refused = await Assert.ThrowsAsync<WebSocketException>(
                () => Upgrade(server, from: "198.51.100.200", tokens["ann"]));
            Assert.Contains("429", refused.Message, StringComparison.Ordinal);
            held.Add(await Upgrade(server, from: "198.51.100.201", tokens["bob"]));
        }
        finally
        {
            held.ForEach(socket => socket.Dispose());
        }
    }

    [Fact]
    public void A_server_at_its_file_limit_turns_new_connections_away_and_serves_those_it_has()
    {
        const int Files = 2048;
        using var server = ServerProcess.WithFileLimit(home.FullName, Files);
        using IRelayLink ann = Join(server, "ann"), bob = Join(server, "bob");
        var flood = new List<Socket>();
        try
        {
            // Half of them idle, half of them WebSockets that never say hello, each from an address and with a login
            // of its own, as a proxy on this machine would say.
            for (var socket = 0; socket < Files + 100; socket++)
            {
                var each = new Socket(SocketType.Stream, ProtocolType.Tcp);
                each.Connect(IPAddress.Loopback, server.Address.Port);
                if (socket % 2 == 1)
                    each.Send(Encoding.ASCII.GetBytes(UpgradeFrom(new IPAddress([10, 0, (byte)(socket >> 8), (byte)socket]), $"{socket}")));
                flood.Add(each);
            }

            // Each of them has been taken in or turned away by now.
            Thread.Sleep(TimeSpan.FromSeconds(3));
            ann.Send(new Call("Still", [], CallTarget.Others));
            bob.Send(new Ping(1, SilenceLimitMs: 10_000));
            Assert.IsType<Pong>(Hearing.Until<Pong>(bob)[^1]);
            Assert.False(server.HasExited, server.Output);
        }
        finally
        {
            flood.ForEach(socket => socket.Dispose());
        }

        using var http = new HttpClient { BaseAddress = server.Address };
        var version = SpinWait.SpinUntil(
            () => http.PostAsync("controller.php", new FormUrlEncodedContent([new("action", "version")])).Result.IsSuccessStatusCode,
            Patience);
        Assert.True(version, "The server did not answer after the flood.");
    }

    [Fact]
    public void One_machine_that_holds_idle_connections_keeps_nobody_else_from_the_web_paths()
    {
        const int Files = 2048;
        using var server = ServerProcess.WithFileLimit(home.FullName, Files);
        var idle = new List<Socket>();
        try
        {
            // More than the web server admits of all callers, none of them saying a word.
            for (var socket = 0; socket < Files / 2 + 100; socket++)
                idle.Add(From(IPAddress.Parse("127.0.0.2"), server));
            Thread.Sleep(TimeSpan.FromSeconds(1));

            using var other = From(IPAddress.Parse("127.0.0.3"), server);
            const string Version = "action=version";
            other.Send(Encoding.ASCII.GetBytes(
                "POST /controller.php HTTP/1.1\r\nHost: localhost\r\nConnection: close\r\n"
                + $"Content-Type: application/x-www-form-urlencoded\r\nContent-Length: {Version.Length}\r\n\r\n{Version}"));
            using var reply = new StreamReader(new NetworkStream(other));
            Assert.Equal("HTTP/1.1 200 OK", reply.ReadLine());
        }
        finally
        {
            idle.ForEach(socket => socket.Dispose());
        }
    }

    public void Dispose() => home.Delete(recursive: true);

    private static Socket From(IPAddress source, ServerProcess server)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { ReceiveTimeout = (int)Patience.TotalMilliseconds };
        socket.Bind(new IPEndPoint(source, 0));
        try
        {
            socket.Connect(IPAddress.Loopback, server.Address.Port);
        }
        catch (SocketException reset) when (reset.SocketErrorCode == SocketError.ConnectionReset)
        {
            // The server closes a connection beyond an address's bound as soon as it has it, and on a busy machine
            // that can come before this side has heard that it was made: a closed socket of the flood all the same.
        }

        return socket;
    }

    private static string UpgradeFrom(IPAddress caller, string token) =>
        $"GET /{RelayEndpoint.Path} HTTP/1.1\r\nHost: localhost\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n"
        + $"Sec-WebSocket-Key: {Convert.ToBase64String(new byte[16])}\r\nSec-WebSocket-Version: 13\r\n"
        + $"X-Forwarded-For: {caller}\r\nAuthorization: Bearer {token}\r\n\r\n";

    private static async Task<ClientWebSocket> Upgrade(ServerProcess server, string? from, string? token = null)
    {
        var socket = new ClientWebSocket();
        if (from is not null)
            socket.Options.SetRequestHeader("X-Forwarded-For", from);
        if (token is not null)
            socket.Options.SetRequestHeader("Authorization", $"Bearer {token}");
        using var patience = new CancellationTokenSource(Patience);
        await socket.ConnectAsync(
            new UriBuilder(server.Address) { Scheme = "ws", Path = RelayEndpoint.Path }.Uri, patience.Token);
        return socket;
    }

    private IRelayLink Join(ServerProcess server, string name)
    {
        var link = SignalRLink.To(server.Address)(tokens[name]);
        link.Send(new JoinOrCreate("bounded", new RoomOptions()));
        Assert.IsType<Joined>(Hearing.Until<Joined>(link)[^1]);
        return link;
    }
}
