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
    private readonly List<Card>[] deal = [];
    private readonly IStrategy[] strategies = [];

    private RoundDriver(int seed, StrategyFactory team1, StrategyFactory team2)
        : this()
    {
        var random = new Random(seed);
        deal = CardFunctions.shuffle(seats.Players, random);
        strategies = [team1(round, trick, random), team2(round, trick, random)];
    }

    private RoundDriver()
    {
        seats.Take(
            Enumerable.Range(1, Seats.Count).Select(id => new Player(id, "", isAI: true, bonus: 0, "", level: 1)));
        round = new VarloRound(seats) { Type = VarloRoundType.Regular, RoundNumber = 1 };
        round.Reset();
        trick = new Trick(round, new Draw(), new Match());
        referee = new Referee(round, trick);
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

    /// <summary>The round as its first trick finds it, after these fourteen cards and these pushes.</summary>
    /// <param name="pushes">Each seat's cards for its left opponent, its partner and its right opponent.</param>
    public static VarloRound StartOfTricks(List<Card>[] fourteen, List<Card>[] pushes)
    {
        var driver = new RoundDriver();
        foreach (var seat in driver.seats.Players)
        {
            driver.GiveAllFourteen(seat, fourteen[seat.Index]);
            driver.round.ExchangeCards[seat.Index].AddRange(pushes[seat.Index]);
        }

        driver.TakeUpAll();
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
            GiveAllFourteen(seat, [.. deal[seat.Index], .. deal[Seats.Count + seat.Index]]);
            round.ExchangeCards[seat.Index].AddRange(referee.Push(seat, StrategyOf(seat).Push(seat)));
        }

        foreach (var seat in seats.Players)
            StrategyOf(seat).Learn(seat, RoundEvent.StartRound, seat.PlayerId);
        TakeUpAll();
    }

    private void GiveAllFourteen(Player seat, List<Card> cards)
    {
        round.All14Cards[seat.Index].AddRange(cards);
        seat.HandCards = CardDeck.WithBombs(cards);
        seat.HandCards.AssignCategory();
        seat.NumberOfCards = VarloRound.FullHand;
        seat.UnknownCards = [.. CardFunctions.allCards.Where(card => !seat.HandCards.Cards.Contains(card))];
    }

    /// <summary>As at the table: every seat lays its pushes down, then takes up what it received.</summary>
    private void TakeUpAll()
    {
        foreach (var seat in seats.Players)
            seat.HandCards.RemoveCards(round.ExchangeCards[seat.Index]);
        foreach (var seat in seats.Players)
        {
            // Each giver's cards go to its left opponent, partner and right opponent; a receiver's fields face them.
            int[] givers = [seat.LeftOpponentId, seat.PartnerId, seat.RightOpponentId];
            foreach (var (field, giver) in givers.Index())
                round.ReceiveCards[seat.Index, field] = round.ExchangeCards[giver - 1][^(field + 1)];
            var received = round.CardsReceivedBy(seat);
            StartHand.TakeUp(seat.HandCards, received);
            seat.UnknownCards.RemoveCards(received);
        }

        foreach (var seat in seats.Players)
            round.Category[seat.Index] = StartHand.Analyze(seat.HandCards);
    }
}
