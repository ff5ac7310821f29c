using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using Microsoft.AspNetCore.SignalR.Client;
using Varlo.Rooms.Protocol;

namespace Varlo.Simulator.Siege;

/// <summary>
/// Honest players beside a flood: one logs in every second, from an address of its own, and one at a table pings the
/// relay ten times a second. What they meet is what everybody else would.
/// </summary>
internal sealed class Bystanders : IAsyncDisposable
{
    private static readonly TimeSpan LoginInterval = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan PingInterval = TimeSpan.FromMilliseconds(100);

    // A login that gets no answer, or a refusal, counts as this slow: it is one that the player did not get.
    private const double FailedLoginMs = 10_000;

    private readonly Web web;
    private readonly IReadOnlyList<(string Name, string Password)> players;
    private readonly string pinger;
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentDictionary<long, long> unanswered = new();
    private readonly ConcurrentBag<double> roundTripsMs = [];
    private readonly ConcurrentBag<double> loginsMs = [];
    private readonly List<Task> work = [];
    private readonly string addressPrefix;
    private readonly TaskCompletionSource ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private HubConnection? relay;
    private int failedLogins;

    /// <param name="players">Accounts that take turns to log in, as the people of a busy server would.</param>
    /// <param name="pinger">The token of the player at a table.</param>
    /// <param name="addressPrefix">The first three parts of the addresses that the logins come from.</param>
    public Bystanders(Web web, IReadOnlyList<(string Name, string Password)> players, string pinger, string addressPrefix)
    {
        (this.web, this.players, this.pinger, this.addressPrefix) = (web, players, pinger, addressPrefix);
        work.Add(Task.Run(Ping));
        work.Add(Task.Run(LogIn));
    }

    /// <summary>
    /// Done once the player at the table has been answered, so that the flood meets a connection that it already
    /// has, as a server at its file limit must go on serving.
    /// </summary>
    public async Task Ready()
    {
        try
        {
            await ready.Task.WaitAsync(TimeSpan.FromSeconds(10)).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            // A server that cannot answer yet is measured as it is.
        }
    }

    public async Task<BystanderFigures> Finish()
    {
        await stop.CancelAsync();
        await Task.WhenAll(work).ConfigureAwait(false);

        // A ping still unanswered took at least this long.
        var now = Stopwatch.GetTimestamp();
        foreach (var sent in unanswered.Values)
            roundTripsMs.Add(Stopwatch.GetElapsedTime(sent, now).TotalMilliseconds);

        var trips = roundTripsMs.Order().ToList();
        var logins = loginsMs.Order().ToList();
        return new BystanderFigures(
            logins.Count == 0 ? FailedLoginMs : Math.Round(logins[logins.Count / 2]),
            logins.Count == 0 ? FailedLoginMs : Math.Round(logins[^1]),
            failedLogins,
            trips.Count == 0 ? FailedLoginMs : Math.Round(trips[(int)((trips.Count - 1L) * 99 / 100)], 1),
            unanswered.Count);
    }

    public async ValueTask DisposeAsync()
    {
        if (!stop.IsCancellationRequested)
            await Finish().ConfigureAwait(false);
        stop.Dispose();
    }

    private async Task Ping()
    {
        var number = 0L;
        using var ticks = new PeriodicTimer(PingInterval);
        try
        {
            while (await ticks.WaitForNextTickAsync(stop.Token).ConfigureAwait(false))
            {
                // A relay that dropped the player is met again, as the game would, and the pings meanwhile stay unanswered.
                if (relay is not { State: HubConnectionState.Connected })
                    await Reconnect().ConfigureAwait(false);
                var stamp = ++number;
                unanswered[stamp] = Stopwatch.GetTimestamp();
                if (relay is { State: HubConnectionState.Connected } open)
                    _ = open.SendAsync(RelayEndpoint.Requests, new Request[] { new Ping(stamp, 10_000) }, stop.Token);
            }
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            if (relay is not null)
                await relay.DisposeAsync().ConfigureAwait(false);
        }
    }

    private async Task Reconnect()
    {
        if (relay is not null)
            await relay.DisposeAsync().ConfigureAwait(false);
        relay = web.Relay(pinger, $"{addressPrefix}.254");
        relay.On<Notice[]>(RelayEndpoint.Notices, notices =>
        {
            var now = Stopwatch.GetTimestamp();
            foreach (var notice in notices)
            {
                if (notice is Pong pong && unanswered.TryRemove(pong.Stamp, out var sent))
                {
                    roundTripsMs.Add(Stopwatch.GetElapsedTime(sent, now).TotalMilliseconds);
                    ready.TrySetResult();
                }
            }
        });
        try
        {
            using var patience = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
            patience.CancelAfter(TimeSpan.FromSeconds(2));
            await relay.StartAsync(patience.Token).ConfigureAwait(false);
        }
        catch (Exception refused) when (refused is not OperationCanceledException || !stop.IsCancellationRequested)
        {
        }
    }

    private async Task LogIn()
    {
        using var ticks = new PeriodicTimer(LoginInterval);
        var turn = 0;
        try
        {
            while (await ticks.WaitForNextTickAsync(stop.Token).ConfigureAwait(false))
            {
                var (name, password) = players[turn % players.Count];
                var from = $"{addressPrefix}.{(turn % 250) + 1}";
                turn++;
                var started = Stopwatch.GetTimestamp();
                string? token;
                try
                {
                    token = await web.LogIn(name, password, from).ConfigureAwait(false);
                }
                catch (Exception failed) when (failed is HttpRequestException or TaskCanceledException or JsonException)
                {
                    token = null;
                }

                if (token is null)
                {
                    Interlocked.Increment(ref failedLogins);
                    loginsMs.Add(FailedLoginMs);
                }
                else
                {
                    loginsMs.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}

/// <param name="SlowestLoginMs">The slowest login of the honest players; one refused or unanswered counts as 10 s.</param>
/// <param name="RoundTripP99Ms">The relay's round trip at the 99th percentile, pings never answered included.</param>
internal sealed record BystanderFigures(double MedianLoginMs, double SlowestLoginMs, int FailedLogins, double RoundTripP99Ms, int LostPings);
