using System.Numerics;

namespace Varlo.Rules;

/// <summary>What decides whether some cards are a combination, gathered in one pass and without allocating.</summary>
internal readonly struct CardShape
{
    private const int NotThisKind = int.MinValue;

    // Bit v is set when the value v is there at least once, twice, three times, four times.
    private readonly uint once, twice, thrice, fourTimes;
    private readonly uint suits;
    private readonly int count;
    private readonly bool hasPhoenix;

    // The Dragon and the Dog join nothing, not even the Phoenix.
    private readonly Card? loner;

    public CardShape(IReadOnlyList<Card> cards)
    {
        count = cards.Count;
        for (var i = 0; i < count; i++)
        {
            var card = cards[i];
            suits |= 1u << card.Suit;
            if (card.IsRanked)
            {
                var bit = 1u << card.Value;
                fourTimes |= thrice & bit;
                thrice |= twice & bit;
                twice |= once & bit;
                once |= bit;
            }
            else if (card == Card.Phoenix)
                hasPhoenix = true;
            else
                loner = card;
        }
    }

    public int Lowest => BitOperations.TrailingZeroCount(once);

    public bool IsBomb => count == 4 ? fourTimes != 0 : IsOneSuit && AsStraight(count) != NotThisKind;

    private int Highest => BitOperations.Log2(once);

    private int DistinctValues => BitOperations.PopCount(once);

    private int Span => Highest - Lowest + 1;

    private bool IsOneSuit => BitOperations.IsPow2(suits) && suits != 1u << Card.NoSuit;

    public string Classify(out int value)
    {
        if (count == 1)
        {
            value = hasPhoenix ? CardValue.LonePhoenix : AsSingle();
            return loner == Card.Dog ? CombinationCode.Dog : CombinationCode.Single;
        }

        value = Lowest;
        if (IsBomb)
            return CombinationCode.Bomb(count);

        // Only a straight may begin with the Mah Jong: the Phoenix does not double it.
        if (count is 2 or 3 && AsSet(count) > CardValue.Mahjong)
            return count == 2 ? CombinationCode.Pair : CombinationCode.Triple;
        if (AsStair(count / 2) > CardValue.Mahjong)
            return CombinationCode.Stair(count / 2);
        if ((value = AsFullHouse()) != NotThisKind)
            return CombinationCode.FullHouse;
        return (value = AsStraight(count)) != NotThisKind ? CombinationCode.Straight(count) : CombinationCode.Invalid;
    }

    /// <summary>
    /// The value of the cards when played on that code; below every value when they are of another kind.
    /// </summary>
    public int ValueAs(string code) => code switch
    {
        CombinationCode.Single => AsSingle(),
        CombinationCode.Pair => AsSet(2),
        CombinationCode.Triple => AsSet(3),
        CombinationCode.FullHouse => AsFullHouse(),
        [CombinationCode.StraightKind, ..] => AsStraight(CombinationCode.LengthOf(code)),
        [CombinationCode.StairKind, ..] => AsStair(CombinationCode.LengthOf(code)),
        _ => NotThisKind,
    };

    private int AsSingle() => count != 1 ? NotThisKind : hasPhoenix ? CardValue.Phoenix : loner?.Value ?? Lowest;

    private int AsSet(int size) => count == size && loner is null && DistinctValues == 1 ? Lowest : NotThisKind;

    private int AsFullHouse()
    {
        if (count != 5 || loner is not null || DistinctValues != 2 || fourTimes != 0 || Lowest == CardValue.Mahjong)
            return NotThisKind;

        // Between two pairs the Phoenix joins the higher.
        return thrice != 0 ? BitOperations.Log2(thrice) : Highest;
    }

    private int AsStair(int pairs) =>
        pairs >= CombinationCode.ShortestStair && count == 2 * pairs && loner is null && thrice == 0
        && DistinctValues == pairs && Span == pairs
            ? Lowest
            : NotThisKind;

    private int AsStraight(int length)
    {
        if (length is < CombinationCode.ShortestStraight or > CardValue.Ace || count != length
            || loner is not null || twice != 0)
            return NotThisKind;
        if (Span == length)
            return Lowest;
        if (!hasPhoenix || Span != length - 1)
            return NotThisKind;

        // With no gap to fill the Phoenix goes on top, unless the Ace is there already.
        return Highest == CardValue.Ace ? Lowest - 1 : Lowest;
    }
}
