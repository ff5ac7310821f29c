/*
 * Puts a play into two localised strings: its kind, and its ranks. Of names a single card
 * directly, and has any other play sorted and classified by GetCombination, whose code selects the
 * kind and whose value supplies the ranks.
 */
using Varlo.Platform.Text;
using Varlo.Rules;

namespace Varlo.Game.Table;

/// <summary>A play in words, such as "Pair" and "9 9": most plays lie on their side or on their head.</summary>
public sealed record PlayName(string Kind, string Values)
{
    /// <param name="valueBeaten">The trick's value, which a lone Phoenix only just beats.</param>
    public static PlayName Of(IReadOnlyList<Card> play, int valueBeaten, StringTable texts)
    {
        if (play is [var card])
            return new PlayName(texts["PlaySingle"], SingleName(card, valueBeaten, texts));

        var code = play.Sorted().GetCombination(out var value);
        var length = CombinationCode.LengthOf(code);
        // The constant codes are matched whole, stairs and straight bombs by their leading part
        // with the length taken from the code. Any code left over is worded as a straight, with
        // the card count as its length.
        return code switch
        {
            CombinationCode.Pair => new(texts["PlayPair"], Repeated(value, 2)),
            CombinationCode.Triple => new(texts["PlayTriple"], Repeated(value, 3)),
            CombinationCode.FullHouse => new(texts["PlayFullHouse"], Repeated(value, 3)),
            CombinationCode.FourOfAKind => new(texts["PlayBomb"], Repeated(value, 4)),
            [CombinationCode.StairKind, ..] => new(texts.Get("PlayStair", ("pairs", length)), Span(value, length)),
            [CombinationCode.BombKind, ..] => new(texts["PlayBomb"], Span(value, length)),
            _ => new(texts.Get("PlayStraight", ("cards", play.Count)), Span(value, play.Count)),
        };
    }

    /// <summary>
    /// The Phoenix comes last because its text depends on the trick: over a 9 it reads 9½, and at
    /// or below LonePhoenix it gets its own name.
    /// </summary>
    private static string SingleName(Card card, int valueBeaten, StringTable texts) =>
        card == Card.Dragon ? texts["PlayDragon"]
        : card == Card.Dog ? texts["PlayDog"]
        : card != Card.Phoenix ? Ranks.Text(card.Value)
        : valueBeaten > CardValue.LonePhoenix ? $"{Ranks.Text(valueBeaten)}½"
        : texts["PlayPhoenix"];

    private static string Repeated(int value, int times) =>
        string.Join(' ', Enumerable.Repeat(Ranks.Text(value), times));

    /// <summary>
    /// Both ends count, hence the minus one: lowest 5 and length 3 run from 5 to 7.
    /// </summary>
    private static string Span(int lowest, int length) => $"{Ranks.Text(lowest)} – {Ranks.Text(lowest + length - 1)}";
}
