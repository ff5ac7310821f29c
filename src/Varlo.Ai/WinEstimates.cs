/*
 * Rates a combination for two moments: when it is played, and after it was beaten and the lead
 * must be won back with the remaining cards. The first estimate settles the certain wins and then
 * picks a formula by the kind of combination. The second adds up weights for the top card and the
 * highest pairs, and is capped. Both depend on the unseen cards and on how many cards opponents
 * hold.
 */
using Varlo.Rules;

namespace Varlo.Ai;

/// <summary>
/// A seat's chances with one combination. They read like probabilities, but a long straight can exceed 1.
/// </summary>
internal static class WinEstimates
{
    private const float BestTakeBackChance = 0.9f;

    /// <summary>The chance that the combination wins the trick it is played to.</summary>
    public static float comboIsWinnerProbability(this SeatView seat, List<Card> combination)
    {
        if (combination.Count == 0)
            return 0;

        var code = combination.GetCombination(out var v);
        // A longer code carries its own length, which the stair and straight formulas need.
        var n = code.Length > 1 ? CombinationCode.LengthOf(code) : combination.Count;
        var unseen = seat.Unseen;
        // If neither opponent has n cards left, the combination counts as won. The formulas below
        // are thus reached only by combinations that may be beaten.
        if (Math.Max(seat.Left.NumberOfCards, seat.Right.NumberOfCards) < n || unseen.isWinner(combination))
            return 1;

        // A pair of value 9 gets 0.1 + 0.54 = 0.64. The guarded triple arm has to stand before the
        // general one, which would match high triples too.
        return code switch
        {
            CombinationCode.Single => OfSingle(unseen, v),
            CombinationCode.Pair => 0.1f + (0.06f * v),
            CombinationCode.Triple when v > CardValue.Ten => 0.8f + (0.05f * (v - CardValue.Ten)),
            CombinationCode.Triple or CombinationCode.FullHouse => 0.4f + (0.04f * v),
            [CombinationCode.StairKind, ..] => OfStair(unseen, n, v),
            [CombinationCode.StraightKind, ..] => OfStraight(n, v),
            [CombinationCode.BombKind, ..] => 1,
            _ => 0,
        };
    }

    /// <summary>
    /// The chance to win the lead back with what remains after a combination of that length was beaten.
    /// </summary>
    public static float probabilityTakeBackControl(this SeatView seat, List<Card> remaining, int combinationLength)
    {
        // Sorting puts the strongest card first, as the choice of the top card needs; it reorders
        // the caller's list.
        remaining.SortCards();
        var opponentKeeps = seat.StrongOpponent.NumberOfCards - combinationLength;
        if (opponentKeeps <= 1 || remaining.Count == 0)
            return 0;
        // A last card of value 5 gives 0.15, and one of value 10 gives 0.18 + 0.2 = 0.38.
        if (remaining is [{ Value: var v }])
            return v <= 2 ? 0 : v < 7 ? 0.03f * v : 0.18f + (0.05f * (v - 6));

        // Index 1 exists, since lists of no card or one card have already returned.
        var top = remaining[remaining.Contains(Card.Phoenix) ? 1 : 0];
        var chance = seat.Unseen.getNumberOfHigherSingles(top) > 0 ? 0 : opponentKeeps switch
        {
            2 => 0.5f,
            3 => 0.6f,
            _ => 0.7f,
        };

        var groups = remaining.ToGroup();
        // This search runs down from the jack, while the next covers all values, so a low and a
        // high pair both count. An unbeaten top card against 5 kept cards, with pairs of 8 and of
        // aces, gives 0.7 + 0.08 + 0.6, capped to 0.9.
        if (opponentKeeps > 2)
            chance += 0.01f * Math.Max(0, Array.FindLastIndex(groups, CardValue.Jack, count => count >= 2));
        chance += Array.FindLastIndex(groups, count => count >= 2) switch
        {
            CardValue.Ace => 0.6f,
            CardValue.King => 0.4f,
            CardValue.Queen => 0.2f,
            _ => 0,
        };
        return Math.Min(chance, BestTakeBackChance);
    }

    /// <summary>
    /// Low values count as having very many higher cards and reach the last arm: a 5 gets 0.12.
    /// </summary>
    private static float OfSingle(UnseenCards unseen, int v) => unseen.getNumberOfHigherSingles(v) switch
    {
        <= 0 => 1,
        1 => 0.6f,
        2 => 0.45f,
        _ => 0.03f * (v - 1),
    };

    /// <summary>
    /// Two pairs reach 1 only from value 11 up with at most one higher pair value unseen.
    /// </summary>
    private static float OfStair(UnseenCards unseen, int pairs, int v) => pairs switch
    {
        2 when v < UnseenCards.LimitCountWinners || unseen.getNumberOfHigherPairs(v, 2) > 1 => 0.35f + (0.05f * v),
        3 => 0.78f + (0.02f * v),
        _ => 1,
    };

    private static float OfStraight(int length, int v) => length switch
    {
        5 => 0.25f + (0.05f * v),
        6 => 0.35f + (0.05f * v),
        7 => 0.6f + (0.04f * v),
        8 => 0.85f + (0.02f * v),
        9 => 0.9f + (0.02f * v),
        _ => 1,
    };
}
