using Varlo.Rules;

namespace Varlo.Ai;

/// <summary>
/// Counts what a seat has neither held nor seen played, to tell which of its cards can still be beaten.
/// </summary>
/// <param name="unseen">Strongest first.</param>
internal readonly struct UnseenCards(List<Card> unseen, Trick trick)
{
    /// <summary>Low cards are not counted against: something higher is taken to be out there.</summary>
    public const int LimitCountWinners = 11;

    public const int TooMany = 56;

    public int Count => unseen.Count;

    public int[] Groups => unseen.ToGroup();

    /// <summary>How many unseen cards are higher; with none, 0 when one is as high and -1 when all are lower.</summary>
    public int getNumberOfHigherSingles(int value)
    {
        if (unseen.Count == 0 || value < LimitCountWinners - 1)
            return TooMany;
        var higher = 0;
        while (higher < unseen.Count && unseen[higher].Value > value)
            higher++;
        return higher > 0 || unseen[0].Value == value ? higher : -1;
    }

    /// <summary>The Phoenix is worth what it would be laid on.</summary>
    public int getNumberOfHigherSingles(Card card) =>
        card != Card.Phoenix ? getNumberOfHigherSingles(card.Value)
        : trick.CardsOnTable.Count > 0 ? HigherThanTrick()
        : TooMany;

    public int HigherThanTrick() => getNumberOfHigherSingles(trick.CombinationValue);

    public int getNumberOfCardsHigherThanPhoenix() => Math.Max(0, HigherThanTrick());

    public bool NoSingleBeats(int value) => getNumberOfHigherSingles(value) <= 0;

    /// <summary>
    /// How many higher values are unseen often enough; with none, 0 when this one is and -1 when it is not.
    /// </summary>
    /// <param name="necessaryNumber">2 for pairs, 3 for triples.</param>
    public int getNumberOfHigherPairs(int value, int necessaryNumber)
    {
        if (unseen.Count == 0)
            return 0;
        if (value < LimitCountWinners - 1)
            return TooMany;

        var groups = Groups;
        var need = unseen.Contains(Card.Phoenix) ? necessaryNumber - 1 : necessaryNumber;
        var higher = groups.Skip(value + 1).Count(count => count >= need);
        return higher > 0 || groups.ElementAtOrDefault(value) >= need ? higher : -1;
    }

    /// <summary>Whether nothing unseen but a bomb beats the combination.</summary>
    public bool isWinner(List<Card> combination) => combination switch
    {
        [] => false,
        [var card] => card == Card.Phoenix ? getNumberOfCardsHigherThanPhoenix() == 0 : NoSingleBeats(card.Value),
        { Count: 2 or 3 } => getNumberOfHigherPairs(combination.MinValue(), combination.Count) <= 0,
        { Count: 4 } => getNumberOfHigherPairs(combination.MaxValue(), 2) <= 0,
        _ => combination.GetCombination(out var value) switch
        {
            CombinationCode.FullHouse => getNumberOfHigherPairs(value, 3) <= 0,
            [CombinationCode.StraightKind, ..] => NoSingleBeats(combination.MaxValue()),
            _ => false,
        },
    };
}
