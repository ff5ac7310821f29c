using Varlo.Platform.Drawing;
using Varlo.Rules;

namespace Varlo.Game.Records;

/// <summary>One team's half of a row of the score table.</summary>
public readonly record struct TeamScore(int Points, int ExtraPoints = 0, bool Bombed = false)
{
    public static readonly Color colorgreen = new(33, 187, 0);
    public static readonly Color colorred = new(181, 0, 0);

    private const int DoubleWinWithLostCall = -50;

    /// <summary>Without the mark of a lost call, which the colour tells.</summary>
    public string Label => ExtraPointLabels.extraRoundInfo[ExtraPoints].Replace("-", "");

    public Color Color => ExtraPoints switch
    {
        > 0 => colorgreen,
        DoubleWinWithLostCall => Color.White,
        _ => colorred,
    };

    /// <summary>The round as it went for the team of this seat.</summary>
    public static TeamScore Of(RoundInfo round, int seat)
    {
        var team = (seat - 1) % 2;
        return new TeamScore(
            round.RoundResult[team], round.ExtraPoints[team], round.Bombs[team] + round.Bombs[team + 2] > 0);
    }
}
