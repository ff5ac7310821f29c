/*
 * Plays out the end of a round without playing any tricks: Finish writes ranks, bets, trick points
 * and one leftover hand straight into the round and then scores it. The tests read the result from
 * the teams, the round log and the player statistics. Others check that a reset clears the
 * exchange, whose turn comes next, and that events are raised only for real changes. Seats 1 and 3
 * form the first team, 2 and 4 the second.
 */
using static Varlo.Rules.Tests.Given;

namespace Varlo.Rules.Tests;

public sealed class RoundTests
{
    private readonly VarloRound round = Round();

    private Seats Seats => round.Seats;

    /// <summary>
    /// In the first row team 1 has 30 + 15 from its own tricks, 20 from the last seat's tricks and
    /// 15 from its hand, which makes 80. A V moves 100 points and a GV 200, up or down. When
    /// partners finish first and second they get 200 in place of the card points, and the logged
    /// extra is 50 above the call: 250 for a GV that was made.
    /// </summary>
    [Theory]
    [InlineData("1234", " | | | ", 80, 20, 0, 0)] // the last hand goes to seat 3, its tricks to seat 1
    [InlineData("3214", "V| | | ", -20, 20, -100, 0)]
    [InlineData("2134", "?|EV| | ", 60, 140, 0, 100)]
    [InlineData("1234", "V| |GV| ", -20, 20, -200, 0)] // both calls count, but the label is the later seat's
    [InlineData("4142", " |GV| | ", 0, 400, 0, 250)]
    [InlineData("2414", "V| | | ", 100, 0, -50, 0)]
    public void A_round_is_scored_and_logged(string ranks, string bets, int team1, int team2, int extra1, int extra2)
    {
        Finish(ranks, bets);
        var log = new RoundInfo(round);
        log.SaveRoundInfo(round, isReadable: false);
        // Saving a second time must overwrite the entries, not add to them, or the results below
        // would double.
        log.SaveRoundInfo(round, isReadable: false);

        Assert.Equal([team1, team2], Seats.Teams.Select(team => team.TeamPoints));
        Assert.Equal(team1 - team2, Seats.Teams[0].PointDifference);
        Assert.Equal([team1, team2], log.RoundResult);
        Assert.Equal([extra1, extra2], log.ExtraPoints);
    }

    [Fact]
    public void Statistics_add_up_over_rounds()
    {
        var (player, stat) = (Seats[1], Seats[1].Statistic);
        round.StartCards[0].AddRange(Cards("d p ra sa rk"));
        Finish("1424", "GV| | | ");
        stat.TrackPlayersPerfomance(player, round);
        round.Reset();
        Finish("3214", "V| | | ");
        stat.TrackPlayersPerfomance(player, round);

        Assert.Equal(2, stat.NumberOfRounds);
        Assert.Equal((1, 1, 1, 0), (stat.GVarlos, stat.GVarlosWon, stat.Varlos, stat.VarlosWon));
        // The Dragon, the Phoenix and the two Aces count as high cards and the King does not. No
        // start cards are set for the second round, so the total stays at four.
        Assert.Equal((4, 1), (stat.HighCards, stat.Doublewins));
        Assert.Equal((150, 95, 380), (stat.ExtraPoints, stat.CardPoints, stat.MatchPoints));
        Assert.Equal([0, 1, 0, 1, 0], stat.RoundRanking);
    }

    [Fact]
    public void A_new_deal_forgets_what_the_last_exchange_brought()
    {
        var pushed = Cards("ra g5 b2");
        foreach (var (slot, card) in pushed.Index())
            round.ReceiveCards[2, slot] = card;
        round.Reset();
        var log = new RoundInfo(round);
        log.SaveRoundInfo(round, isReadable: true);

        Assert.All(Seats.Players, player => Assert.Empty(round.CardsReceivedBy(player)));
        Assert.Equal(["", "", "", ""], log.ReceivedExchangeCards);
    }

    /// <summary>
    /// Without clockwise play the turn goes from seat 1 to 4, 3 and 2. A count of 0 is skipped but
    /// -1 is not, and if all seats are out the search ends at the seat where it began.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 5, 5, 5, 5 }, 4)]
    [InlineData(true, new[] { 5, 5, 5, 5 }, 2)]
    [InlineData(false, new[] { 5, 5, 0, 0 }, 2)]
    [InlineData(false, new[] { 5, 5, -1, 0 }, 3)] // out, but still owning the trick
    [InlineData(false, new[] { 0, 0, 0, 0 }, 1)]
    public void The_turn_skips_seats_that_are_out(bool clockwise, int[] cards, int next)
    {
        Seats.PlayClockwise = clockwise;
        foreach (var player in Seats.Players)
            player.NumberOfCards = cards[player.Index];
        Assert.Equal(next, Seats[1].GetNextPlayer(Seats).PlayerId);
    }

    [Fact]
    public void Only_changes_are_reported()
    {
        List<string> reports = [];
        round.Logged += (_, text) => reports.Add(text);
        Seats.IsAIChanged += player => reports.Add($"AI {player.PlayerId}");
        Seats.NotRespondingChanged += player => reports.Add($"silent {player.PlayerId}");

        // The second pass sets the same values again and must stay silent. Seat 2 is already a
        // computer after Round(), so it is missing even from the first pass.
        for (var i = 0; i < 2; i++)
        {
            round.PlayStep = PlaySteps.Dragon;
            Seats[2].IsAI = Seats[3].IsAI = true;
            Seats[4].NotResponding = true;
        }

        Assert.Equal(["PlayStep = Dragon", "AI 3", "silent 4"], reports);
    }

    private void Finish(string ranks, string bets)
    {
        // These 85 points and the 15 in the hand of seat 4 (King 10, Five 5) make up the 100 of a
        // round.
        int[] trickPoints = [30, 20, 15, 20];
        foreach (var player in Seats.Players)
        {
            round.Ranking[player.Index] = ranks[player.Index] - '0';
            player.Bet = bets.Split('|')[player.Index];
            player.RoundPoints = trickPoints[player.Index];
        }

        Seats[4].HandCards = Hand("rk g5 r2");
        round.Score();
    }
}
