namespace Varlo.Platform.Web;

public interface INetworkTime
{
    /// <summary>
    /// Network time minus this device's time in milliseconds, or null when it cannot be had. Never throws.
    /// </summary>
    Task<double?> MeasureOffset(CancellationToken token);
}

/// <summary>For hosts that know how wrong their clock is, or have nobody to ask.</summary>
public sealed class KnownNetworkTime(double? offset = null) : INetworkTime
{
    public Task<double?> MeasureOffset(CancellationToken token) => Task.FromResult(offset);
}
