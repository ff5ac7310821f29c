namespace Varlo.Rules;

/// <summary>The computer player's estimates for one seat. The arrays have one entry for each seat.</summary>
public sealed class Probabilities
{
    public const float ProbabilityOpponentsHaveOneBomb = 0.2f;
    public const float ProbabilityOpponentsHaveSeveralBombs = 0.04f;

    private const float NotKnown = -1;

    public float OpponentsHaveBomb { get; set; } = ProbabilityOpponentsHaveOneBomb;
    public float[] DragonOwner { get; init; } = Seats.ForEach(NotKnown);
    public float[] MahjongOwner { get; init; } = Seats.ForEach(NotKnown);
    public float[] PhoenixOwner { get; init; } = Seats.ForEach(NotKnown);
    public float[] DogOwner { get; init; } = Seats.ForEach(NotKnown);
    public float[] FinishsNext { get; init; } = Seats.ForEach(NotKnown);

    /// <summary>The seat has led a long combination late in the round.</summary>
    public bool[] FinishStarted { get; init; } = new bool[Seats.Count];

    /// <summary>The seat's long combination met an answer.</summary>
    public bool[] FinishInterrupted { get; init; } = new bool[Seats.Count];

    /// <summary>Judging by the last trick of single cards, a low one can still win a trick.</summary>
    public bool LowSingleMakesTrick { get; set; }

    public static void Reset(Player p) =>
        p.Probability = new Probabilities { FinishsNext = Seats.ForEach(1f / Seats.Count) };
}
