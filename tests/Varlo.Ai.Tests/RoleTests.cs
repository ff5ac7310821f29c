/*
 * Checks which role seat 1 takes, and which flags it carries, as a round moves from the deal to
 * the last exit. Calls reach the seat through Position.CalledBy, which adjusts the flags at once,
 * while other events are passed to adjustRole by the test itself. Role, flags and probabilities
 * live on the player, so in the tests with several events each step starts from what the one
 * before it left.
 */
using Varlo.Rules;
using static Varlo.Ai.Tests.Position;

namespace Varlo.Ai.Tests;

public sealed class RoleTests
{
    private const string Hand = "r2 g4 r7 r9 gj rk";

    /// <summary>
    /// With the score fixed at 2, the role changes somewhere between a winner rate of 0.3 and 0.35.
    /// In the last row the seat's own call outweighs a rate of just 0.1.
    /// </summary>
    [Theory]
    [InlineData(0.35, 0, Role.Winner)]
    [InlineData(0.3, 0, Role.Supporter)]
    [InlineData(0.1, 1, Role.Varloer)]
    public void The_start_role_comes_from_the_table_even_for_a_hand_never_analysed(
        double winners, int caller, Role role)
    {
        var position = new Position(Hand).Rated(2, winners).CalledBy(caller);
        position.Ki.adjustRole(position.Me, RoundEvent.StartRound, 0);
        Assert.Equal(role, position.Me.Role);
    }

    /// <summary>
    /// The first two rows hold the same pair of callers in both orders, so a duel must not depend
    /// on who called first.
    /// </summary>
    [Theory]
    [InlineData(1, Left, Role.Varloer, Flag.MyDuel)]
    [InlineData(Left, 1, Role.Varloer, Flag.MyDuel)]
    [InlineData(Right, Partner, Role.StrongSupporter, Flag.PartnerDuel)]
    [InlineData(0, Left, Role.Stopper, Flag.LeftOpponentVarlo)]
    public void Calls_set_the_role_and_the_flags(int firstCaller, int secondCaller, Role role, Flag flag)
    {
        var me = new Position(Hand).CalledBy(firstCaller).CalledBy(secondCaller).Me;
        Assert.Equal((role, true, true), (me.Role, me.HasFlag(flag), me.HasFlag(Flag.AnyVarlo)));
    }

    [Fact]
    public void Seats_going_out_turn_the_calls_into_the_endgame()
    {
        var position = new Position(Hand).CalledBy(1).Holding(Left, 8);
        var me = position.Me;

        GoOut(Right);
        // The filter lists whatever flags are set, so this also proves that none from seat 1's own
        // call is left over.
        Assert.Equal([Flag.RightOpponentFinished, Flag.AvoidDoublewin], Enum.GetValues<Flag>().Where(me.HasFlag));
        Assert.Equal((Role.Winner, Left), (me.Role, me.StrongOpponentId));
        Assert.Equal(0.045f, me.Probability.OpponentsHaveBomb, 0.0001f);
        GoOut(Partner);
        // With one seat of each side out, neither side can take the first two places any more, and
        // AvoidDoublewin is gone.
        Assert.Equal([Flag.PartnerFinished, Flag.RightOpponentFinished, Flag.LastTwoPlayers], Enum.GetValues<Flag>()
            .Where(me.HasFlag));
        GoOut(1);
        Assert.Equal(Role.Finished, me.Role);
        // Float division by zero does not throw but gives infinity or NaN, which would go
        // unnoticed without this check.
        Assert.All(me.Probability.FinishsNext, chance => Assert.True(float.IsFinite(chance)));

        void GoOut(int seat)
        {
            // The card count and the number of players are lowered first, then the flags are
            // adjusted, and the role comes last, so that each step sees the exit already made.
            position.Holding(seat, 0).Round.NumberOfPlayers--;
            RoundFlags.AdjustRoundFlagsAtEnd(me, position.Seats[seat], position.Round);
            position.Ki.adjustRole(me, RoundEvent.PlayerGoesOut, seat);
        }
    }

    /// <summary>
    /// Seat 1 has six cards, Partner four, Right five and Left the usual ten. The two rows for a
    /// pair led by Left on InitialDraw and TakeTrick with Right as caller differ in the event
    /// alone, and give Stopper and Firefighter.
    /// </summary>
    [Theory]
    [InlineData(RoundEvent.InitialDraw, Partner, "g2 r3 r4 r5 r6", 0, Role.Supporter)]
    [InlineData(RoundEvent.InitialDraw, Left, "g2 r3 r4 r5 r6", Right, Role.Firefighter)]
    [InlineData(RoundEvent.InitialDraw, Left, "r3 g3", Right, Role.Stopper)]
    [InlineData(RoundEvent.TakeTrick, Left, "r3 g3", 0, Role.Supporter)] // the partner is nearer to going out
    [InlineData(RoundEvent.TakeTrick, Left, "r3 g3", Right, Role.Firefighter)]
    [InlineData(RoundEvent.TakeTrick, Left, "h", 0, Role.Winner)]
    public void Late_in_the_round_the_role_follows_who_runs_for_the_exit(
        RoundEvent happening, int seat, string cards, int caller, Role role)
    {
        var position =
            new Position(Hand).Unseen("d ra").Holding(Partner, 4).Holding(Right, 5).CalledBy(caller).LedBy(seat, cards);
        position.Ki.adjustRole(position.Me, happening, seat);
        Assert.Equal(role, position.Me.Role);
    }

    [Fact]
    public void Each_bomb_of_an_opponent_makes_another_less_likely()
    {
        // One position serves all three bombs, so the chance carries over: 0.2 after Partner's,
        // 0.04 after Left's and 0 after Right's. Select is lazy, so the bombs are fired while the
        // comparison reads the results.
        var position = new Position(Hand);
        Assert.Equal([0.2f, 0.04f, 0f], new[] { Partner, Left, Right }.Select(bomber =>
        {
            position.Ki.adjustRole(position.Me, RoundEvent.BombFired, bomber);
            return position.Me.Probability.OpponentsHaveBomb;
        }));
    }
}
