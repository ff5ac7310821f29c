/*
 * Checks how a list of cards is given a code and a value, when one play beats another, and where
 * the Phoenix is shown within a play. One test walks through the small card sets and compares the
 * totals per code, while the tables trace single cases at the edges. The number in a code is a
 * length: S5 is a run of five cards, T2 a stair of two pairs.
 */
using static Varlo.Rules.Tests.Given;

namespace Varlo.Rules.Tests;

public sealed class CombinationTests
{
    [Fact]
    public void All_sets_of_up_to_five_cards_fall_into_the_known_counts()
    {
        Dictionary<string, int> counts = [];
        List<Card> chosen = [];
        Extend(0);

        Dictionary<string, int> known = new()
        {
            ["1"] = 55,
            ["D"] = 1,
            ["2"] = 130,
            ["3"] = 130,
            ["T2"] = 1_008,
            ["B4"] = 13,
            ["F"] = 9_048,
            ["S5"] = 19_164,
            ["B5"] = 36,
        };
        // 56 cards give 56 + 1,540 + 27,720 + 367,290 + 3,819,816 = 4,216,422 sets of one to five
        // cards, so whatever the codes above do not claim must come out as I.
        known["I"] = 4_216_422 - known.Values.Sum();
        Assert.Equal(known, counts);

        // Cards are chosen strongest first, so the sorting of a full house does not disturb the walk.
        void Extend(int from)
        {
            for (var next = from; next < CardFunctions.allCards.Count && chosen.Count < 5; next++)
            {
                chosen.Add(CardFunctions.allCards[next]);
                var code = chosen.GetCombination(out _);
                counts[code] = counts.GetValueOrDefault(code) + 1;
                Extend(next + 1);
                chosen.RemoveAt(chosen.Count - 1);
            }
        }
    }

    /// <summary>
    /// Runs and stairs take the value of their lowest card, a full house that of its triple. A
    /// Phoenix that could lengthen a run at either end goes on top: with r4 to r7 it is the Eight,
    /// and the value stays 4.
    /// </summary>
    [Theory]
    [InlineData("", "I", -100)]
    [InlineData("p", "1", 1)]
    [InlineData("h", "D", -2)]
    [InlineData("p rk", "2", 13)]
    [InlineData("p ra ga r2 g2", "F", 14)] // the Phoenix joins the higher pair
    [InlineData("rk gk r2 g2 b2", "F", 2)]
    [InlineData("p d rk gk bk", "I", 13)]
    [InlineData("p h rk gk bk", "I", -2)]
    [InlineData("p rj gq bk sa", "S5", 10)] // no room above the Ace, so the Phoenix is the Ten
    [InlineData("p r4 r5 r6 r7", "S5", 4)]
    [InlineData("1 r2 g3 r4 r5 p r7", "S7", 1)]
    [InlineData("p r2 g3 r4 r5 r6 r7 r8 r9 rt rj rq rk ra", "S14", 1)]
    [InlineData("rk gk p rq rj gj", "T3", 11)]
    [InlineData("rk gk rq gq rj gj rt", "I", 10)]
    [InlineData("rk gk bk rq rj gj", "I", 11)]
    [InlineData("b9 bt bj bq bk ba", "B6", 9)]
    public void Cards_have_a_code_and_a_value(string cards, string code, int value) =>
        Assert.Equal((code, value), (Cards(cards).GetCombination(out var found), found));

    /// <summary>
    /// Within a kind the length must match and the value must be strictly higher, so six cards in a
    /// row do not answer S5. A longer bomb beats a shorter one whatever the values: r2 to r6 beats
    /// B4 of 14.
    /// </summary>
    [Theory]
    [InlineData("p", "1", 14, true)]
    [InlineData("p", "1", 20, false)]
    [InlineData("1", "1", 1, false)]
    [InlineData("d", "D", -2, false)]
    [InlineData("rq gq rj gj", "T2", 10, true)]
    [InlineData("rq gq rj gj", "T2", 11, false)]
    [InlineData("r3 g4 r5 r6 r7 r8", "S5", 2, false)]
    [InlineData("p rj gq bk sa", "S5", 10, false)]
    [InlineData("p h rk gk bk", "F", 2, false)]
    [InlineData("r2 g2 b2 s2", "S9", 6, true)]
    [InlineData("r2 r3 r4 r5 r6", "B4", 14, true)]
    [InlineData("r3 r4 r5 r6 r7", "B5", 3, false)]
    [InlineData("rt rj rq rk ra", "B6", 2, false)]
    public void Cards_beat_a_lower_combination_of_their_kind_and_bombs_beat_the_rest(
        string cards, string code, int value, bool beats) =>
        Assert.Equal(beats, Cards(cards).IsHigherCombination(code, value));

    [Theory]
    [InlineData("r5 p g9 r6 r8", "98P65")]
    [InlineData("r4 p g5 r6 r7", "P7654")]
    [InlineData("p ra gk rq rj", "AKQJP")]
    [InlineData("p rk gk rq rj gj", "KKPQJJ")]
    [InlineData("r2 g2 p ra ga", "PAA22")]
    [InlineData("r2 ba p ra ga", "AAA2P")]
    [InlineData("r2 p", "2P")]
    public void The_phoenix_is_shown_in_the_place_it_fills(string cards, string shown) =>
        Assert.Equal(shown, Cards(cards).MovePhoenixToCombinationGap().ToSingle());
}
