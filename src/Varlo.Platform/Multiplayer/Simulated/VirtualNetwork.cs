using Varlo.Platform.Loop;
using Varlo.Rooms;

namespace Varlo.Platform.Multiplayer.Simulated;

/// <summary>
/// A relay and the lines to it on a virtual clock, all on one thread. The host calls <see cref="Step"/> whenever it has
/// moved the clock, before it steps a device.
/// </summary>
/// <param name="identify">The account of a token, if it has one.</param>
public sealed class VirtualNetwork(VirtualClock clock, RoomRelay relay, Func<string, Identity?> identify)
{
    private readonly PriorityQueue<Action, (TimeSpan Due, long Order)> upstream = new();
    private readonly List<VirtualLink> connected = [];
    private long sent;
    private TimeSpan nextSweep;

    internal VirtualClock Clock => clock;

    internal RoomRelay Relay => relay;

    /// <summary>While set, the relay's process is not running, and every new connection is refused.</summary>
    public bool IsDown { get; set; }

    /// <summary>
    /// The moment at which the relay acts: replies start when a request arrived, not when it was looked at.
    /// </summary>
    internal TimeSpan RelayTime { get; private set; }

    /// <param name="delay">Asked for each message: how long it takes one way. None overtakes an earlier one.</param>
    public VirtualLine AddLine(Func<TimeSpan> delay) => new(this, delay);

    public void Step()
    {
        var now = clock.Elapsed;
        while (upstream.TryPeek(out var arrive, out var key) && key.Due <= now)
        {
            upstream.Dequeue();
            RelayTime = key.Due;
            arrive();
        }

        RelayTime = now;
        if (now < nextSweep)
            return;

        nextSweep = now + RoomRelay.SweepInterval;
        relay.Sweep();
    }

    /// <summary>
    /// The relay's process ends, and with it every connection, as the devices learn when the news reaches them; the
    /// relay that takes its place holds no room, session or call of the old one.
    /// </summary>
    public void Replace(RoomRelay newRelay)
    {
        connected.ForEach(link => link.LoseServer());
        connected.Clear();
        relay = newRelay;
    }

    internal Identity? Identify(string token) => identify(token);

    internal void Opened(VirtualLink link) => connected.Add(link);

    internal void Carry(TimeSpan due, Action arrive) => upstream.Enqueue(arrive, (due, sent++));
}
