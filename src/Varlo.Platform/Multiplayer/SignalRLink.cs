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

    private readonly Channel<Request> outbox = Channel.CreateUnbounded<Request>(new() { SingleReader = true });
    private readonly ConcurrentQueue<(Notice Notice, long ArrivedAt)> inbox = new();
    private long lastRequestAt = Stopwatch.GetTimestamp();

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

    // What was sent goes on out until the line itself gives out, however busy the device or slow the line.
    public void Dispose() => outbox.Writer.TryComplete();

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
            connection.On<Notice[]>(RelayEndpoint.Notices, notices => Array.ForEach(notices, Receive));
            connection.Closed += _ =>
            {
                Receive(new Closed(DisconnectCause.ConnectionLost));
                return Task.CompletedTask;
            };

            await connection.StartAsync();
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
