namespace Varlo.Rooms;

/// <summary>
/// How much a connection may still send: a bucket that fills with time and empties with each request.
/// </summary>
internal sealed class Allowance
{
    private double left = Limits.BurstCost;

    public bool TrySpend(int cost, TimeSpan sinceLastRequest)
    {
        left = Math.Min(Limits.BurstCost, left + (sinceLastRequest.TotalSeconds * Limits.CostPerSecond)) - cost;
        return left >= 0;
    }
}
