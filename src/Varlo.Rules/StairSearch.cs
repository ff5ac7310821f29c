namespace Varlo.Rules;

/// <summary>Finds stairs in a hand. They run from their lowest pair up.</summary>
public static class StairSearch
{
    /// <summary>
    /// A stair of <paramref name="len"/> or more pairs above <paramref name="minValue"/>, or no cards. A hand with the
    /// Phoenix always uses its Aces.
    /// </summary>
    public static List<Card> findStair(CardDeck deck, int len, int minValue, comboFlags lengthType, comboFlags aces)
    {
        var exact = lengthType == comboFlags.exactLength;
        var (start, pairs) = deck.ContainsPhoenix
            ? RunWithPhoenix(deck.Groups, len, minValue, exact)
            : NaturalRun(deck, len, minValue, aces);
        if (start == 0)
            return [];

        List<Card> stair = [];
        for (var value = start; value < start + (exact ? len : pairs); value++)
        {
            stair.Add(deck.CardOrPhoenix(value, 0));
            stair.Add(deck.CardOrPhoenix(value, 1));
        }

        return stair;
    }

    private static (int Start, int Pairs) NaturalRun(CardDeck deck, int len, int minValue, comboFlags aces)
    {
        var values = StraightSearch.ValuesHeld(deck, copies: 2, minValue, aces, stackalloc int[CardValue.Ace]);
        return (StraightSearch.findSequentValues(values, len, hasPhoenix: false, out _, out var pairs), pairs);
    }

    private static (int Start, int Pairs) RunWithPhoenix(int[] groups, int len, int minValue, bool exact)
    {
        for (var start = Math.Max(minValue + 1, CardValue.Mahjong); start <= CardValue.King; start++)
        {
            var (pairs, completed) = Scan(groups, start);
            if (pairs < len)
                continue;

            // Unless the trick calls for it, the Phoenix is spent only inside a stair, never on its top or bottom.
            if (exact || completed == 0)
                return (start, pairs);
            if (pairs > 2 && completed != start)
                return (start, completed == start + pairs - 1 ? pairs - 1 : pairs);
        }

        return default;
    }

    /// <summary>
    /// How many pairs follow each other from the start, and the value that the Phoenix completes, or 0.
    /// </summary>
    private static (int Pairs, int Completed) Scan(int[] groups, int start)
    {
        var (value, completed) = (start, 0);
        for (; value <= CardValue.Ace && groups[value] >= (completed == 0 ? 1 : 2); value++)
        {
            if (groups[value] == 1)
                completed = value;
        }

        return (value - start, completed);
    }
}
