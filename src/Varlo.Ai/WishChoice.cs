/*
 * Picks the wish by asking rules in a fixed order, most of them with a random roll. Null passes
 * the question on, while NoWish is an answer and ends the search. The unseen cards are counted
 * once, at construction, so an instance fits one moment of the round.
 */
using Varlo.Rules;

namespace Varlo.Ai;

/// <summary>Chooses the value that a seat wishes with the Mah Jong.</summary>
internal sealed class WishChoice(SeatView seat, Chance chance)
{
    private const int NoWish = 0;
    private const int UsualWish = 6;

    private readonly int[] unseen = seat.Unseen.Groups;

    public int Choose() =>
        DrawACallersAce()
            ?? WhatWasPushedRight()
            ?? NothingThatCouldHurtPartner()
            ?? AValueThatMayBeABomb()
            ?? TheUsual();

    private int? DrawACallersAce()
    {
        var aces = unseen[CardValue.Ace];
        if (seat.Me.GetNextPlayer(seat.Round.Seats).Bet == Bets.None || aces == 0)
            return null;
        // With one ace unseen and another in hand, a failed first roll still leaves the even
        // chance of the second.
        var wishes = (aces == 1 && seat.Hand.Groups[CardValue.Ace] > 0 && chance.randomizer(P.AlmostAlways))
            || (aces <= 2 && chance.randomizer(P.Fiftyfifty));
        return wishes ? CardValue.Ace : null;
    }

    /// <summary>
    /// An ace does not match and leaves the choice to the next rule, but a special card settles on
    /// no wish.
    /// </summary>
    private int? WhatWasPushedRight() =>
        seat.Round.ExchangeCards[seat.Me.Index] is [_, _, { Value: <= CardValue.King } pushed]
            && chance.randomizer(P.Often)
            ? pushed.IsSpecial ? NoWish : pushed.Value
            : null;

    private int? NothingThatCouldHurtPartner() => seat.Partner.Bet != Bets.None ? NoWish : null;

    private int? AValueThatMayBeABomb()
    {
        // Four unseen cards of a value may all be in one hand; the range stops below the ten.
        List<int> candidates = [.. Enumerable.Range(0, CardValue.Ten).Where(value => unseen[value] == 4)];
        return candidates.Count > 0 && chance.randomizer(P.Often) ? chance.OneOf(candidates) : null;
    }

    private int TheUsual() =>
        seat.Hand.Groups[UsualWish] == 0 && chance.randomizer(P.AlmostAlways) ? UsualWish : NoWish;
}
