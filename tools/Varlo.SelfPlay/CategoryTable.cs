using Varlo.Ai;

namespace Varlo.SelfPlay;

/// <summary>
/// The rows of the computer player's category table. The winner rate is read for the cards a seat was dealt, and the
/// score mostly for the hand that starts the tricks, so each is rated by the hands that it is read for.
/// </summary>
public sealed class CategoryTable(IEnumerable<string> categories, WinnerModel dealtHands, WinnerModel startHands)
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

    private readonly Dictionary<string, (double Score, double Winners)> rows = categories.ToDictionary(
        category => category,
        category => (ScoreOf(Math.Round(startHands.WinnersOf(category), 3)),
            Math.Round(dealtHands.WinnersOf(category), 3)));

    public int Count => rows.Count;

    public CategoryScores ToScores() => new(
        rows.ToDictionary(row => row.Key, row => row.Value.Score),
        rows.ToDictionary(row => row.Key, row => row.Value.Winners));

    /// <summary>The lines of the fixed store: category, score, winner rate.</summary>
    public IEnumerable<string> ToLines() =>
        rows.OrderBy(row => row.Key, StringComparer.Ordinal)
            .Select(row => FormattableString.Invariant($"{row.Key},{row.Value.Score:0.000},{row.Value.Winners:0.000}"));

    private static double ScoreOf(double winners)
    {
        var (low, high) = Scale.Zip(Scale.Skip(1)).First(stretch => winners <= stretch.Second.Winners);
        return Math.Round(
            double.Lerp(low.Score, high.Score, (winners - low.Winners) / (high.Winners - low.Winners)), 3);
    }
}
