namespace Varlo.Ai;

/// <summary>How often the computer player does something that it does not always do.</summary>
internal enum P
{
    AlmostAlways,
    Often,
    Fiftyfifty,
    Rarely,
}

/// <summary>The computer player's dice.</summary>
internal sealed class Chance(Random randomNumber)
{
    public bool randomizer(P level) => randomNumber.NextDouble() < Probability(level);

    public T OneOf<T>(IReadOnlyList<T> candidates) => candidates[randomNumber.Next(candidates.Count)];

    private static float Probability(P level) => level switch
    {
        P.AlmostAlways => 0.9f,
        P.Often => 0.67f,
        P.Fiftyfifty => 0.5f,
        P.Rarely => 0.1f,
        _ => throw new ArgumentOutOfRangeException(nameof(level)),
    };
}
