namespace Varlo.Simulator.World;

public enum Faults
{
    /// <summary>Steady round trips of 40 ms.</summary>
    None,

    /// <summary>Uneven round trips with spikes, and devices that draw at different speeds.</summary>
    Lag,

    /// <summary>Lag, and one device at a time is cut off, is paused or leaves for good.</summary>
    Outages,

    /// <summary>Longer outages on several devices at once, and the web server down at times.</summary>
    Storm,

    /// <summary>Lag, and the end of the match is hit: its master is cut off, or the web server is away, or both.</summary>
    Ending,

    /// <summary>
    /// Lag, and at each table one device, in a share of the matches the master, sends what a script would to the others.
    /// </summary>
    Hostile,

    /// <summary>
    /// Lag, and the whole server stops and starts again from its database, away for 2 to 30 s, once in each match: at
    /// any moment, in its last round or at its end.
    /// </summary>
    Restart,

    /// <summary>The app is killed at random frames and started again from what it has stored.</summary>
    Crashes,
}
