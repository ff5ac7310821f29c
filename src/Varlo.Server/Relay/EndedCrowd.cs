namespace Varlo.Server.Relay;

/// <summary>
/// Says when a crowd of relay connections has ended, so that what they held can be given back at once. A connection
/// lives long enough to reach the collector's oldest generation, which the collector goes through again only once it
/// has grown by about as much as it holds; after a crowd it holds mostly the crowd's, and a server that then holds
/// fewer connections would keep that memory for a long time.
/// </summary>
internal sealed class EndedCrowd
{
    /// <summary>The fewest connections held at once, about 37 KB each, that are worth a collection when they end.</summary>
    public const int Fewest = 1024;

    private int mostHeld;

    /// <summary>
    /// Whether the connections held now are half or fewer of the most held since the last crowd ended, and those were
    /// a crowd.
    /// </summary>
    public bool HasEnded(int held)
    {
        mostHeld = Math.Max(mostHeld, held);
        if (mostHeld < Fewest || held > mostHeld / 2)
            return false;
        mostHeld = held;
        return true;
    }
}
