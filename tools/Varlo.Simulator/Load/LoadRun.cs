using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Logging.Abstractions;
using Varlo.Platform.Loop;
using Varlo.Platform.Multiplayer;
using Varlo.Rooms;

namespace Varlo.Simulator.Load;

/// <summary>
/// The game's own clients, all on one loop, each calling the three others of its table four times a second.
/// </summary>
internal sealed class LoadRun(Uri server, IReadOnlyList<string> tokens)
{
    public const int TableSize = 4;

    private const string Method = "GetDraw";
    private const int CallIntervalMs = 250;
    private const int ConnectingAtOnce = 100;

    // About the size of a command's envelope.
    private static readonly string Payload = new('x', 160);
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly GameLoop loop = new(TimeProvider.System, NullLogger.Instance);
    private readonly List<double> delaysMs = [];
    private long expected;
    private long delivered;
    private long reordered;

    public LoadFigures Measure(TimeSpan duration)
    {
        var clients = tokens.Index().Chunk(ConnectingAtOnce).SelectMany(Seat).ToList();

        // Thousands of fresh connections are aged now, or this process's pauses for that would be charged to the
        // server.
        GC.Collect();
        GC.Collect();
        var talking = clients.Select((client, index) => Talk(client, index * CallIntervalMs / clients.Count)).ToList();

        // Losses count from the first call, delays only once both processes have compiled their hot paths.
        RunUntil(() => false, WarmUp < duration ? WarmUp : duration);
        delaysMs.Clear();
        RunUntil(() => false, duration);
        talking.ForEach(timer => timer.Dispose());
        RunUntil(() => delivered >= expected, Patience);
        clients.ForEach(client => client.Disconnect());

        delaysMs.Sort();
        return new LoadFigures(delivered, expected - delivered, reordered, Percentile(50), Percentile(99));
    }

    private List<MultiplayerClient> Seat((int Index, string Token)[] players)
    {
        using var seating = new CancellationTokenSource();
        var clients =
            players.Select(_ => new MultiplayerClient(loop, NullLogger.Instance, SignalRLink.To(server))).ToList();
        var guests = clients.Zip(players, (client, player) =>
            new Guest(client, loop, $"{RoomNames.RankedPrefix}{player.Index / TableSize}", seating.Token)).ToList();
        foreach (var (client, (_, token)) in clients.Zip(players))
        {
            Hear(client);
            client.Connect(token);
        }

        // On a loaded machine a first connection can outlast the client's own limit, and the client then connects
        // again, as the lobby does; so the wait goes on for as long as players are getting further.
        var seated = RunUntil(
            () => clients.TrueForAll(client => client.Room?.Players.Count == TableSize) || guests.Exists(guest => guest.IsTurnedAway),
            Patience,
            () => clients.Sum(client => (int)client.State) + clients.Sum(client => client.Room?.Players.Count ?? 0));
        seating.Cancel();
        return seated && !guests.Exists(guest => guest.IsTurnedAway)
            ? clients
            : throw new TimeoutException(
                $"The players from number {players[0].Index} on did not all reach their tables: {string.Join(", ", guests)}.");
    }

    private IDisposable Talk(MultiplayerClient client, int firstMs)
    {
        var sequence = 0;
        return loop.Every(firstMs, CallIntervalMs, () =>
        {
            expected += TableSize - 1;
            client.Call(Method, CallTarget.Others, $"{++sequence}", $"{Stopwatch.GetTimestamp()}", Payload);
        });
    }

    private void Hear(MultiplayerClient client)
    {
        var latest = new long[TableSize + 1];
        client.Handle(
            Method,
            call =>
            {
                var sequence = Number(call.Argument(0));
                delivered++;
                if (sequence <= latest[call.Sender.Number])
                    reordered++;
                latest[call.Sender.Number] = sequence;
                delaysMs.Add(Stopwatch.GetElapsedTime(Number(call.Argument(1))).TotalMilliseconds);
            },
            CancellationToken.None);
    }

    private static long Number(string text) => long.Parse(text, CultureInfo.InvariantCulture);

    private bool RunUntil(Func<bool> done, TimeSpan limit) => RunUntil(done, limit, () => 0);

    /// <summary>
    /// Steps the loop until it is done, or until the limit has passed since the progress last rose above its best.
    /// </summary>
    private bool RunUntil(Func<bool> done, TimeSpan limit, Func<int> progress)
    {
        var (best, end) = (progress(), loop.Elapsed + limit);
        for (; !done() && loop.Elapsed < end; Thread.Sleep(1))
        {
            loop.Step();
            if (progress() > best)
                (best, end) = (progress(), loop.Elapsed + limit);
        }

        return done();
    }

    private double Percentile(int percent) =>
        delaysMs.Count == 0 ? 0 : Math.Round(delaysMs[(int)((delaysMs.Count - 1L) * percent / 100)], 1);
}
