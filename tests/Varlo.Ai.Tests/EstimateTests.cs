/*
 * Checks the computer player's estimates, which are computed from a seat's view of the table
 * rather than by playing. A test arranges a Position, narrows the unseen cards to a few names and
 * compares the resulting chance within 0.0001, or exactly in the last test. The partition test
 * instead pins how a hand is split into combinations, and the two strategy tests start from such a
 * split and also check which combination is to be led next.
 */
using Varlo.Rules;
using static Varlo.Ai.Tests.Position;

namespace Varlo.Ai.Tests;

public sealed class EstimateTests
{
    /// <summary>
    /// Unseen replaces the whole list of unknown cards, so the chance rests on the few named here.
    /// A Ten against another Ten and a Two gives 1, as an equal card does not beat it; a Jack
    /// lowers that to 0.6, and the Phoenix beside it to 0.45.
    /// </summary>
    [Theory]
    [InlineData("r9", "r2", 0.24)] // below the Ten nothing is counted
    [InlineData("rt", "gt r2", 1)]
    [InlineData("rt", "rj", 0.6)]
    [InlineData("rt", "rj p", 0.45)]
    [InlineData("rt", "rj gj d", 0.27)]
    [InlineData("rq gq", "rk ra", 1)]
    [InlineData("rq gq", "rk p", 0.82)]
    [InlineData("rj gj bj", "rk gk bk", 0.85)]
    [InlineData("r5 g5 b5 r2 g2", "r3", 0.6)]
    [InlineData("r3 g4 r5 r6 r7", "r2", 0.4)]
    [InlineData("r9 g9 rt gt rj gj", "r2", 0.96)]
    [InlineData("rj gj rq gq", "rk gk ra ga", 0.9)]
    [InlineData("h", "r2", 0)]
    public void A_combination_wins_by_what_is_still_unseen(string cards, string unseen, float chance) =>
        Assert.Equal(chance, new Position(cards).Unseen(unseen).View.comboIsWinnerProbability(Cards(cards)), 0.0001f);

    /// <summary>
    /// The number of cards Right holds matters as much as what is unseen: with the Dragon out, a
    /// lone Ace gives 0.58 against five cards but 0 against two.
    /// </summary>
    [Theory]
    [InlineData("ra", "d", 5, 0.58)]
    [InlineData("ra", "d", 2, 0)]
    [InlineData("ra ga r5 g5", "rk", 4, 0.9)]
    [InlineData("ra ga r5 g5", "d", 4, 0.65)]
    [InlineData("p rk r5", "rq", 3, 0.5)]
    public void The_lead_is_won_back_with_top_cards_and_pairs(
        string rest, string unseen, int opponentHolds, float chance) =>
        Assert.Equal(
            chance, new Position(rest).Unseen(unseen).Holding(Right, opponentHolds)
                .View.probabilityTakeBackControl(Cards(rest), 1), 0.0001f);

    [Theory]
    [InlineData("r2 g2 b2 s2 r4 g5 r6 r7 r8 rk gk bk ra ga", "2222 45678 AAKKK")]
    [InlineData("r2 g3 r4 r5 r6 r9 gt rj rq rk p h", "23456 9TJQK P H")]
    [InlineData("r3 g3 r4 g4 r9 g9 rt gt rq gq d 1", "3344 99TT QQ D 1")]
    [InlineData("r3 g3 b3 r8 g8 b8 rq", "88333 Q 8")]
    public void A_hand_is_partitioned_from_bombs_down_to_singles(string cards, string combos)
    {
        var hand = new Position(cards).Me.HandCards;
        hand.AssignCategory();
        Assert.Equal(combos, string.Join(' ', HandPartition.getListOfCombos(hand).Select(SomeCard.ToSingle)));
    }

    [Fact]
    public void A_plan_joins_the_lone_phoenix_to_the_first_combination_it_fits()
    {
        // The list is changed in place: the lone Phoenix goes into the pair of Sevens, so three
        // entries become two and 77P is led.
        List<List<Card>> combos = [Cards("r7 g7"), Cards("p"), Cards("r2")];
        var chance =
            new Position("r7 g7 p r2").View.probabilityStrategyWins(combos, StrategyCaller.initialDraw, out var next);
        Assert.Equal((2, "77P"), (combos.Count, next.ToSingle()));
        Assert.Equal(0.68f, chance, 0.0001f);
    }

    [Fact]
    public void Of_three_singles_with_an_unbeatable_top_the_middle_one_is_led()
    {
        // With a King and a Two unseen nothing beats the Ace, while the King still beats the
        // Eight.
        var view = new Position("ra r8 r3").Unseen("rk r2").View;
        var chance = view.probabilityStrategyWins(
            [Cards("ra"), Cards("r8"), Cards("r3")], StrategyCaller.initialDraw, out var next);
        Assert.Equal((0.8f, "8"), (chance, next.ToSingle()));
    }
}
