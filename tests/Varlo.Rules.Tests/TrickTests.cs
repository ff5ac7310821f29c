/*
 * Follows one trick from its lead through the plays that beat it to the taking and logging. The
 * constructor links a fresh round, an empty Draw and a match, and records the events raised. The
 * tests then read the effects from the trick, the round, the match log and the player statistics.
 */
using static Varlo.Rules.Tests.Given;

namespace Varlo.Rules.Tests;

public sealed class TrickTests
{
    private readonly VarloRound round = Round();
    private readonly Match match = new();
    private readonly List<(RoundEvent, int)> events = [];
    private readonly Trick trick;

    public TrickTests()
    {
        // The log entry has to exist before a bomb is played, because the bomb is also counted in
        // RoundLogs[0].
        match.RoundLogs.Add(new RoundInfo(round));
        trick = new Trick(round, new Draw(), match);
        trick.Happened += (happening, seat) => events.Add((happening, seat));
    }

    [Fact]
    public void A_trick_with_a_wish_and_a_bomb_is_counted_announced_and_logged()
    {
        trick.InitialDraw(1, Cards("1"));
        trick.ModifyLastHistoryEntry("K");
        trick.Overtrump(2, Cards("rk"));
        round.Seats[2].NumberOfCards = Player.StillOwnsTrick;
        trick.Overtrump(1, Cards("r5 g5 b5 s5"));
        trick.Take(round.Seats[4]);
        trick.Log();

        Assert.Equal("1|161|b(K);X;[rqpo];", Assert.Single(round.TricksHistory));
        Assert.Equal([(RoundEvent.InitialDraw, 1), (RoundEvent.BombFired, 1), (RoundEvent.Overtrump, 2)], events);
        Assert.Equal(("B4", 5, 1), (trick.Combination, trick.CombinationValue, trick.CurrentPlayer?.PlayerId));
        Assert.Equal((1, 1), (match.RoundLogs[0].Bombs[0], round.Seats[1].Statistic.Bombs));
        // The King brings 10 points and the four Fives 20. Seat 2 had only its claim to the trick
        // left, and by now that is back to 0.
        Assert.Equal((30, 0), (round.Seats[1].RoundPoints, round.Seats[2].NumberOfCards));
        Assert.Equal(
            [2, 1, 0, 0], Enumerable.Range(1, 4).Select(seat => trick.CountPlayersDraws(seat, drawIsConfirmed: false)));
    }

    /// <summary>
    /// A lone Phoenix takes over the value of the card it beats, here 13, so the next play must
    /// still top a King. The bomb wins with the same low card as the run, since its kind decides.
    /// </summary>
    [Theory]
    [InlineData("rk", "p", "1", 13)]
    [InlineData("r3 g3 b3 r2 g2", "ra ga r4 g4 b4", "F", 4)]
    [InlineData("r2 g3 r4 r5 r6", "g2 g4 g5 g6 g3", "B5", 2)]
    public void A_higher_play_sets_what_must_be_beaten_next(string lead, string answer, string code, int value)
    {
        trick.InitialDraw(1, Cards(lead).Sorted());
        trick.Overtrump(4, Cards(answer).Sorted());
        Assert.Equal((code, value), (trick.Combination, trick.CombinationValue));
    }
}
