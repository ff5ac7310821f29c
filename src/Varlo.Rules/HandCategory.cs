namespace Varlo.Rules;

/// <summary>
/// A hand's category is ten hexadecimal digits that count its cards by the kind of combination they fall into.
/// These are their places.
/// </summary>
public static class HandCategory
{
    public const int Bombs = 0;
    public const int Straights = 1;
    public const int Stairs = 2;
    public const int Triples = 3;
    public const int HighPairs = 4;
    public const int LowPairs = 5;

    /// <summary>Aces, the Phoenix and the Dragon.</summary>
    public const int TopSingles = 6;

    /// <summary>Nines to Kings.</summary>
    public const int HighSingles = 7;

    /// <summary>Threes to Eights.</summary>
    public const int LowSingles = 8;

    /// <summary>Twos, the Mah Jong and the Dog.</summary>
    public const int BottomSingles = 9;

    public const int Length = 10;

    /// <summary>Pairs and singles count as high from this value up.</summary>
    public const int LowestHighValue = 9;

    // A hand of the game has fourteen cards. Only the open-cards mode can pile up more than a digit can count.
    private const string Digits = "0123456789ABCDEF";

    public static int[] makeCategoryArray(string category) =>
        Array.ConvertAll(category.ToCharArray(), digit => Digits.IndexOf(digit));

    public static string FromCounts(ReadOnlySpan<int> counts)
    {
        Span<char> text = stackalloc char[counts.Length];
        for (var i = 0; i < counts.Length; i++)
            text[i] = Digits[Math.Min(counts[i], Digits.Length - 1)];
        return new string(text);
    }

    public static int PlaceOfSingle(int value) => value switch
    {
        > CardValue.King => TopSingles,
        >= LowestHighValue => HighSingles,
        > 2 => LowSingles,
        _ => BottomSingles,
    };
}
