/*
 * Pins what the computer player decides around the exchange: the two calls, the three pushed
 * cards, the wish and the dragon's recipient. Each test builds a Position from a hand written as
 * card names, shapes it through helpers or assignments, and compares the outcome exactly.
 * Neighbouring rows often change a single input, so a moved threshold fails one row of a pair.
 */
using Varlo.Rules;
using static Varlo.Ai.Tests.Position;

namespace Varlo.Ai.Tests;

public sealed class CallAndExchangeTests
{
    private const string WeakHand = "p h r2 g4 r5 b7 r9 g9 rj gj bj rq gk sk";

    /// <summary>
    /// A single space is the answer without a grand call. With one and the same hand a lead of -195
    /// gives it and -200 gives "GV", so the change lies between those two.
    /// </summary>
    [Theory]
    [InlineData("d p r2 g4 r6 b8 rt gq", 0, 0, "GV")]
    [InlineData("d p r2 g4 r6 b8 rt gq", 905, 0, " ")]
    [InlineData("p ra ga g4 r6 b8 rt gq", 0, 0, "GV")]
    [InlineData("d ra r2 g4 r6 b8 rt gq", 0, -195, " ")]
    [InlineData("d ra r2 g4 r6 b8 rt gq", 0, -200, "GV")]
    [InlineData("r2 g2 b2 s2 p b8 rt gq", 0, 0, "GV")]
    [InlineData("r2 g2 b2 s2 ra b8 rt gq", 0, 0, " ")]
    [InlineData("d p r2 g4 r6 b8 rt gq", 500, 105, " ")] // late in a six-round match a lead is kept safe
    public void The_grand_call_needs_top_cards_and_a_reason(string hand, int points, int lead, string answer)
    {
        var position = new Position(hand);
        (position.Seats.Teams[0].TeamPoints, position.Seats.Teams[0].PointDifference) = (points, lead);
        (position.Ki.Play6Rounds, position.Round.RoundNumber) = (true, 5);
        Assert.Equal(answer, position.Ki.checkCallingGV(1));
    }

    /// <summary>
    /// The rows bracket two bounds: with caller 0 the call comes at 2.51 but not at 2.5, with Left
    /// at 3.21 but not at 3.2. With Partner, even 4 brings none.
    /// </summary>
    [Theory]
    [InlineData(2.5, 0, false)]
    [InlineData(2.51, 0, true)]
    [InlineData(3.2, Left, false)]
    [InlineData(3.21, Left, true)]
    [InlineData(4, Partner, false)]
    public void The_small_call_needs_a_higher_score_against_a_call(double score, int caller, bool calls)
    {
        var position = new Position(WeakHand).Rated(score, 0.5).CalledBy(caller);
        // The decision comes back through the out argument; Bet must stay None here, whereas the
        // lead in the next test sets it.
        position.Ki.findInitialDraw(position.Me, 0, out var callVarlo);
        Assert.Equal((calls, Bets.None), (callVarlo, position.Me.Bet));
    }

    [Fact]
    public void In_the_computers_own_test_a_lead_records_its_own_call()
    {
        var position = new Position(WeakHand).Rated(3, 0.8);
        position.Round.Type = VarloRoundType.KI_Tester;
        position.Lead();
        Assert.Equal(Bets.Varlo, position.Me.Bet);
        Assert.Equal(
            [Role.Varloer, Role.Stopper, Role.StrongSupporter, Role.Stopper],
            position.Seats.Players.Select(p => p.Role));
    }

    [Theory]
    [InlineData(WeakHand, 0, "g4 p r2", Role.Supporter)]
    [InlineData("d p h r2 g4 r7 g7 r9 g9 rj gj bj gk sk", 1, "g4 h r2", Role.Varloer)]
    [InlineData("d p h r2 g4 r7 g7 r9 g9 rj gj bj gk sk", Right, "r2 g4 h", Role.Duel)]
    [InlineData("d ra 1 r3 r8 g8 r6 g6 rt gt rq gq bq ga", 0, "r3 g6 1", Role.Winner)] // the Mah Jong is placed last
    // The gift breaks the four Kings, and the three left are no bomb to keep.
    [InlineData("1 r2 g3 r4 r5 g6 rk gk bk sk r8 g8 b8 s8", Partner, "sk rk g6", Role.StrongSupporter)]
    [InlineData("1 r2 g3 r4 r5 g6 r7 g8 r9 gt rj gq rk p", Partner, "1 p r2", Role.StrongSupporter)]
    public void Three_different_cards_are_pushed_by_role(string hand, int caller, string pushed, Role role)
    {
        // The tuple is evaluated left to right, so Role is read after exchangeCards has run. The
        // names are compared as one string, so their order counts.
        var position = new Position(hand).CalledBy(caller, Bets.GrandVarlo);
        Assert.Equal((pushed, role), (CardFunctions.toCardNames(position.Ki.exchangeCards(1)), position.Me.Role));
    }

    /// <summary>
    /// The last two rows differ in the roll alone: 0.8 gives 6 and 0.95 gives 0.
    /// </summary>
    [Theory]
    [InlineData(Right, "ra r2", "g3", 0.4, 14)]
    [InlineData(0, "ra r2", "g3", 0.4, 3)]
    [InlineData(0, "ra r2", "h", 0.4, 0)]
    [InlineData(Partner, "r4 g4 b4 s4", "ra", 0.4, 0)]
    [InlineData(0, "r4 g4 b4 s4", "ra", 0.4, 4)]
    [InlineData(0, "r4 g4 b4 s4", "g3", 0.8, 6)]
    [InlineData(0, "r4 g4 b4 s4", "g3", 0.95, 0)]
    public void The_wish_aims_at_the_next_seat(int caller, string unseen, string pushedRight, double roll, int wish)
    {
        var position = new Position("r9 rk").CalledBy(caller).Unseen(unseen).Rolling(roll);
        position.Round.ExchangeCards[0].AddRange([.. Cards("s2 b2"), .. Cards(pushedRight)]);
        Assert.Equal(wish, position.Ki.setMahjongRequest(1));
    }

    /// <summary>
    /// With 3 cards Left gets the dragon; with 0 it goes to Right.
    /// </summary>
    [Theory]
    [InlineData(3, Left)]
    [InlineData(0, Right)]
    public void The_dragon_goes_to_the_weaker_opponent_while_it_plays(int leftHolds, int recipient) =>
        Assert.Equal(recipient, new Position("r2").Holding(Left, leftHolds).Ki.setDragonRecipient(1));
}
