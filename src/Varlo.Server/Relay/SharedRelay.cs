using Varlo.Rooms;
using Varlo.Rooms.Protocol;

namespace Varlo.Server.Relay;

/// <summary>
/// The server's one relay, which its connections take turns at. A turn only moves notices into queues and never waits
/// for a socket, so one lock serves thousands of tables.
/// </summary>
internal sealed class SharedRelay : BackgroundService
{
    private readonly Lock gate = new();
    private readonly RoomRelay relay = new(TimeProvider.System);

    public SharedRelay(RankedTables rankedTables) => rankedTables.Watch(relay);

    public Session Connect(Identity identity, IPeer peer)
    {
        lock (gate)
            return relay.Connect(identity, peer);
    }

    public void Handle(Session session, Request[] requests)
    {
        lock (gate)
        {
            if (requests is not { Length: > 0 and <= RelayEndpoint.LargestBatch })
            {
                relay.Disconnect(session, DisconnectCause.Misbehaved);
                return;
            }

            foreach (var request in requests)
                relay.Handle(session, request);
        }
    }

    public void Disconnect(Session session, DisconnectCause cause)
    {
        lock (gate)
            relay.Disconnect(session, cause);
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(RoomRelay.SweepInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                lock (gate)
                    relay.Sweep();
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
            // A server whose port was taken is put away without having been stopped, and that is no failure.
        }
    }
}
