using Varlo.Platform.Loop;
using Varlo.Rooms;
using Varlo.Rooms.Protocol;

namespace Varlo.Platform.Multiplayer;

/// <summary>A link to a relay of the device's own, which answers at once.</summary>
internal sealed class OfflineLink : IRelayLink, IPeer
{
    private readonly VirtualClock clock = new();
    private readonly Queue<Notice> inbox = new();
    private readonly RoomRelay relay;
    private readonly Session session;

    public OfflineLink(Identity identity)
    {
        relay = new RoomRelay(clock);
        session = relay.Connect(identity, this);
    }

    public void Send(Request request)
    {
        // The relay's clock runs with the requests, so that a device can never flood itself.
        clock.Advance(TimeSpan.FromSeconds(1));
        relay.Handle(session, request);
    }

    public bool TryReceive(out Arrival arrival)
    {
        var any = inbox.TryDequeue(out var notice);
        arrival = new Arrival(notice!);
        return any;
    }

    public void Dispose() => relay.Disconnect(session, DisconnectCause.ByClient);

    void IPeer.Send(Notice notice) => inbox.Enqueue(notice);
}
