namespace Varlo.Server.Matches;

/// <summary>What the relay knows of ranked matches.</summary>
public interface IRankedTables
{
    /// <summary>
    /// Finds the ranked sitting at which these people, the reporter among them, played the match, and gives its report
    /// on this path, one for every player who reports that match there. A rematch is a sitting of its own. Null when
    /// they sat at no such match, or have reported another one for each of their sittings.
    /// </summary>
    RankedReport? ReportOf(string path, long matchId, string reporterId, IReadOnlyList<string> playerIds);
}
