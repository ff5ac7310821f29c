using Varlo.Ai;

namespace Varlo.SelfPlay;

/// <summary>The rows of the computer player's category table.</summary>
public sealed class CategoryTable(IEnumerable<string> categories, WinnerModel model)
{
    /// <summary>
    /// Winner rates and their scores, with straight lines between them. A call breaks even at one half.
    /// </summary>
    private static readonly (double Winners, double Score)[] Scale =
    [
        (0, 1),
        (0.25, CategoryScores.OrdinaryScore),
        (0.62, CategoryScores.CallScore),
        (0.85, CategoryScores.CounterCallScore),
        (1, 4),
    ];

    private readonly Dictionary<string, double> winners =
        categories.ToDictionary(category => category, category => Math.Round(model.WinnersOf(category), 3));

    public int Count => winners.Count;

    public CategoryScores ToScores() => new(winners.ToDictionary(row => row.Key, row => ScoreOf(row.Value)), winners);

    /// <summary>The lines of the fixed store: category, score, winner rate.</summary>
    public IEnumerable<string> ToLines() =>
        winners.OrderBy(row => row.Key, StringComparer.Ordinal)
            .Select(row => FormattableString.Invariant($"{row.Key},{ScoreOf(row.Value):0.000},{row.Value:0.000}"));

    private static double ScoreOf(double winners)
    {
        var (low, high) = Scale.Zip(Scale.Skip(1)).First(stretch => winners <= stretch.Second.Winners);
        return Math.Round(
            double.Lerp(low.Score, high.Score, (winners - low.Winners) / (high.Winners - low.Winners)), 3);
    }
}
