using Varlo.Rules;

namespace Varlo.Ai;

/// <summary>Why a plan is being rated.</summary>
internal enum StrategyCaller
{
    /// <summary>The seat is to lead, and wants to know with what.</summary>
    initialDraw,

    launchBomb,

    /// <summary>The combinations are what a play under consideration would leave.</summary>
    intendedDraw,
}

/// <summary>A seat's chance to play out all its combinations, and the one to begin with.</summary>
internal static class FinishPlan
{
    /// <summary>A plan to go out is followed when its chance is above this.</summary>
    public const float FinishThreshold = 0.8f;

    /// <param name="combos">A lone Phoenix in this list is joined to another entry where it fits.</param>
    public static float probabilityStrategyWins(
        this SeatView seat, List<List<Card>> combos, StrategyCaller caller, out List<Card> next)
    {
        next = [];
        if (caller != StrategyCaller.intendedDraw)
            MergePhoenix(combos);

        var noBombAgainst = 1 - seat.Me.Probability.OpponentsHaveBomb;
        switch (combos.Count, caller)
        {
            case (0, _):
                return 1;
            case (1, StrategyCaller.intendedDraw):
                return seat.comboIsWinnerProbability(combos[0]);
            case (1, _):
                next = combos[0];
                return 1;
            case (2, StrategyCaller.initialDraw):
                next = seat.lastTwoCombinations(combos);
                return seat.comboIsWinnerProbability(next);
            case (3, StrategyCaller.initialDraw) when seat.Hand.Count() == 3
                && seat.Unseen.NoSingleBeats(seat.Hand.Cards.MaxValue()):
                next = [seat.Hand.Cards[1]];
                return noBombAgainst;
        }

        // The weakest combination is played last, so it need not win.
        var ranked =
            combos.Select(combo => (Cards: combo, Key: KeepsTheLead(seat, combo))).OrderBy(entry => entry.Key).ToList();
        if (caller == StrategyCaller.initialDraw)
            next = ranked[ranked[1].Cards.IsBomb() ? 2 : 1].Cards;
        return ranked.Skip(1).Aggregate(1f, (product, entry) => product * entry.Key) * noBombAgainst;
    }

    /// <summary>Which of the first two combinations to lead.</summary>
    public static List<Card> lastTwoCombinations(this SeatView seat, List<List<Card>> combos)
    {
        var (first, second) = (combos[0], combos[1]);
        var (a, b) = (seat.comboIsWinnerProbability(first), seat.comboIsWinnerProbability(second));
        if (a < 1 && b < 1 && first.GetCombination(out var firstValue) == second.GetCombination(out var secondValue))
            return secondValue < firstValue ? second : first;
        if (a > b && a > FinishThreshold && !first.IsBomb())
            return first;

        var dogServesOpponent = seat.Has(Flag.PartnerFinished) && !seat.Has(Flag.LeftOpponentFinished);
        if ((b >= a && b > FinishThreshold) || first.IsBomb() || (second.Contains(Card.Dog) && !dogServesOpponent))
            return second;
        if (first.Count != second.Count)
            return first.Count > second.Count ? first : second;

        var opponentCouldGoOut = seat.Has(Flag.LastTwoPlayers) && seat.StrongOpponent.NumberOfCards == first.Count;
        return first.MaxValue() > second.MaxValue() == opponentCouldGoOut ? first : second;
    }

    /// <summary>The chance that the combination wins, or that the rest of the hand wins the lead back.</summary>
    private static float KeepsTheLead(SeatView seat, List<Card> combo)
    {
        var takeBack = seat.Has(Flag.LastTwoPlayers)
            ? 0
            : seat.probabilityTakeBackControl(seat.Hand.Cards.FindAll(card => !combo.Contains(card)), combo.Count);
        var wins = seat.comboIsWinnerProbability(combo);
        return wins + (takeBack * (1 - wins));
    }

    private static void MergePhoenix(List<List<Card>> combos)
    {
        var lone = combos.FindIndex(SomeCard.IsLonePhoenix);
        if (lone < 0 || !combos.Exists(WelcomesPhoenix))
            return;

        for (var i = 0; i < combos.Count; i++)
        {
            List<Card> merged = [.. combos[i], Card.Phoenix];
            if (i != lone && merged.IsValidCombination(out _, out _))
            {
                combos[i] = merged;
                combos.RemoveAt(lone);
                return;
            }
        }
    }

    private static bool WelcomesPhoenix(List<Card> combo) => combo.GetCombination(out _) switch
    {
        CombinationCode.Single => !combo[0].IsSpecial,
        CombinationCode.Pair or [CombinationCode.StraightKind, ..] => true,
        var code => code == CombinationCode.Stair(2),
    };
}
