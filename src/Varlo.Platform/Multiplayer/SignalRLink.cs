using System.Collections.Concurrent;
using System.Diagnostics;
using System.Threading.Channels;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Varlo.Platform.Web;
using Varlo.Rooms;
using Varlo.Rooms.Protocol;

namespace Varlo.Platform.Multiplayer;

/// <summary>A link over a WebSocket. It works on the thread pool; the loop touches only its two queues.</summary>
public sealed class SignalRLink : IRelayLink
{
    private static readonly TimeSpan KeepAliveInterval = TimeSpan.FromMilliseconds(400);
    private static readonly TimeSpan LongestStall = TimeSpan.FromSeconds(10);

    private const int Connecting = 0, Connected = 1, GivenUp = 2;

    private readonly Channel<Request> outbox = Channel.CreateUnbounded<Request>(new() { SingleReader = true });
    private readonly ConcurrentQueue<(Notice Notice, long ArrivedAt)> inbox = new();
    private readonly CancellationTokenSource givenUp = new();
    private long lastRequestAt = Stopwatch.GetTimestamp();
    private int stage = Connecting;

    private SignalRLink(Uri server, string token)
    {
        if (ServerAddresses.IsSafe(server))
            _ = Task.Run(() => Run(new Uri(server, RelayEndpoint.Path), token));
        else
            Receive(new Closed(DisconnectCause.Unreachable));
    }

    /// <summary>Opens links to the relay under this base address, which must be https or on this machine.</summary>
    public static OpenRelayLink To(Uri server) => token => new SignalRLink(server, token);

    public void Send(Request request)
    {
        Volatile.Write(ref lastRequestAt, Stopwatch.GetTimestamp());
        outbox.Writer.TryWrite(request);
    }

    public bool TryReceive(out Arrival arrival)
    {
        var any = inbox.TryDequeue(out var next);
        arrival = any ? new Arrival(next.Notice, Stopwatch.GetElapsedTime(next.ArrivedAt)) : default;
        return any;
    }

    // What was sent on a connected link goes on out until the line itself gives out, however busy the device or slow
    // the line. A link given up on before it was through has a newer one behind it, whose place it must not take, so it
    // never gets through and says nothing.
    public void Dispose()
    {
        outbox.Writer.TryComplete();
        if (Interlocked.CompareExchange(ref stage, GivenUp, Connecting) == Connecting)
            _ = givenUp.CancelAsync();
    }

    private static HubConnection Build(Uri address, string token) => new HubConnectionBuilder()
        .WithUrl(address, options =>
        {
            options.Transports = HttpTransportType.WebSockets;
            options.SkipNegotiation = true;
            options.Headers["Authorization"] = $"Bearer {token}";
        })
        .AddMessagePackProtocol()
        .Build();

    private async Task Run(Uri address, string token)
    {
        var cause = DisconnectCause.Unreachable;
        try
        {
            await using var connection = Build(address, token);
            connection.On<Notice[]>(RelayEndpoint.Notices, notices =>
            {
                if (GetsThrough())
                    Array.ForEach(notices, Receive);
            });
            connection.Closed += _ =>
            {
                Receive(new Closed(DisconnectCause.ConnectionLost));
                return Task.CompletedTask;
            };

            await connection.StartAsync(givenUp.Token);
            if (!GetsThrough())
                return;

            cause = DisconnectCause.ConnectionLost;
            await using var watch = new Timer(_ => CoverStall(), null, KeepAliveInterval, KeepAliveInterval);
            while (await outbox.Reader.WaitToReadAsync())
                await connection.SendAsync(RelayEndpoint.Requests, outbox.Reader.TakeBatch());

            // Requests handed to the socket can still be lost if the line closes right behind them. The relay answers a
            // question only after it has handled all that came before it, so the close waits for that answer.
            await connection.InvokeAsync(RelayEndpoint.Requests, new Request[] { new KeepAlive() });
        }
        catch (Exception)
        {
            // Sockets, TLS and the handshake each fail in ways of their own; to the game they are all the same.
            Receive(new Closed(cause));
        }
    }

    // The relay may speak before the start has returned. Whatever the game hears on a link was sent on a connected one.
    private bool GetsThrough() => Interlocked.CompareExchange(ref stage, Connected, Connecting) != GivenUp;

    // Loading a scene or dragging the window can hold the loop for longer than a table's time-out, with
    // the line intact.
    private void CoverStall()
    {
        var quiet = Stopwatch.GetElapsedTime(Volatile.Read(ref lastRequestAt));
        if (quiet > KeepAliveInterval && quiet < LongestStall)
            outbox.Writer.TryWrite(new KeepAlive());
    }

    private void Receive(Notice notice) => inbox.Enqueue((notice, Stopwatch.GetTimestamp()));
}
