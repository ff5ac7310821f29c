/*
 * Builds the list of moves open to a seat from its hand, the trick and the wish, then lets OneOf
 * draw one evenly. A pass or "no bomb" is an empty card list among the choices. All draws come
 * from the Random passed in, so the order in which questions are asked affects later answers.
 */
using Varlo.Rules;

namespace Varlo.SelfPlay;

/// <summary>Any legal move, each as likely as the next, and never a call.</summary>
public sealed class RandomStrategy(VarloRound round, Trick trick, Random random) : IStrategy
{
    /// <summary>
    /// The second argument of Range is a count: six stair codes and nine straight codes, each
    /// starting from the shortest.
    /// </summary>
    private static readonly string[] MultiCardCodes =
    [
        CombinationCode.Pair, CombinationCode.Triple, CombinationCode.FullHouse,
        .. Enumerable.Range(CombinationCode.ShortestStair, 6).Select(CombinationCode.Stair),
        .. Enumerable.Range(CombinationCode.ShortestStraight, 9).Select(CombinationCode.Straight),
    ];

    public static StrategyFactory Factory { get; } = (round, trick, random) => new RandomStrategy(round, trick, random);

    public bool CallsGrand(Player seat) => false;

    public List<Card> Push(Player seat)
    {
        Card[] cards = [.. seat.HandCards.Cards];
        random.Shuffle(cards);
        return [.. cards.Take(VarloRound.CardsExchanged)];
    }

    public List<Card> Lead(Player seat, out bool callsSmall)
    {
        callsSmall = false;
        var hand = seat.HandCards;
        // A set of cards found under two codes is kept once, or it would be drawn twice as often.
        List<List<Card>> leads =
        [
            .. hand.Cards.Select(card => new List<Card> { card }),
            .. MultiCardCodes.SelectMany(code => hand.GetAllPossibleDraws(code, CardValue.Mahjong, 0, out _))
                .DistinctBy(SomeCard.ToIds),
        ];
        var wish = round.MahjongRequest;
        // The singles in the list keep the filter from coming up empty when a card in the hand
        // meets the wish.
        return OneOf(hand.Cards.fulfillsMahjong(wish) ? leads.FindAll(lead => lead.fulfillsMahjong(wish)) : leads);
    }

    public List<Card> Reply(Player seat, out bool callsSmall)
    {
        callsSmall = false;
        var draws = seat.HandCards.GetAllPossibleDraws(
            trick.Combination, trick.CombinationValue, round.MahjongRequest, out var mustPlay);
        // Passing weighs as much as one draw: with three draws it has one chance in four, and with
        // mustPlay none.
        return OneOf(mustPlay ? draws : [.. draws, []]);
    }

    public List<Card> BombOutOfTurn(Player seat) =>
        OneOf([.. seat.HandCards.GetAllPossibleBombs(0, 0)
            .Where(bomb => bomb.IsHigherCombination(trick.Combination, trick.CombinationValue)), []]);

    /// <summary>
    /// Next excludes its upper bound, so the 1 is added to let the Ace be wished.
    /// </summary>
    public int Wish(Player seat) => random.Next(2, CardValue.Ace + 1);

    public int DragonRecipient(Player seat) =>
        OneOf([.. round.Seats.Players.Where(other => other.TeamId != seat.TeamId && other.NumberOfCards > 0)]).PlayerId;

    public void Learn(Player seat, RoundEvent happening, int playerId)
    {
    }

    /// <summary>
    /// Needs at least one choice: for an empty list Next(0) gives 0, and the indexer throws.
    /// </summary>
    private T OneOf<T>(List<T> choices) => choices[random.Next(choices.Count)];
}
