namespace Varlo.Simulator.World;

/// <summary>How long a message takes one way on a machine's line.</summary>
public sealed class Latency(Random random, bool lags)
{
    private const int SteadyMilliseconds = 20;
    private const double SpikeChance = 0.004;

    /// <summary>Replaces all chance, for a line that is to be slow.</summary>
    public int? Fixed { get; set; }

    /// <summary>The lobby turns slow lines away, so spikes begin only at the table.</summary>
    public bool HasSpikes { get; set; }

    public TimeSpan Next() => TimeSpan.FromMilliseconds(
        Fixed ?? (!lags ? SteadyMilliseconds
        : HasSpikes && random.NextDouble() < SpikeChance ? random.Next(115, 886)
        : random.Next(10, 116)));
}
