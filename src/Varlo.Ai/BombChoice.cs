using Varlo.Rules;

namespace Varlo.Ai;

/// <summary>Decides whether to bomb a trick that nothing else in the hand beats.</summary>
internal static class BombChoice
{
    private const int RichTrick = 10;
    private const double NearlySure = 0.95;

    /// <summary>The bomb, or no cards.</summary>
    public static List<Card> launchBomb(SeatView seat, List<List<Card>> combos)
    {
        var bombs = SecuresOwnTrick(seat, combos)
            || StopsAnOpponentGoingOut(seat)
            || WinsTheLeadForTheDog(seat)
            || seat.IsFirefighter
            || seat.Has(Flag.LastTwoPlayers)
            || (seat.IsOpponent(seat.Trick.Owner) && (!IsTooEarly(seat) || ClearsTheWayOut(seat, combos)));
        if (!bombs)
            return [];
        return seat.Hand.Bombs.Count <= CombinationCode.ShortestStraight ? [.. seat.Hand.Bombs] : seat.LastBomb();
    }

    private static bool SecuresOwnTrick(SeatView seat, List<List<Card>> combos) =>
        seat.Trick.Owner == seat.Me
        && seat.Trick.CardPoints >= RichTrick
        && seat.probabilityStrategyWins(combos, StrategyCaller.launchBomb, out _) > NearlySure;

    private static bool StopsAnOpponentGoingOut(SeatView seat) =>
        ((seat.Trick.Owner == seat.Right && seat.Right.NumberOfCards == 1)
            || (seat.Trick.Owner == seat.Left && seat.Left.NumberOfCards is 1 or 2))
        && seat.Me.AnyFlag(Flag.AnyVarlo, Flag.TryDoublewin, Flag.AvoidDoublewin);

    private static bool WinsTheLeadForTheDog(SeatView seat) =>
        seat.Right.NumberOfCards == seat.Trick.Challenge.Count && seat.Has(Flag.PartnerVarlo) && seat.HoldsDog;

    /// <summary>
    /// A partner who called can beat a small trick alone; without one, a bomb waits until the hand is nearly played.
    /// </summary>
    private static bool IsTooEarly(SeatView seat) =>
        seat.Has(Flag.PartnerVarlo)
            ? seat.Trick.Challenge.Count <= 2 && seat.Trick.CombinationValue <= CardValue.Queen
            : seat.Hand.NumberOfCombinations > 2;

    private static bool ClearsTheWayOut(SeatView seat, List<List<Card>> combos) =>
        seat.Hand.NumberOfCombinations == 3
        && combos is [_, var next, ..]
        && seat.comboIsWinnerProbability(next) > FinishPlan.FinishThreshold;
}
