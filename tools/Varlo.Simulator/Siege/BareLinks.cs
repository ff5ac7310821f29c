using System.Buffers;
using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.SignalR.Protocol;
using Varlo.Rooms.Protocol;

namespace Varlo.Simulator.Siege;

/// <summary>
/// Relay connections that only say hello and then stay, each as cheap for the sender as a socket can be, so that one
/// machine can open thousands.
/// </summary>
internal sealed class BareLinks : IAsyncDisposable
{
    private const int AtOnce = 64;

    private static readonly byte[] Handshake = Encoding.UTF8.GetBytes("{\"protocol\":\"messagepack\",\"version\":1}\u001e");

    // The relay ends a connection that asks nothing for longer than it said it would stay silent.
    private static readonly byte[] LongSilence = Frame(new Ping(0, 60_000));
    private static readonly byte[] StillHere = Frame(new KeepAlive());

    private static readonly TimeSpan PingInterval = TimeSpan.FromSeconds(5);

    private readonly Uri address;
    private readonly List<ClientWebSocket> open = [];
    private readonly List<Task> listening = [];
    private readonly Lock gate = new();
    private int closed;
    private int refused;

    public BareLinks(Uri server)
    {
        var relay = new Uri(server, RelayEndpoint.Path);
        address = new UriBuilder(relay) { Scheme = relay.Scheme == "https" ? "wss" : "ws" }.Uri;
    }

    public int Opened
    {
        get
        {
            lock (gate)
                return open.Count;
        }
    }

    /// <summary>Connections that the server closed again.</summary>
    public int Closed => Volatile.Read(ref closed);

    /// <summary>Connections that the server did not take.</summary>
    public int Refused => Volatile.Read(ref refused);

    /// <summary>
    /// Opens up to this many connections, the tokens taking turns, until the time is up. The server keeps a silent one
    /// for half a minute, so they are held with <see cref="Hold"/> after that.
    /// </summary>
    public async Task Open(IReadOnlyList<string> tokens, Func<int, string> from, int count, CancellationToken until)
    {
        var next = -1;
        await Task.WhenAll(Enumerable.Range(0, AtOnce).Select(async _ =>
        {
            for (int number; (number = Interlocked.Increment(ref next)) < count && !until.IsCancellationRequested;)
                await OpenOne(tokens[number % tokens.Count], from(number), until).ConfigureAwait(false);
        })).ConfigureAwait(false);
    }

    /// <summary>Holds what is open, as a player at a table would, until the time is up.</summary>
    public async Task Hold(CancellationToken until)
    {
        using var pings = new PeriodicTimer(PingInterval);
        await KeepAlive(pings, until).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        List<ClientWebSocket> all;
        lock (gate)
            all = [.. open];
        foreach (var socket in all)
            socket.Abort();
        try
        {
            await Task.WhenAll(listening).ConfigureAwait(false);
        }
        catch (Exception ended) when (ended is WebSocketException or OperationCanceledException)
        {
        }

        all.ForEach(socket => socket.Dispose());
    }

    private async Task OpenOne(string token, string from, CancellationToken until)
    {
        var socket = new ClientWebSocket();
        socket.Options.SetRequestHeader("Authorization", $"Bearer {token}");
        socket.Options.SetRequestHeader(Web.ForwardedFor, from);
        socket.Options.KeepAliveInterval = Timeout.InfiniteTimeSpan;
        try
        {
            using var patience = CancellationTokenSource.CreateLinkedTokenSource(until);
            patience.CancelAfter(TimeSpan.FromSeconds(5));
            await socket.ConnectAsync(address, patience.Token).ConfigureAwait(false);
            await socket.SendAsync(Handshake, WebSocketMessageType.Text, true, patience.Token).ConfigureAwait(false);
            await socket.SendAsync(LongSilence, WebSocketMessageType.Binary, true, patience.Token).ConfigureAwait(false);
        }
        catch (Exception turnedAway) when (turnedAway is WebSocketException or OperationCanceledException or IOException)
        {
            Interlocked.Increment(ref refused);
            socket.Dispose();
            return;
        }

        lock (gate)
        {
            open.Add(socket);
            listening.Add(Listen(socket));
        }
    }

    // Reads and forgets whatever the server says, until it closes the connection.
    private async Task Listen(ClientWebSocket socket)
    {
        var buffer = new byte[256];
        try
        {
            while (true)
            {
                var received = await socket.ReceiveAsync(buffer, CancellationToken.None).ConfigureAwait(false);
                if (received.MessageType == WebSocketMessageType.Close)
                    break;
            }
        }
        catch (Exception ended) when (ended is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
        }

        Interlocked.Increment(ref closed);
    }

    private static byte[] Frame(Request request)
    {
        var frame = new ArrayBufferWriter<byte>();
        new MessagePackHubProtocol().WriteMessage(
            new InvocationMessage(RelayEndpoint.Requests, [new[] { request }]), frame);
        return frame.WrittenSpan.ToArray();
    }

    private async Task KeepAlive(PeriodicTimer pings, CancellationToken until)
    {
        try
        {
            while (await pings.WaitForNextTickAsync(until).ConfigureAwait(false))
            {
                List<ClientWebSocket> all;
                lock (gate)
                    all = [.. open];
                foreach (var socket in all.Where(socket => socket.State == WebSocketState.Open))
                {
                    try
                    {
                        await socket.SendAsync(StillHere, WebSocketMessageType.Binary, true, until).ConfigureAwait(false);
                    }
                    catch (Exception ended) when (ended is WebSocketException or ObjectDisposedException or IOException)
                    {
                    }
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}
