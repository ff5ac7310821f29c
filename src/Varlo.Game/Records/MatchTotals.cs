using Varlo.Rules;

namespace Varlo.Game.Records;

/// <summary>
/// A match's score from one side. Seats 1 and 2 share their numbers with their teams, so either serves.
/// </summary>
public static class MatchTotals
{
    public static int PointsOf(this Match match, int seat) => seat % 2 == 1 ? match.PointsTeam1 : match.PointsTeam2;

    public static int PointsAgainst(this Match match, int seat) => match.PointsOf(seat + 1);

    /// <summary>A tie is led by nobody.</summary>
    public static bool IsLedBy(this Match match, int seat) => match.PointsOf(seat) > match.PointsAgainst(seat);

    public static bool HasNames(this Match match) => !match.PlayerNames.SequenceEqual(ReplayHandover.PlaceholderNames);

    /// <summary>Makes the record that of a stored match.</summary>
    public static void Load(this Match match, string matchId, IReadOnlyList<RoundInfo> rounds)
    {
        match.Reset(matchId);
        match.PlayerNames = [.. ReplayHandover.PlaceholderNames];
        match.RoundLogs.AddRange(rounds);
        match.PointsTeam1 = rounds.Sum(round => round.RoundResult[0]);
        match.PointsTeam2 = rounds.Sum(round => round.RoundResult[1]);
    }
}
