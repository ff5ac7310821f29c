/*
 * Picks the answer to a trick by giving every candidate a number. The worth of passing is the
 * first number to beat, so a draw must leave the seat better off than doing nothing. Each draw is
 * taken out of a separate deck, and HandPartition and FinishPlan then rate what is left.
 */
using Varlo.Rules;

namespace Varlo.Ai;

/// <summary>Compares plays, and passing, by the hand that each would leave.</summary>
internal sealed class DrawRanking(SeatView seat, Chance chance)
{
    private const int FewestCombosTooManyToPlan = 5;
    private const double ClearlyBetter = 1.05;
    private const double AboutAsGood = 0.95;
    private const float Never = -1;

    /// <summary>The best of the draws, or no cards when passing is better.</summary>
    public List<Card> compareHandAfterIntendedDraw(List<List<Card>> draws)
    {
        var best = WorthOfPassing();
        seat.Hand.AssignCategory();

        List<Card> choice = [];
        foreach (var draw in draws.Where(SparesTheBombs))
        {
            var rank = rankDraw(draw);
            // With best at 0.40, a rank above 0.42 wins outright; one between 0.38 and 0.42 wins
            // one time in ten and becomes the new best even when it is lower.
            if (rank > best * ClearlyBetter || (rank > best * AboutAsGood && chance.randomizer(P.Rarely)))
                (choice, best) = (draw, rank);
        }

        return choice;
    }

    private float WorthOfPassing()
    {
        var mustPlay = seat.IsFirefighter
            || seat.Has(Flag.LastTwoPlayers)
            || (seat.TrickIsOfSingles && seat.Hand.Singles.Count == 0 && seat.Me.Probability.LowSingleMakesTrick);
        var worth = mustPlay ? 0 : rankDraw([]) / seat.Trick.Challenge.Count;
        return seat.TrickIsOfSingles ? worth / 2 : worth;
    }

    /// <summary>Four Aces are worth more one by one than as a bomb.</summary>
    private bool SparesTheBombs(List<Card> draw) =>
        seat.SparesTheBombs(draw) || seat.Hand.Bombs.TrueForAll(card => card.Value == CardValue.Ace);

    private float rankDraw(List<Card> draw)
    {
        var rest = new CardDeck(seat.Hand.Cards);
        draw.ForEach(rest.RemoveCard);
        // The partition needs known bombs and a category, in that order. A hand without bombs
        // cannot gain one by losing cards, so the search is skipped.
        if (seat.Hand.Bombs.Count > 0)
            rest.PopulateBombs();
        rest.AssignCategory();

        var combos = HandPartition.getListOfCombos(rest);
        if (combos.Count == 1 && seat.Unseen.isWinner(draw))
            return 1;
        if (draw.IsLonePhoenix())
            return RankLonePhoenix();
        if (rest.NumberOfCombinations == 0)
            return float.PositiveInfinity;

        var playsOut = combos.Count < FewestCombosTooManyToPlan
            ? seat.probabilityStrategyWins(combos, StrategyCaller.intendedDraw, out _)
            : 0;
        // The floor keeps long hands comparable: five combinations are not planned and rank 0.5 /
        // 5 = 0.1, six only 0.083.
        return Math.Max(playsOut, 0.5f / rest.NumberOfCombinations);
    }

    /// <summary>
    /// A failed throw falls through to Never, which is below zero and so loses even when passing is
    /// worth 0.
    /// </summary>
    private float RankLonePhoenix() =>
        !seat.Hand.Singles.Contains(Card.Phoenix) ? Never : seat.Unseen.getNumberOfCardsHigherThanPhoenix() switch
        {
            0 when chance.randomizer(P.Often) => 1,
            1 when chance.randomizer(P.Fiftyfifty) => 0.5f,
            _ => Never,
        };
}
