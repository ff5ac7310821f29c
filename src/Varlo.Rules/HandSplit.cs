/*
 * Breaks a hand down greedily and derives from that its category digits and the number of
 * combinations needed to play it. The constructor does all the work on its own deck, rest, from
 * which each stage removes what it uses, so the order of the stages decides which combination gets
 * a contested card. Bombs go first, then straights and stairs, then triples and pairs; what
 * remains counts as singles.
 */
namespace Varlo.Rules;

/// <summary>
/// A hand split into bombs, straights, stairs, triples, pairs and singles, in this order of preference.
/// </summary>
internal sealed class HandSplit
{
    private readonly CardDeck rest;
    private readonly comboFlags aces;

    public HandSplit(CardDeck hand, comboFlags aces)
    {
        this.aces = aces;
        rest = new CardDeck(hand.Cards);
        Span<int> counts = stackalloc int[HandCategory.Length];

        counts[HandCategory.Bombs] = Take(hand.Bombs).Count;
        TakeRuns();
        counts[HandCategory.Straights] = Straights.Count;
        counts[HandCategory.Stairs] = Stairs.Count;
        TakeSets(counts);

        foreach (var card in rest.Cards)
            counts[HandCategory.PlaceOfSingle(card.Value)]++;
        // Each leftover card is a combination of its own, including the Mah Jong and the Dog,
        // which the Singles list then leaves out.
        NumberOfCombinations += rest.Cards.Count;
        Singles = rest.Cards.FindAll(card => card.Value > CardValue.Mahjong);
        Category = HandCategory.FromCounts(counts);
    }

    public List<Card> Straights { get; private set; } = [];

    public List<Card> Stairs { get; private set; } = [];

    public List<Card> Singles { get; }

    public int NumberOfCombinations { get; private set; }

    public string Category { get; }

    /// <summary>
    /// Straight and stair are both sought in the same cards and may overlap, so the longer is taken
    /// first and a tie goes to the stair: a straight of 7 precedes a stair of 6, a straight of 6
    /// does not.
    /// </summary>
    private void TakeRuns()
    {
        var straight = NextStraight();
        var stair = NextStair();
        var hasStair = stair.Count > 0 && !IsPoorStair(stair);
        if (straight.Count > (hasStair ? stair.Count : 0))
        {
            Straights = Take(straight);
            // Searched only after the first straight has left rest, so the two share no card. Both
            // end up in one flat list.
            Straights.AddRange(Take(NextStraight()));
            // The stair found earlier may have lost cards to the straights, hence a new search.
            if (hasStair)
                Stairs = Take(NextStair());
        }
        else if (hasStair)
        {
            Stairs = Take(stair);
            Stairs.AddRange(Take(NextStair()));
            if (straight.Count > 0)
                Straights = Take(NextStraight());
        }
    }

    /// <summary>Two pairs are not worth a broken triple or the Phoenix.</summary>
    private bool IsPoorStair(List<Card> stair) =>
        stair.Count == 4
        && (rest.Groups[stair.MinValue()] == 3 || rest.Groups[stair.MaxValue()] == 3 || stair.Contains(Card.Phoenix));

    private void TakeSets(Span<int> counts)
    {
        var (triples, pairs) = (0, 0);
        // Without includeAces, Aces are never grouped here: a pair of them stays in rest and
        // counts as two top singles.
        var highest = aces == comboFlags.includeAces ? CardValue.Ace : CardValue.King;
        for (var value = 2; value <= highest; value++)
        {
            switch (rest.Groups[value])
            {
                case 3:
                    triples++;
                    counts[HandCategory.Triples] += 3;
                    break;
                case 2:
                    pairs++;
                    counts[value >= HandCategory.LowestHighValue ? HandCategory.HighPairs : HandCategory.LowPairs] += 2;
                    break;
                default:
                    // Skips the removal below, so that single cards stay in rest.
                    continue;
            }

            rest.RemoveCardsByValue(value);
        }

        // A triple and a pair go out together as one full house, at most two in fourteen cards.
        // Two triples and three pairs make 5 - 2 = 3 combinations. The category still counts them
        // as triples and pairs.
        var fullHouses = Math.Min(Math.Min(triples, pairs), 2);
        NumberOfCombinations += triples + pairs - fullHouses;
    }

    private List<Card> NextStraight() => rest.FindMaxStraight(CombinationCode.ShortestStraight, 0, aces);

    private List<Card> NextStair() => rest.FindMaxStair(CombinationCode.ShortestStair, 0, aces);

    /// <summary>
    /// Counts one combination for each call with a non-empty list, so an empty search result can be
    /// passed in without a check.
    /// </summary>
    private List<Card> Take(List<Card> combination)
    {
        foreach (var card in combination)
            rest.RemoveCard(card);
        if (combination.Count > 0)
            NumberOfCombinations++;
        return combination;
    }
}
