using Varlo.Rules;

namespace Varlo.Ai;

/// <summary>
/// Chooses what to play on the trick. A rule answers with cards, with no cards to pass, or leaves it to the next.
/// </summary>
/// <param name="draws">The legal plays, weakest first and bombs last; at least one.</param>
internal sealed class ReplyChoice(SeatView seat, Chance chance, List<List<Card>> draws)
{
    private const int MostCombosWorthPlanning = 4;

    private static List<Card> Pass => [];

    private CardDeck Hand => seat.Hand;

    private Trick Trick => seat.Trick;

    public List<Card> Choose(bool mandatoryDraw)
    {
        if (mandatoryDraw && draws.Count == 1)
            return draws[0];

        Hand.PopulateBombs();
        Hand.AssignCategory();
        if (mandatoryDraw)
            return ServeTheWish();

        var combos = HandPartition.getListOfCombos(Hand);
        return StayInForPartner(combos)
            ?? LeaveAFinishersTrick()
            ?? BlockRightOpponent()
            ?? AnswerPartner()
            ?? ContestTheTrick(combos);
    }

    private List<Card> ContestTheTrick(List<List<Card>> combos)
    {
        WatchAnOwnerNearlyOut();
        if (draws[0].IsBomb())
            return BombChoice.launchBomb(seat, combos);

        return GoOutIfLikely(combos)
            ?? (seat.TrickIsOfSingles ? AnswerASingle() : BestByWhatItLeaves());
    }

    private List<Card> AnswerASingle() =>
        SpareSingle()
        ?? TopOfALongStraight()
        ?? TopOfAStair()
        ?? OneOfTheHighestSet()
        ?? (seat.Me.Probability.LowSingleMakesTrick ? BestByWhatItLeaves() : Pass);

    /// <summary>
    /// A bomb serves the wish where the single card would break a low straight or a low four of a kind. Otherwise the
    /// wish is served with cards that the bombs leave, where the hand has such a play.
    /// </summary>
    private List<Card> ServeTheWish()
    {
        var wish = seat.Round.MahjongRequest;
        var singleIsCostly = Hand.FindCardsByValue(wish).Count switch
        {
            1 => Hand.Straights.fulfillsMahjong(wish) && Hand.Straights.MinValue() < 8,
            4 => wish < CardValue.Jack,
            _ => false,
        };
        if (Hand.Bombs.Count > 0 && seat.TrickIsOfSingles && singleIsCostly)
            return draws[^1];
        return draws.Find(seat.SparesTheBombs) ?? draws[0];
    }

    private List<Card>? StayInForPartner(List<List<Card>> combos) =>
        !seat.shallIFinish && (seat.Me.NumberOfCards == Trick.Challenge.Count || combos.Count == 2) ? Pass : null;

    /// <summary>The lead moves on from a seat that is out, and may come to this side for nothing.</summary>
    private List<Card>? LeaveAFinishersTrick()
    {
        if (Trick.Owner is not { NumberOfCards: < 1 } owner)
            return null;
        var isCostly = Trick.Challenge.Count > 2 || draws[0].MinValue() > CardValue.Ten;
        var passes = (owner == seat.Left && isCostly)
            || (owner == seat.Partner && seat.Has(Flag.LeftOpponentFinished) && isCostly)
            || (owner == seat.Right && !seat.Has(Flag.PartnerFinished));
        return passes ? Pass : null;
    }

    private List<Card>? BlockRightOpponent() =>
        ExitBlock.checkHighCombo(seat) is { } high && high.MaxValue() > Trick.CombinationValue ? high : null;

    private List<Card>? AnswerPartner() =>
        Trick.Owner == seat.Partner
            ? PartnerTrick.overtrumpPartner(seat, draws.Find(seat.SparesTheBombs) ?? draws[0])
            : null;

    private void WatchAnOwnerNearlyOut()
    {
        if (Trick.Owner is not { NumberOfCards: 1 or 2 } owner || !seat.Has(Flag.AnyVarlo))
            return;
        seat.Me.Role = Role.Firefighter;

        // Asked for a bomb, a seat can own the trick itself.
        // As its own strong opponent it would give the Dragon's trick to its partner.
        if (seat.IsOpponent(owner))
            seat.Me.StrongOpponentId = owner.PlayerId;
    }

    private List<Card>? GoOutIfLikely(List<List<Card>> combos)
    {
        if (!seat.shallIFinish || combos.Count > MostCombosWorthPlanning)
            return null;

        var work = new CardDeck(Hand.Cards);
        foreach (var draw in draws.Where(KeepsTheBombs))
        {
            var wins = seat.comboIsWinnerProbability(draw);
            if (wins <= FinishPlan.FinishThreshold)
                continue;
            work.RemoveCards(draw);
            work.AssignCategory();
            var restWins =
                seat.probabilityStrategyWins(HandPartition.getListOfCombos(work), StrategyCaller.initialDraw, out _);
            if (wins * restWins > FinishPlan.FinishThreshold)
                return draw;
            work.AddCards(draw);
        }

        return null;
    }

    /// <summary>A play that takes some of a bomb's cards loses the bomb, unless it is the hand's last play.</summary>
    private bool KeepsTheBombs(List<Card> draw) =>
        seat.SparesTheBombs(draw) || draw.IsBomb() || draw.Count == Hand.Count();

    private List<Card> BestByWhatItLeaves() => new DrawRanking(seat, chance).compareHandAfterIntendedDraw(draws);

    private List<Card>? SpareSingle() =>
        draws.Find(draw => draw is [var card] && Hand.Singles.Contains(card) && IsWorthPlaying(card));

    /// <summary>The Dragon and the Phoenix wait until little else can take the trick.</summary>
    private bool IsWorthPlaying(Card card)
    {
        var higher = seat.Unseen.HigherThanTrick();
        if (card.Value <= CardValue.Ace || higher < 1 || (seat.Me.NumberOfCards == 1 && seat.shallIFinish))
            return true;
        return card == Card.Dragon
            ? higher <= 1 && chance.randomizer(P.Often)
            : chance.randomizer(P.Often) && higher == 1;
    }

    private List<Card>? TopOfALongStraight() =>
        Hand.Straights is { Count: > CombinationCode.ShortestStraight } and [.., var top]
        && Hand.Straights.GetCombination(out _).StartsWith(CombinationCode.StraightKind)
        && top.Value > Trick.CombinationValue
        && seat.Unseen.getNumberOfHigherSingles(top) < 1
            ? [top]
            : null;

    private List<Card>? TopOfAStair()
    {
        if (Hand.Stairs.MaxValue() <= Trick.CombinationValue)
            return null;
        Hand.Stairs.SortCards();
        var card = Hand.Stairs[1];
        return seat.Unseen.getNumberOfHigherSingles(card) < 2 ? [card] : null;
    }

    private List<Card>? OneOfTheHighestSet()
    {
        var spare = seat.Spare;
        var value = Array.FindLastIndex(spare.Groups, count => count is 2 or 3);
        return value > Trick.CombinationValue && (seat.Unseen.NoSingleBeats(value) || Hand.NumberOfCombinations == 2)
            ? spare.Cards.FindCardsByValue(value, 1)
            : null;
    }
}
