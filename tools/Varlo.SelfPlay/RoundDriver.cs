using Varlo.Ai;
using Varlo.Rules;

namespace Varlo.SelfPlay;

/// <summary>
/// Plays one round from the deal to the score with no screen, clock or network. Same seed, same deal.
/// </summary>
public sealed class RoundDriver
{
    private readonly Seats seats = new();
    private readonly VarloRound round;
    private readonly Trick trick;
    private readonly Referee referee;
    private readonly List<Card>[] deal;
    private readonly IStrategy[] strategies;

    private RoundDriver(int seed, StrategyFactory team1, StrategyFactory team2)
    {
        seats.Take(
            Enumerable.Range(1, Seats.Count).Select(id => new Player(id, "", isAI: true, bonus: 0, "", level: 1)));
        round = new VarloRound(seats) { Type = VarloRoundType.Regular, RoundNumber = 1 };
        round.Reset();
        trick = new Trick(round, new Draw(), new Match());
        referee = new Referee(round, trick);

        var random = new Random(seed);
        deal = CardFunctions.shuffle(seats.Players, random);
        strategies = [team1(round, trick, random), team2(round, trick, random)];
    }

    /// <summary>The scored round.</summary>
    /// <exception cref="IllegalMoveException">A strategy broke the rules.</exception>
    public static VarloRound Play(int seed, StrategyFactory team1, StrategyFactory team2)
    {
        var driver = new RoundDriver(seed, team1, team2);
        driver.AskForGrandCalls();
        driver.Exchange();
        new TrickDriver(driver.round, driver.trick, driver.referee, driver.StrategyOf).PlayAll();
        driver.round.Score();
        return driver.round;
    }

    private IStrategy StrategyOf(Player seat) => strategies[seat.TeamId - 1];

    private void AskForGrandCalls()
    {
        foreach (var seat in seats.Players)
        {
            seat.HandCards = CardDeck.WithBombs(deal[seat.Index]);
            var calls = StrategyOf(seat).CallsGrand(seat) && seats[seat.PartnerId].Bet != Bets.GrandVarlo;
            seat.Bet = calls ? Bets.GrandVarlo : Bets.None;
            foreach (var listener in calls ? seats.Players : [])
                RoundFlags.AdjustRoundFlags(listener, seat);
        }
    }

    private void Exchange()
    {
        foreach (var seat in seats.Players)
        {
            seat.HandCards = CardDeck.WithBombs([.. deal[seat.Index], .. deal[Seats.Count + seat.Index]]);
            seat.HandCards.AssignCategory();
            seat.NumberOfCards = VarloRound.FullHand;
            seat.UnknownCards = [.. CardFunctions.allCards.Where(card => !seat.HandCards.Cards.Contains(card))];
            round.ExchangeCards[seat.Index].AddRange(referee.Push(seat, StrategyOf(seat).Push(seat)));
        }

        foreach (var seat in seats.Players)
        {
            StrategyOf(seat).Learn(seat, RoundEvent.StartRound, seat.PlayerId);
            TakeUp(
                seat,
                [PushedBy(seat.LeftOpponentId)[2], PushedBy(seat.PartnerId)[1], PushedBy(seat.RightOpponentId)[0]]);
        }

        List<Card> PushedBy(int playerId) => round.ExchangeCards[playerId - 1];
    }

    private void TakeUp(Player seat, List<Card> received)
    {
        var hand = seat.HandCards;
        hand.AddCards(received);
        hand.SortCards();
        hand.RemoveCards(round.ExchangeCards[seat.Index]);
        hand.ContainsPhoenix = hand.Cards.Contains(Card.Phoenix);
        seat.UnknownCards.RemoveCards(received);

        // As at the table, the hand itself keeps the category it was dealt with until its seat first answers a trick.
        round.Category[seat.Index] = hand.AssignCategory(out _, out _, out _, out _, comboFlags.excludeAces);
    }
}
