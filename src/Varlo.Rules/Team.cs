namespace Varlo.Rules;

/// <summary>One of the two partnerships: seats 1 and 3, or seats 2 and 4.</summary>
public sealed class Team(int id)
{
    public int TeamId { get; } = id;

    public List<Player> Member { get; } = [];

    /// <summary>The match score.</summary>
    public int TeamPoints { get; set; }

    /// <summary>The lead over the other team.</summary>
    public int PointDifference { get; set; }

    /// <summary>1 once the team has had a double win in this match.</summary>
    public int DoubleWin { get; set; }

    /// <summary>The points of the last scored round.</summary>
    public int RoundResult { get; set; }

    public int OpponentId => 3 - TeamId;

    /// <param name="roundPoints">The round's points of team 1 and of team 2.</param>
    public void AdjustTeamPoints(int[] roundPoints)
    {
        RoundResult = roundPoints[TeamId - 1];
        TeamPoints += RoundResult;
        PointDifference += RoundResult - roundPoints[OpponentId - 1];
    }
}
