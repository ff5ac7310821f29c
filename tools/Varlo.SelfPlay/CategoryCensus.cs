using Varlo.Rules;

namespace Varlo.SelfPlay;

/// <summary>
/// Finds every category that fourteen cards can have. Suits matter to a category only through straight bombs, so for
/// each way to hold those it visits one hand for every choice of the other cards' values.
/// </summary>
public sealed class CategoryCensus
{
    private const int Suits = 4;
    private const int LowestValue = 2;

    private static readonly Card[] SpecialCards = [Card.Dragon, Card.Phoenix, Card.Mahjong, Card.Dog];

    private static readonly Card[][] CardsByValue =
        [.. Enumerable.Range(0, CardValue.Ace + 1)
            .Select(value => CardFunctions.allCards.FindCardsByValue(value, Suits).ToArray())];

    private readonly HashSet<string> categories = [];
    private readonly bool[] isHeld = new bool[CardFunctions.allCards.Count];
    private readonly List<Card> hand = [];

    private CategoryCensus(List<Card> core) => core.ForEach(Add);

    /// <summary>
    /// Every choice of straight bombs and special cards: the pieces of work that together cover all hands.
    /// </summary>
    public static List<List<Card>> Cores() =>
    [
        .. from bombs in StraightBombs()
           from choice in Enumerable.Range(0, 1 << SpecialCards.Length)
           let core = bombs.Concat(SpecialCards.Where((_, i) => (choice & (1 << i)) != 0)).ToList()
           where core.Count <= VarloRound.FullHand
           select core,
    ];

    /// <summary>The categories of the hands that hold these cards and otherwise only suit cards.</summary>
    public static HashSet<string> Around(List<Card> core)
    {
        var census = new CategoryCensus(core);
        census.Fill(LowestValue);
        return census.categories;
    }

    /// <summary>
    /// None, one or two. Two runs of one suit with a gap between them split a hand as if of two suits.
    /// </summary>
    private static IEnumerable<Card[]> StraightBombs()
    {
        yield return [];
        foreach (var first in Runs(suit: 0))
        {
            yield return first;
            foreach (var second in Runs(suit: 1).Where(second => second[0].Value >= first[0].Value))
                yield return [.. first, .. second];
        }
    }

    private static IEnumerable<Card[]> Runs(int suit) =>
        from lowest in Enumerable.Range(LowestValue, CardValue.Ace - 1)
        from length in Enumerable.Range(CombinationCode.ShortestStraight, CardValue.Ace)
        where lowest + length - 1 <= CardValue.Ace
        select Enumerable.Range(lowest, length).Select(value => CardsByValue[value][suit]).ToArray();

    private void Fill(int value)
    {
        var missing = VarloRound.FullHand - hand.Count;
        if (missing == 0)
        {
            categories.Add(CardDeck.WithBombs(hand).AssignCategory());
            return;
        }

        if (missing > Suits * (CardValue.Ace + 1 - value))
            return;

        var before = hand.Count;
        Fill(value + 1);
        while (hand.Count < VarloRound.FullHand && LeastSuitedCard(value) is { } card)
        {
            Add(card);
            Fill(value + 1);
        }

        for (; hand.Count > before; hand.RemoveAt(hand.Count - 1))
            isHeld[hand[^1].Offset] = false;
    }

    /// <summary>The free card of that value that is furthest from making or lengthening a straight bomb.</summary>
    private Card? LeastSuitedCard(int value)
    {
        var (best, shortest) = (default(Card), int.MaxValue);
        for (var suit = 0; suit < Suits; suit++)
        {
            var run = HeldInARow(suit, value, step: -1) + HeldInARow(suit, value, step: 1);
            if (!isHeld[CardsByValue[value][suit].Offset] && run < shortest)
                (best, shortest) = (CardsByValue[value][suit], run);
        }

        return best;
    }

    private int HeldInARow(int suit, int from, int step)
    {
        var count = 0;
        for (var value = from + step;
            value is >= LowestValue and <= CardValue.Ace && isHeld[CardsByValue[value][suit].Offset];
            value += step)
            count++;
        return count;
    }

    private void Add(Card card)
    {
        hand.Add(card);
        isHeld[card.Offset] = true;
    }
}
