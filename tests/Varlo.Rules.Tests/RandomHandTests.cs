/*
 * Generates random hands and compares the fast searches with a brute-force list of the valid
 * combinations among the hand's cards. The first test does so for a fixed set of codes with a
 * random value and wish; the second checks the category and the suggested lead, which need no such
 * list and so run on far more samples. When a sample fails, the printed card names are enough to
 * rebuild the hand.
 */
using CsCheck;

namespace Varlo.Rules.Tests;

/// <summary>Checks the searches against every subset of the hand.</summary>
public sealed class RandomHandTests
{
    // Few values or few suits make the bombs and long runs that a plain deal seldom holds.
    private static readonly Func<Card, bool>[] Pools =
    [
        _ => true,
        card => card.Value is < 7 or > 14,
        card => card.Value > 8,
        card => card.Color is 'R' or 'O' || card.Value == 8,
        card => card.Color is 'R' or 'G' or 'O',
    ];

    /// <summary>
    /// Sizes above 14 are cut to 14, so 15 of the 28 sizes drawn, more than half, give a full hand.
    /// Even the smallest pool, the fourth, has 20 cards, so Take does not run short.
    /// </summary>
    private static readonly Gen<CardDeck> Hands =
        from pool in Gen.Int[0, Pools.Length - 1]
        from size in Gen.Int[1, 28].Select(size => Math.Min(size, 14))
        from cards in Gen.Shuffle(CardFunctions.allCards.Where(Pools[pool]).ToArray())
        select CardDeck.WithBombs(cards.Take(size));

    private static readonly string[] Codes =
        ["1", "D", "2", "3", "F", "T2", "T3", "T4", "T7", "S5", "S6", "S7", "S9", "S13", "S14", "B4", "B5", "B6"];

    [Fact]
    public void The_listed_plays_are_legal_and_none_that_matters_is_missing() =>
        Gen.Select(Hands, Gen.Int[1, 13], Gen.Int[2, 14]).Sample(
            (hand, value, wish) =>
            {
                var combinations = CombinationsOf(hand);
                foreach (var code in Codes)
                {
                    var legal = combinations.FindAll(cards => cards.IsHigherCombination(code, value));
                    var listed = hand.GetAllPossibleDraws(code, value, 0, out _);
                    hand.GetAllPossibleDraws(code, value, wish, out var mandatory);

                    // The list may leave out a play if another of the same size and value is
                    // there, so the legal plays are only an upper bound. The next check makes sure
                    // that no strength is missing.
                    Assert.Subset(Ids(legal), Ids(listed));
                    Assert.Equal(Strengths(legal), Strengths(listed));
                    // Bombs get no such freedom: each one must be listed, even if another has the
                    // same strength.
                    Assert.Equal(Ids(legal.Where(SomeCard.IsBomb)), Ids(listed.Where(SomeCard.IsBomb)));
                    Assert.Equal(legal.Exists(cards => cards.fulfillsMahjong(wish)), mandatory);
                }
            },
            iter: 3_000,
            print: sample =>
                $"{CardFunctions.toCardNames(sample.Item1.Cards)}, above {sample.Item2}, wish {sample.Item3}");

    [Fact]
    public void A_category_counts_every_card_once_and_the_tip_can_be_led() =>
        Hands.Sample(
            hand =>
            {
                Assert.Equal(hand.Count(), HandCategory.makeCategoryArray(hand.AssignCategory()).Sum());
                var tip = hand.FindCombinationWithMostCards();
                Assert.True(tip.IsValidCombination(out _, out _));
                // Fails if the tip names a card twice or holds one that is not in the hand, since
                // either makes the tip longer than the match count.
                Assert.Equal(tip.Count, hand.Cards.Count(tip.Contains));
            },
            iter: 200_000,
            print: hand => CardFunctions.toCardNames(hand.Cards));

    /// <summary>
    /// Bit i of the number decides whether card i is taken. Counting from 1 leaves out the empty
    /// set, and 14 cards give 16,383 subsets.
    /// </summary>
    private static List<List<Card>> CombinationsOf(CardDeck hand) =>
    [
        .. Enumerable.Range(1, (1 << hand.Count()) - 1)
            .Select(subset => hand.Cards.Where((_, i) => (subset & (1 << i)) != 0).ToList())
            .Where(cards => cards.IsValidCombination(out _, out _)),
    ];

    private static HashSet<string> Ids(IEnumerable<List<Card>> plays) =>
        [.. plays.Select(cards => cards.Sorted().ToIds())];

    /// <summary>
    /// A listed play that is no valid combination becomes (0, 0), which no legal play has, so the
    /// comparison fails.
    /// </summary>
    private static HashSet<(int Size, int Value)> Strengths(IEnumerable<List<Card>> plays) =>
        [.. plays.Select(cards => cards.IsValidCombination(out _, out var value) ? (cards.Count, value) : default)];
}
