using Varlo.Platform.Loop;
using Varlo.Platform.Multiplayer.Simulated;
using Varlo.Rooms;

namespace Varlo.Simulator.World;

/// <summary>Some machines, the relay and the web server on one virtual clock. The seed decides everything.</summary>
public sealed class SimulatedWorld : IDisposable
{
    private static readonly TimeSpan LongestStep = TimeSpan.FromMilliseconds(20);

    private readonly List<Machine> machines = [];
    private readonly PriorityQueue<Action, (TimeSpan Due, long Order)> agenda = new();
    private readonly bool lags;
    private long planned;

    /// <param name="rankedTarget">The points at which the server ends a ranked match, for tables that play to fewer.</param>
    public SimulatedWorld(int seed, bool lags = false, int? rankedTarget = null)
    {
        (this.lags, Seed) = (lags, seed);
        Random = new Random(seed);
        Web = new VirtualWebServer(Clock, NewRandom(), rankedTarget: rankedTarget);
        Network = new VirtualNetwork(Clock, NewRelay(), token => Web.Backend.Identify(token));
    }

    public VirtualClock Clock { get; } = new();

    public int Seed { get; }

    public Random Random { get; }

    public VirtualWebServer Web { get; }

    public VirtualNetwork Network { get; }

    public IReadOnlyList<Machine> Machines => machines;

    public TimeSpan Now => Clock.Elapsed;

    /// <summary>A generator of its own, so that one user's draws do not shift everybody else's.</summary>
    public Random NewRandom() => new(Random.Next());

    /// <param name="home">A folder for the machine's files; without one they stay in memory.</param>
    public Machine AddMachine(string name, bool developerBuild = false, string? home = null)
    {
        var frame = TimeSpan.FromSeconds(1.0 / (lags ? Random.Next(20, 61) : 60));
        var machine = new Machine(this, name, frame, new Latency(NewRandom(), lags), developerBuild, home);
        machines.Add(machine);
        machine.Start();
        return machine;
    }

    public void After(int milliseconds, Action action) =>
        agenda.Enqueue(action, (Now + TimeSpan.FromMilliseconds(milliseconds), planned++));

    public void Run(int milliseconds) => RunUntil(() => false, TimeSpan.FromMilliseconds(milliseconds));

    /// <summary>Tells whether the condition came true in time.</summary>
    public bool RunUntil(Func<bool> condition, TimeSpan limit)
    {
        for (var end = Now + limit; !condition(); Step())
        {
            if (Now >= end)
                return false;
        }

        return true;
    }

    /// <summary>The server is away while nobody can tell whether it will come back.</summary>
    public bool IsServerRestarting => Network.IsDown;

    /// <summary>
    /// The whole server, web paths and relay, stops and is started again from its database: every room, connection
    /// and whatever else it kept in memory is lost. A proxy in front of it may answer for it meanwhile.
    /// </summary>
    public void RestartServer(int awayMilliseconds, int awayStatus = 0)
    {
        (Web.IsDown, Web.AwayStatus, Network.IsDown) = (true, awayStatus, true);
        Web.Restart();
        Network.Replace(NewRelay());
        After(awayMilliseconds, () => (Web.IsDown, Network.IsDown) = (false, false));
    }

    public void Dispose()
    {
        machines.ForEach(machine => machine.Dispose());
        Web.Dispose();
    }

    /// <summary>A relay whose ranked tables are written down in the web server's database.</summary>
    private RoomRelay NewRelay()
    {
        var relay = new RoomRelay(Clock);
        Web.Watch(relay);
        return relay;
    }

    /// <summary>Goes on to the next frame of any machine.</summary>
    private void Step()
    {
        var next = Now + LongestStep;
        foreach (var machine in machines)
            next = machine.IsRunning && machine.NextFrame < next ? machine.NextFrame : next;
        if (next > Now)
            Clock.Advance(next - Now);

        Network.Step();
        Web.Step();
        while (agenda.TryPeek(out _, out var key) && key.Due <= Now)
            agenda.Dequeue()();
        foreach (var machine in machines)
            machine.RunFrameIfDue();
    }
}
