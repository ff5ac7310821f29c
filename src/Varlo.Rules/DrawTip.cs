/*
 * Sets the bombs aside, then tries straight or stair, full house, triple, pair and single in turn;
 * a step that finds nothing yields null, which passes control to the next.
 */
namespace Varlo.Rules;

/// <summary>Proposes the lead that sheds the most cards without breaking a bomb.</summary>
internal static class DrawTip
{
    public static List<Card> For(CardDeck hand)
    {
        var deck = hand;
        if (hand.Bombs.Count > 0)
        {
            deck = hand.WithoutBombs();
            // With only bombs in hand, the lowest four of a kind goes first, or else a five-card
            // straight bomb.
            if (deck.Count() == 0)
                return hand.GetAllPossibleBombs(0, 0)[0];
        }

        // Must run before LongestRun, which reads the straights and stairs stored here. Without
        // bombs, they are stored on the caller's own hand.
        var counts = HandCategory.makeCategoryArray(deck.AssignCategory());
        return LongestRun(deck)
            ?? deck.FindAllFullhouses(CardValue.Mahjong).FirstOrDefault()
            ?? LowestSet(deck, 3, counts[HandCategory.Triples])
            ?? LowestSet(deck, 2, counts[HandCategory.HighPairs] + counts[HandCategory.LowPairs])
            ?? [.. deck.Cards.TakeLast(1)];
    }

    // From these sizes up the split's list may hold two runs, which cannot be played together.
    private static List<Card>? LongestRun(CardDeck deck) => (deck.Straights.Count, deck.Stairs.Count) switch
    {
        (0, 0) => null,
        (var straight, var stair) when straight >= stair => straight >= 2 * CombinationCode.ShortestStraight
            ? deck.FindMaxStraight(CombinationCode.ShortestStraight, 0, comboFlags.includeAces)
            : [.. deck.Straights],
        (_, var stair) => stair >= 4 * CombinationCode.ShortestStair
            ? deck.FindMaxStair(CombinationCode.ShortestStair, 0, comboFlags.includeAces)
            : [.. deck.Stairs],
    };

    /// <summary>
    /// IndexOf finds the lowest value held exactly that often: 5 for pairs of 5 and 9.
    /// </summary>
    private static List<Card>? LowestSet(CardDeck deck, int size, int cardsInSuchSets) =>
        cardsInSuchSets > 0 ? deck.FindCardsByValue(Array.IndexOf(deck.Groups, size)) : null;
}
