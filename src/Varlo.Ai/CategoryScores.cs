using Varlo.Rules;

namespace Varlo.Ai;

/// <summary>What each hand category is worth: its score for the small call, and how often it goes out first.</summary>
public sealed class CategoryScores(
    IReadOnlyDictionary<string, double> scores, IReadOnlyDictionary<string, double> winners)
{
    /// <summary>The score of an ordinary hand, and of one without a row.</summary>
    public const double OrdinaryScore = 1.53f;

    /// <summary>Above this score the small call is made.</summary>
    public const double CallScore = 2.5;

    /// <summary>Above this score it is made even against an opponent who has called or is nearly out.</summary>
    public const double CounterCallScore = 3.2f;

    private const double DefaultWinners = 0.2f;

    public static CategoryScores Empty { get; } =
        new(new Dictionary<string, double>(), new Dictionary<string, double>());

    public bool IsEmpty => scores.Count == 0 || winners.Count == 0;

    /// <summary>The score of the category stored on the hand. A hand that has none is given its own first.</summary>
    public double ScoreOf(CardDeck hand) => scores.GetValueOrDefault(CategoryOf(hand), OrdinaryScore);

    public double WinnersOf(CardDeck hand) => winners.GetValueOrDefault(CategoryOf(hand), DefaultWinners);

    private static string CategoryOf(CardDeck hand)
    {
        if (hand.Category.Length == 0)
            hand.Category = hand.AssignCategory(out _, out _, out _, out _, comboFlags.excludeAces);
        return hand.Category;
    }
}
