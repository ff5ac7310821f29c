using System.Numerics;

namespace Varlo.Rules;

/// <summary>Finds the bombs of a hand.</summary>
internal static class BombSearch
{
    private const int Four = 4;
    private const int Shortest = CombinationCode.ShortestStraight;

    public static void Populate(CardDeck deck)
    {
        var bombs = deck.Bombs;
        bombs.Clear();
        foreach (var run in SuitRuns(deck.Cards))
            bombs.AddRange(run.Cards(run.Lowest, run.Length));

        for (var value = 2; value <= CardValue.Ace; value++)
        {
            // Of four of a kind and a straight bomb that share a card, only one can be played.
            if (deck.Groups[value] == Four && bombs.FindCardByValue(value, 0) is null)
                bombs.AddRange(deck.FindCardsByValue(value));
        }
    }

    /// <summary>
    /// Fours of a kind by value, then the straight bombs of each run, the run with the highest card first.
    /// </summary>
    public static List<List<Card>> Beating(CardDeck deck, int length, int value)
    {
        List<List<Card>> bombs = [];
        if (deck.Bombs.Count == 0)
            return bombs;

        if (length <= Four)
            bombs.AddRange(
                deck.ValueGroupFilter((v, count) => v > value && count == Four).Select(deck.FindCardsByValue));
        foreach (var run in SuitRuns(deck.Bombs).OrderByDescending(run => run.Highest))
            bombs.AddRange(GetAllPossibleStraightBombs(run, length, value));
        return bombs;
    }

    private static IEnumerable<List<Card>> GetAllPossibleStraightBombs(SuitRun run, int minBombLen, int bombValue)
    {
        for (var length = Math.Max(minBombLen, Shortest); length <= run.Length; length++)
        {
            var start = length == minBombLen ? Math.Max(run.Lowest, bombValue + 1) : run.Lowest;
            for (; start + length - 1 <= run.Highest; start++)
                yield return run.Cards(start, length);
        }
    }

    /// <summary>Every run of five or more values in one suit, by suit and then from the lowest up.</summary>
    private static SuitRun[] SuitRuns(List<Card> cards)
    {
        Span<uint> valuesBySuit = stackalloc uint[Card.NoSuit];
        foreach (var card in cards)
        {
            if (!card.IsSpecial)
                valuesBySuit[card.Suit] |= 1u << card.Value;
        }

        SuitRun[] runs = [];
        for (var suit = 0; suit < valuesBySuit.Length; suit++)
        {
            for (var values = valuesBySuit[suit]; BitOperations.PopCount(values) >= Shortest;)
            {
                var lowest = BitOperations.TrailingZeroCount(values);
                var length = BitOperations.TrailingZeroCount(~(values >> lowest));
                if (length >= Shortest)
                    runs = [.. runs, new SuitRun(suit, lowest, length)];
                values &= ~0u << (lowest + length);
            }
        }

        return runs;
    }

    private readonly record struct SuitRun(int Suit, int Lowest, int Length)
    {
        public int Highest => Lowest + Length - 1;

        public List<Card> Cards(int start, int length)
        {
            // After the Dragon and the Phoenix the card table holds four cards of each value, from the Ace down.
            var firstAce = Card.Phoenix.Offset + 1 + Suit;
            return [.. Enumerable.Range(start, length)
                .Select(v => CardFunctions.allCards[firstAce + (Four * (CardValue.Ace - v))])];
        }
    }
}
