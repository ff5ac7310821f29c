using System.Threading.Channels;
using Varlo.Rooms;
using Varlo.Rooms.Protocol;

namespace Varlo.Server.Relay;

/// <summary>
/// The server's one relay, which its connections take turns at. A turn only moves notices into queues and never waits
/// for a socket, so one lock serves thousands of tables. Nor does it wait for the database: what the ranked tables ask
/// of it is asked aside, one question after another, and their answers are given in a turn of their own.
/// </summary>
internal sealed partial class SharedRelay : BackgroundService
{
    private readonly Lock gate = new();
    private readonly RoomRelay relay;
    // Each room asks for its sitting once, so only a flood of new rooms fills this; a question turned away is asked
    // again by whoever enters the room next.
    private const int QuestionsWaiting = 4096;

    private readonly Channel<Func<Action>> aside = Channel.CreateBounded<Func<Action>>(
        new BoundedChannelOptions(QuestionsWaiting) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });

    // A start writes down what its players will earn, so no flood of new rooms may turn it away, nor keep it waiting
    // behind their questions: each table asks one at a time, which bounds these by the tables in play.
    private readonly Channel<Func<Action>> starts = Channel.CreateUnbounded<Func<Action>>(
        new UnboundedChannelOptions { SingleReader = true });

    // One for each question that waits, of either kind.
    private readonly Channel<bool> waiting = Channel.CreateUnbounded<bool>(new UnboundedChannelOptions { SingleReader = true });

    private readonly ILogger log;

    private readonly RankedTables rankedTables;

    private readonly EndedCrowd endedCrowd = new();

    public SharedRelay(RankedTables rankedTables, ILogger<SharedRelay>? log = null, BackendOptions? options = null)
    {
        relay = new(TimeProvider.System) { PlacesPerAddress = (options ?? new BackendOptions()).PlacesPerAddress };
        this.log = log ?? Microsoft.Extensions.Logging.Abstractions.NullLogger<SharedRelay>.Instance;
        this.rankedTables = rankedTables;
        rankedTables.Watch(relay, (work, isStart) =>
            (isStart ? starts : aside).Writer.TryWrite(work) && waiting.Writer.TryWrite(true));
    }

    public Session Connect(Identity identity, IPeer peer, string? address = null)
    {
        lock (gate)
            return relay.Connect(identity, peer, address);
    }

    /// <summary>
    /// Hands a connection's requests to the relay in order. A ranked start waits, out of every turn, until its sitting
    /// is written down, and what the connection sent after it waits with it: the task is done once all are handed on,
    /// and the connection's next requests must not be handed before that.
    /// </summary>
    public Task Handle(Session session, Request[] requests)
    {
        lock (gate)
        {
            if (requests is not { Length: > 0 and <= RelayEndpoint.LargestBatch })
            {
                relay.Disconnect(session, DisconnectCause.Misbehaved);
                return Task.CompletedTask;
            }

            return Handle(session, requests, 0);
        }
    }

    private Task Handle(Session session, Request[] requests, int from)
    {
        lock (gate)
        {
            for (var at = from; at < requests.Length; at++)
            {
                if (rankedTables.Hold(session, requests[at]) is { } written)
                    return HandleOnceWritten(session, requests, at, written);
                relay.Handle(session, requests[at]);
            }
        }

        return Task.CompletedTask;
    }

    // A start whose sitting could not be written goes nowhere, nor what came after it, as the table's ready check
    // repeats it; one whose sitting the database refused is played unrated.
    private async Task HandleOnceWritten(Session session, Request[] requests, int at, Task<bool> written)
    {
        if (await written.ConfigureAwait(false))
            await Handle(session, requests, at).ConfigureAwait(false);
    }

    public void Disconnect(Session session, DisconnectCause cause)
    {
        lock (gate)
            relay.Disconnect(session, cause);
    }

    protected override Task ExecuteAsync(CancellationToken stoppingToken) =>
        Task.WhenAll(Sweep(stoppingToken), Answer(stoppingToken));

    private async Task Answer(CancellationToken stoppingToken)
    {
        try
        {
            await foreach (var _ in waiting.Reader.ReadAllAsync(stoppingToken))
            {
                if (starts.Reader.TryRead(out var work) || aside.Reader.TryRead(out work))
                    Answer(work);
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }

    private void Answer(Func<Action> work)
    {
        try
        {
            var then = work();
            lock (gate)
                then();
        }
        catch (Exception failure) when (failure is not OperationCanceledException)
        {
            // One table's question that failed, such as on a full disk, leaves the others their answers.
            AsideFailed(log, failure);
        }
    }

    private async Task Sweep(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(RoomRelay.SweepInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                int held;
                lock (gate)
                {
                    relay.Sweep();
                    held = relay.PlayersOnline;
                }

                // What the crowd held is compacted away and handed back to the system: a collection that moves nothing
                // leaves it as free space that the process keeps. At most half the crowd is left, so the pause is at
                // most that of collecting their half.
                if (endedCrowd.HasEnded(held))
                    GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
            // A server whose port was taken is put away without having been stopped, and that is no failure.
        }
    }

    [LoggerMessage(EventId = 1, Level = LogLevel.Error, Message = "A ranked table's question to the database failed")]
    private static partial void AsideFailed(ILogger log, Exception failure);
}
