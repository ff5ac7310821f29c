/*
 * Simulates a connection with ordered delivery in both directions on a virtual clock. The connect,
 * requests and the disconnect go up through Carry, which has the network run them at their due
 * time; notices come down through Tell into a queue that TryReceive empties as they fall due.
 * Connect must have arrived before Send or Dispose has any effect, since both need the session it
 * sets.
 */
using Varlo.Rooms;
using Varlo.Rooms.Protocol;

namespace Varlo.Platform.Multiplayer.Simulated;

/// <summary>Both ends of one connection over a <see cref="VirtualLine"/>.</summary>
internal sealed class VirtualLink(VirtualNetwork network, Func<TimeSpan> delay, VirtualLine line) : IRelayLink, IPeer
{
    private Queue<(TimeSpan Due, Notice Notice)> downstream = new();
    private TimeSpan lastUp;
    private TimeSpan lastDown;
    private Session? session;
    private RoomRelay? relay;
    private bool broken;

    private TimeSpan Now => network.Clock.Elapsed;

    public void Connect(string token) => Carry(() =>
    {
        if (network.IsDown)
        {
            Tell(new Closed(DisconnectCause.Unreachable), network.RelayTime);
        }
        else if (network.Identify(token) is { } identity)
        {
            relay = network.Relay;
            network.Opened(this);
            session = relay.Connect(identity, this);
        }
        else
        {
            Tell(new Closed(DisconnectCause.NotAuthorized), network.RelayTime);
        }
    });

    public void Refuse() => Tell(new Closed(DisconnectCause.Unreachable), Now);

    public void Break()
    {
        broken = true;
        // What was already due has reached the device and stays readable; the rest is lost.
        // Setting lastDown back to now keeps a later Closed from waiting behind the lost notices.
        downstream = new(downstream.Where(message => message.Due <= Now));
        lastDown = Now;
    }

    /// <summary>The relay's process has ended: what it had sent still arrives, and then the connection's end.</summary>
    public void LoseServer()
    {
        (session, relay) = (null, null);
        if (!broken)
            Tell(new Closed(DisconnectCause.ConnectionLost), network.RelayTime);
    }

    public void ReportIfBroken()
    {
        if (broken)
            Tell(new Closed(DisconnectCause.ConnectionLost), Now);
    }

    public void Send(Request request) => Carry(() =>
    {
        if (session is not null)
            relay!.Handle(session, request);
    });

    public bool TryReceive(out Arrival arrival)
    {
        arrival = default;
        if (!downstream.TryPeek(out var next) || next.Due > Now)
            return false;

        downstream.Dequeue();
        arrival = new Arrival(next.Notice, Now - next.Due);
        return true;
    }

    public void Dispose() => Carry(() =>
    {
        if (session is not null)
            relay!.Disconnect(session, DisconnectCause.ByClient);
    });

    void IPeer.Send(Notice notice)
    {
        if (notice is Closed { Cause: DisconnectCause.Misbehaved })
            line.ThrownOff++;
        if (!broken)
            Tell(notice, network.RelayTime);
    }

    private static TimeSpan Later(TimeSpan one, TimeSpan other) => one > other ? one : other;

    private void Tell(Notice notice, TimeSpan sentAt)
    {
        // A notice falls due no earlier than the one before it: with lastDown at 100 ms, one sent
        // at 60 ms with a 20 ms delay is due at 100, not 80.
        lastDown = Later(lastDown, sentAt + delay());
        downstream.Enqueue((lastDown, notice));
    }

    private void Carry(Action arrive)
    {
        lastUp = Later(lastUp, Now + delay());
        network.Carry(lastUp, () =>
        {
            // Checked on arrival, not on sending, so a cut also loses what was already under way.
            if (!broken)
                arrive();
        });
    }
}
