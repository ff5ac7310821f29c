using Varlo.Rules;

namespace Varlo.Ai;

/// <summary>Chooses the three cards that a seat pushes, and who gets which.</summary>
internal sealed class ExchangeChoice
{
    private const int HighestLowPairToBreak = 4;

    private readonly SeatView seat;
    private readonly Chance chance;
    private readonly List<Card> candidates = [];

    // A copy of the hand, which loses every card that is offered or is to be kept.
    private readonly CardDeck work;

    public ExchangeChoice(SeatView seat, Chance chance)
    {
        this.seat = seat;
        this.chance = chance;
        work = CardDeck.WithBombs(seat.Hand.Cards);
        work.AssignCategory();
    }

    private bool IsComplete => candidates.Count == VarloRound.CardsExchanged;

    /// <summary>The cards for the left opponent, the partner and the right opponent.</summary>
    public List<Card> Choose()
    {
        if (seat.IsSupporter)
            Offer(GiftForPartner());
        if (seat.Has(Flag.MyVarlo) && seat.HoldsDog)
            Offer(Card.Dog);

        work.RemoveCards([.. work.Bombs, .. work.Straights, .. work.Stairs]);
        OfferLowPair();
        completeWithLowSingles();
        OfferBottomOfStair();
        OfferEndOfLongStraight();
        OfferWeakestFirst(work.Cards);
        OfferWeakestFirst(seat.Hand.Cards);
        return assignExchangeCards();
    }

    /// <summary>Takes the card unless there are three already or it is among them.</summary>
    private void Offer(Card card)
    {
        if (IsComplete || candidates.Contains(card))
            return;
        candidates.Add(card);
        work.RemoveCard(card);
    }

    private Card GiftForPartner()
    {
        var best = work.ContainsPhoenix ? Card.Phoenix : work.Cards[0];
        var mahjongIsSpare = work.Cards.Contains(Card.Mahjong) && !work.Straights.Contains(Card.Mahjong);
        return best.Value <= CardValue.Queen && mahjongIsSpare ? Card.Mahjong : best;
    }

    private void OfferLowPair()
    {
        if (work.Category[HandCategory.LowPairs] != '0'
            && chance.randomizer(P.Often)
            && Array.IndexOf(work.Groups, 2) is > 0 and <= HighestLowPairToBreak and var value)
        {
            work.FindCardsByValue(value).ForEach(Offer);
        }
    }

    private void completeWithLowSingles()
    {
        OfferSingles(CardValue.Mahjong, 8);
        if (seat.HoldsDog)
            Offer(Card.Dog);
        OfferSingles(9, CardValue.Queen);
    }

    private void OfferSingles(int lowest, int highest)
    {
        for (var value = lowest; value <= highest; value++)
        {
            if (work.FindCardsByValue(value) is [var single])
                Offer(single);
        }
    }

    private void OfferBottomOfStair() => work.Stairs.FindCardsByValue(work.Stairs.MinValue(), 2).ForEach(Offer);

    /// <summary>The straight stays one; when it starts with the Mah Jong it is shortened from the top.</summary>
    private void OfferEndOfLongStraight()
    {
        var straight = work.Straights;
        if (straight.Count is < 6 or > 9)
            return;
        var fromTop = straight.Contains(Card.Mahjong);
        Offer(fromTop ? straight[^1] : straight[0]);
        if (straight.Count > 6)
            Offer(fromTop ? straight[^2] : straight[1]);
    }

    private void OfferWeakestFirst(List<Card> cards)
    {
        foreach (var card in Enumerable.Reverse(cards.Sorted()))
            Offer(card);
    }

    private List<Card> assignExchangeCards()
    {
        Card? left = null, partner = null, right = null;
        candidates.SortCards();
        if (candidates.Remove(Card.Dog))
        {
            if (seat.Has(Flag.MyVarlo))
                partner = Card.Dog;
            else if (seat.Has(Flag.RightOpponentVarlo))
                right = Card.Dog;
            else
                left = Card.Dog;
        }

        partner ??= Take(candidates[0]);

        // Even values go right and odd ones left, so that two partners seldom hand one opponent a pair.
        var deciding = candidates[^1] == Card.Mahjong ? candidates[0] : candidates[^1];
        if (deciding.Value % 2 == 0)
            right ??= Take(deciding);
        else
            left ??= Take(deciding);
        return [left ?? Take(candidates[0]), partner, right ?? Take(candidates[0])];
    }

    private Card Take(Card card)
    {
        candidates.Remove(card);
        return card;
    }
}
