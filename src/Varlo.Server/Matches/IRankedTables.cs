namespace Varlo.Server.Matches;

/// <summary>What the relay knows of ranked matches.</summary>
public interface IRankedTables
{
    /// <summary>
    /// Tells whether these people, the reporter among them, sat together in a ranked room for a match that has not yet
    /// been reported on this path, and uses that match up for the path.
    /// </summary>
    bool TryClaim(string path, string reporterId, IReadOnlyList<string> playerIds);
}
