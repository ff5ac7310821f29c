using Varlo.Rules;

namespace Varlo.Game.Engine;

/// <summary>
/// The level server's answer to a match result, which travels on to every seat with the game-over command.
/// </summary>
public sealed record PointInfos
{
    /// <summary>Whether the server has updated the points. If not, the other members hold no points.</summary>
    public bool state { get; init; }

    /// <summary>The level points that each winner gains.</summary>
    public int WinnerTeam { get; init; }

    /// <summary>The level points that each loser loses.</summary>
    public int LooserTeam { get; init; }

    /// <summary>The new level points of seats 1 to 4.</summary>
    public int[] NewPoints { get; init; } = new int[4];

    /// <summary>The record for a match that changes nobody's points: it only names the teams.</summary>
    public static PointInfos noUpdatedPoints(Match match) => new()
    {
        WinnerTeam = match.PointsTeam1 > match.PointsTeam2 ? 1 : 2,
        LooserTeam = match.PointsTeam1 < match.PointsTeam2 ? 1 : 2,
    };
}
