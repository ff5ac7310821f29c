namespace Varlo.Rules;

/// <summary>
/// Finds straights in a hand. They run from their lowest value up and take the first card of each value.
/// </summary>
public static class StraightSearch
{
    /// <summary>A straight above <paramref name="minValue"/>, or no cards.</summary>
    public static List<Card> findStraight(CardDeck deck, int len, int minValue, comboFlags lengthType, comboFlags aces)
    {
        if (len + minValue > CardValue.Ace)
            return [];

        var values = ValuesHeld(deck, copies: 1, minValue, aces, stackalloc int[CardValue.Ace]);
        var length = len;
        var start = lengthType == comboFlags.exactLength
            ? LowestStart(values, len, deck.ContainsPhoenix)
            : findSequentValues(values, len, deck.ContainsPhoenix, out _, out length);
        if (start == 0)
            return [];

        List<Card> straight = new(length);
        for (var value = start; value < start + length; value++)
            straight.Add(deck.CardOrPhoenix(value, 0));
        return straight;
    }

    /// <summary>
    /// The first value of a run of at least <paramref name="len"/> values, or 0. A run that does without the Phoenix
    /// is preferred to a lower one that needs it.
    /// </summary>
    /// <param name="values">Distinct and ascending.</param>
    /// <param name="needsPhoenix">1 when the Phoenix completes the run, 2 when it only extends it, else 0.</param>
    public static int findSequentValues(
        ReadOnlySpan<int> values, int len, bool hasPhoenix, out int needsPhoenix, out int maxLen)
    {
        (needsPhoenix, maxLen) = (0, len);
        var first = FirstWindow(values, len, len);
        if (first < 0 && hasPhoenix && (first = FirstWindow(values, len - 1, len)) >= 0)
            needsPhoenix = 1;
        if (first < 0)
            return 0;

        var last = EndOfRun(values, first + len - 1 - needsPhoenix);

        // A spare Phoenix is worth spending on a gap only when at least two more values follow it.
        if (hasPhoenix && needsPhoenix == 0 && last + 2 < values.Length
            && values[last + 1] == values[last] + 2 && values[last + 2] == values[last] + 3)
        {
            needsPhoenix = 2;
            last = EndOfRun(values, last + 1);
        }

        maxLen = Math.Max(values[last] - values[first] + 1, len);
        return values[first];
    }

    /// <summary>
    /// The values above <paramref name="minValue"/> of which the hand holds that many cards, ascending.
    /// </summary>
    internal static Span<int> ValuesHeld(CardDeck deck, int copies, int minValue, comboFlags aces, Span<int> buffer)
    {
        var count = 0;
        var highest = aces == comboFlags.includeAces ? CardValue.Ace : CardValue.King;
        for (var value = Math.Max(minValue + 1, CardValue.Mahjong); value <= highest; value++)
        {
            if (deck.Groups[value] >= copies)
                buffer[count++] = value;
        }

        return buffer[..count];
    }

    /// <summary>Where the lowest straight of that length starts, with or without the Phoenix, or 0.</summary>
    private static int LowestStart(ReadOnlySpan<int> values, int len, bool hasPhoenix)
    {
        var first = FirstWindow(values, hasPhoenix ? len - 1 : len, len);
        return first >= 0 ? values[first] : 0;
    }

    /// <summary>
    /// The first index from which that many of the values fit into a run of <paramref name="len"/>, or -1.
    /// </summary>
    private static int FirstWindow(ReadOnlySpan<int> values, int count, int len)
    {
        for (var first = 0; first + count <= values.Length; first++)
        {
            if (values[first + count - 1] - values[first] < len)
                return first;
        }

        return -1;
    }

    private static int EndOfRun(ReadOnlySpan<int> values, int index)
    {
        while (index + 1 < values.Length && values[index + 1] == values[index] + 1)
            index++;
        return index;
    }
}
