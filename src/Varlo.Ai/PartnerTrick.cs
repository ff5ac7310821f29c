/*
 * Answers a trick that the partner owns by trying three rules in turn, from going out down to
 * shedding a low single. A rule that returns null leaves the decision to the next, and an empty
 * list, which means a pass, results when none of them answers. The hand's combinations and singles
 * must be worked out beforehand, since the later rules read them.
 */
using Varlo.Rules;

namespace Varlo.Ai;

/// <summary>Decides when to beat a trick that the partner owns.</summary>
internal static class PartnerTrick
{
    /// <param name="first">The weakest legal play that leaves the bombs whole, if there is one.</param>
    public static List<Card> overtrumpPartner(SeatView seat, List<Card> first) =>
        GoOutOrTakeOver(seat, first) ?? WinnerBeforeTheLastCombination(seat, first) ?? SlipInASingle(seat, first) ?? [];

    private static List<Card>? GoOutOrTakeOver(SeatView seat, List<Card> first)
    {
        var cards = seat.Hand.Count();
        var goesOut = first.Count == cards || (seat.TrickIsOfSingles && cards == 1)
            || (seat.TrickIsOfPairs && cards == 2);
        // A partner without cards gains nothing from the lead, so the seat takes over while the
        // left opponent still plays, even where shallIFinish is false.
        var partnerIsOut = seat.Partner.NumberOfCards < 1 && seat.Left.NumberOfCards > 0;
        return (goesOut && seat.shallIFinish) || partnerIsOut ? first : null;
    }

    private static List<Card>? WinnerBeforeTheLastCombination(SeatView seat, List<Card> first)
    {
        if (seat.Hand.NumberOfCombinations != 2 || !seat.shallIFinish)
            return null;
        if (seat.TrickIsOfPairs)
            return seat.Unseen.getNumberOfHigherPairs(first.MaxValue(), 2) <= 0 ? first : null;

        var spare = seat.Spare.Cards;
        // The top card must win for sure, and the rest must form one valid combination, so that
        // the seat can then lead everything it has left.
        return seat.TrickIsOfSingles
            && spare.FindCardByValue(spare.MaxValue(), 0) is { } top
            && seat.Unseen.NoSingleBeats(top.Value)
            && top.Value > seat.Trick.CombinationValue
            && seat.Hand.Cards.FindAll(card => card != top).IsValidCombination(out _, out _)
                ? [top]
                : null;
    }

    private static List<Card>? SlipInASingle(SeatView seat, List<Card> first)
    {
        var value = seat.Trick.CombinationValue;
        // Relies on the singles running strongest first: over a 6, singles of 12, 9 and 8 give the
        // 8.
        if (!seat.TrickIsOfSingles || seat.Hand.Singles.FindLast(card => card.Value > value) is not { } lowest)
            return null;
        if (lowest.Value <= CardValue.Ten)
            return [lowest];

        // A caller must not let its partner go out first.
        return seat.Has(Flag.MyVarlo) && seat.Partner.NumberOfCards <= 3 ? first : null;
    }
}
