using Varlo.Rules;

namespace Varlo.Ai;

/// <summary>Chooses the cards that open a trick.</summary>
internal sealed class LeadChoice
{
    private readonly SeatView seat;
    private readonly int wish;

    // A copy of the hand, which some rules take apart.
    private readonly CardDeck work;

    public LeadChoice(SeatView seat, int wish)
    {
        this.seat = seat;
        this.wish = wish;
        work = CardDeck.WithBombs(seat.Hand.Cards);
        work.AssignCategory();
    }

    public List<Card> Choose()
    {
        if (wish > 0 && work.FindCardByValue(wish, 0) is not null)
            return ServeTheWish();

        var combos = HandPartition.getListOfCombos(work);
        return Playable(GoOutIfLikely(combos))
            ?? Playable(StayInForPartner(combos))
            ?? HandOverWithDog()
            ?? Playable(BetterOfLastTwo(combos))
            ?? SecondLowestSingleInTheEndgame()
            ?? ShedMahjong()
            ?? ShedLowestSingle()
            ?? Playable(SetBombsAside())
            ?? Playable(LongestStair())
            ?? Playable(LongestStraight())
            ?? Playable(LowestFullHouseOrSet())
            ?? FirefighterSingle()
            ?? KeepDogForLast()
            ?? LowestCard();
    }

    /// <summary>A rule that builds its lead from the hand's analysis can miss; then the next rule decides.</summary>
    private List<Card>? Playable(List<Card>? lead) =>
        lead is not null && lead.TrueForAll(seat.Hand.Cards.Contains) && lead.IsValidCombination(out _, out _)
            ? lead
            : null;

    /// <summary>
    /// Serves the wish with the cards that the bombs leave. Only where no other card has the wished value does a
    /// bomb give one up, or lead itself whole, since the wish binds.
    /// </summary>
    private List<Card> ServeTheWish()
    {
        var spare = work.WithoutBombs();
        if (spare.FindCardByValue(wish, 0) is null)
            return WishOnItsOwn(work);
        spare.AssignCategory();
        return WishInStraight(spare) ?? WishInStair(spare) ?? WishOnItsOwn(spare);
    }

    private List<Card>? WishInStraight(CardDeck deck) => RunHoldingWish(
        deck,
        deck.Straights,
        tries: 2,
        () => deck.FindMaxStraight(CombinationCode.ShortestStraight, 0, comboFlags.includeAces));

    private List<Card>? WishInStair(CardDeck deck) => RunHoldingWish(
        deck,
        deck.Stairs,
        tries: 3,
        () => deck.FindMaxStair(CombinationCode.ShortestStair, 0, comboFlags.includeAces));

    private List<Card>? RunHoldingWish(CardDeck deck, List<Card> plannedRuns, int tries, Func<List<Card>> nextRun)
    {
        for (var i = 0; i < tries && plannedRuns.fulfillsMahjong(wish); i++)
        {
            var run = nextRun();
            if (run.fulfillsMahjong(wish))
                return Playable(run);
            deck.RemoveCards(run);
        }

        return null;
    }

    /// <summary>All cards of the wished value, unless they are too good to spend at once.</summary>
    private List<Card> WishOnItsOwn(CardDeck deck)
    {
        var cards = deck.FindCardsByValue(wish);
        return (cards.Count, wish) is (2, CardValue.Ace) or (3, >= CardValue.King) or (4, > CardValue.Ten)
            ? [cards[0]]
            : cards;
    }

    private List<Card>? GoOutIfLikely(List<List<Card>> combos) =>
        seat.shallIFinish
        && seat.probabilityStrategyWins(combos, StrategyCaller.initialDraw, out var next) > FinishPlan.FinishThreshold
            ? next
            : null;

    private List<Card>? StayInForPartner(List<List<Card>> combos) => seat.shallIFinish ? null : combos switch
    {
        [[.., var lastCard]] => [lastCard],
        [var first, var second] => first.IsBomb() || first.Count >= second.Count ? second : first,
        _ => null,
    };

    private List<Card>? HandOverWithDog() =>
        seat.HoldsDog && (seat.IsSupporter || seat.Has(Flag.LeftOpponentFinished)) ? [Card.Dog] : null;

    private List<Card>? BetterOfLastTwo(List<List<Card>> combos) =>
        work.NumberOfCombinations == 2 && seat.shallIFinish && combos.Count >= 2
            ? seat.lastTwoCombinations(combos)
            : null;

    private List<Card>? SecondLowestSingleInTheEndgame() =>
        work.Singles.Count > 1 && seat.Has(Flag.LastTwoPlayers) ? [work.Singles[^2]] : null;

    private List<Card>? ShedMahjong() =>
        work.Cards.Contains(Card.Mahjong) && !work.Straights.Contains(Card.Mahjong) && !seat.IsFirefighter
            ? [Card.Mahjong]
            : null;

    private List<Card>? ShedLowestSingle()
    {
        if (work.Singles is not [.., var lowest])
            return null;
        var isSpare = work.Singles.Count >= 2 && lowest.Value != CardValue.Ace && !seat.IsFirefighter;
        var givesLeadAway = !seat.shallIFinish && !seat.Unseen.NoSingleBeats(lowest.Value);
        return isSpare || givesLeadAway ? [lowest] : null;
    }

    /// <summary>
    /// Leads the bomb when it is all that is left, and otherwise keeps its cards from the rules below.
    /// </summary>
    private List<Card>? SetBombsAside()
    {
        if (work.Bombs.Count > 0 && work.Bombs.Count == seat.Me.NumberOfCards)
            return [.. work.Bombs];
        work.RemoveCards([.. work.Bombs]);
        return null;
    }

    // The runs are looked for among the cards that the bombs left, so that no bomb is broken or spent as a run.
    private List<Card>? LongestStair() =>
        work.Stairs.Count > 0
            ? work.FindMaxStair(CombinationCode.ShortestStair, CardValue.Mahjong, comboFlags.excludeAces)
            : null;

    private List<Card>? LongestStraight() =>
        work.Straights.Count > 0
            ? work.FindMaxStraight(CombinationCode.ShortestStraight, 0, comboFlags.excludeAces)
            : null;

    private List<Card>? LowestFullHouseOrSet() =>
        Lowest(CombinationCode.FullHouse) ?? Lowest(CombinationCode.Triple) ?? Lowest(CombinationCode.Pair);

    private List<Card>? Lowest(string code) =>
        work.GetAllPossibleDraws(code, CardValue.Mahjong, wish, out _).FirstOrDefault();

    private List<Card>? FirefighterSingle() =>
        seat.IsFirefighter && work.Singles.Count > 0
            ? [seat.Me.Probability.FinishInterrupted[seat.Right.Index] ? work.Singles[0] : work.Singles[^1]]
            : null;

    private List<Card>? KeepDogForLast() =>
        seat.Has(Flag.LastTwoPlayers) && seat.Has(Flag.RightOpponentFinished) && seat.HoldsDog && work.Count() > 1
            ? [work.Cards[^2]]
            : null;

    private List<Card> LowestCard() => [.. (work.Count() > 0 ? work : seat.Hand).Cards.TakeLast(1)];
}
