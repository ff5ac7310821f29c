namespace Varlo.Server.Matches;

/// <summary>What the relay knows of ranked matches.</summary>
public interface IRankedTables
{
    /// <summary>
    /// Finds the ranked match at which these people, the reporter among them, sat together last, and gives its report
    /// on this path, one for every player who reports it there. Null when they sat at no such match.
    /// </summary>
    RankedReport? ReportOf(string path, string reporterId, IReadOnlyList<string> playerIds);
}
