/*
 * Checks the rules that turn a round's log into something to judge, show or report, using
 * hand-built rounds without a running game. The tests cover when a round counts as finished, which
 * server logs are accepted, how one side's score row is made, and the exact layout of the match
 * report. Seats 1 and 3 form team one and seats 2 and 4 team two, which explains most of the
 * expected values.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Varlo.Game.Records;
using Varlo.Platform.Drawing;
using Varlo.Rules;

namespace Varlo.Game.Tests.Records;

public class RoundLogsTests
{
    /// <summary>
    /// Digit n of the text is the rank of seat n. In "1424" seats 1 and 3 hold ranks 1 and 2, so
    /// the round is over though two seats still show 4. In "1244" those ranks belong to opposing
    /// seats, so it is not.
    /// </summary>
    [Theory]
    [InlineData("1234", 60, 40, true)]
    [InlineData("4132", 0, 0, true)] // all card points, less a lost call
    [InlineData("1424", 0, 0, true)]
    [InlineData("1244", 0, 0, false)] // reported while two opponents still play
    [InlineData("4444", 0, 0, false)]
    public void A_round_is_finished_once_its_ranks_or_results_say_so(string ranks, int team1, int team2,
        bool finished) =>
        Assert.Equal(finished,
            new RoundInfo { Rank = [.. ranks.Select(rank => rank - '0')], RoundResult = [team1, team2] }.IsFinished());

    [Theory]
    [InlineData("RoundNumber", "1", 1)]
    [InlineData("StartCards", "[null, null, null, null]", 1)]
    [InlineData("First8Cards", """["", "", "", ""]""", 0)]
    [InlineData("All14Cards", """["abc", "d!f", "", ""]""", 0)]
    [InlineData("Bet", """[" "]""", 0)]
    [InlineData("Rank", "[1, 2, 3, 7]", 0)]
    [InlineData("ExtraPoints", "[75, 0]", 0)]
    [InlineData("TricksHistory", "null", 0)]
    public void A_server_log_gives_rounds_only_if_they_can_be_shown(string key, string value, int rounds)
    {
        // This round is accepted as it stands; each case then replaces one key, so the count
        // depends on that value alone.
        var round = JsonSerializer.SerializeToNode(new RoundInfo { First8Cards = ["a", "b", "c", "d"] })!;
        round[key] = JsonNode.Parse(value);
        // Seat numbers come as strings for one team and as numbers for the other, and both forms
        // must be read.
        var log = $$"""{"Team1":["1","3"],"Team2":[2,4],"RoundLogs":[{{round}}]}""";

        Assert.Equal(rounds, RoundLogs.ParseServerLog(log).Count);
        // Cutting off the end leaves broken JSON, which must give an empty list and not an
        // exception, as must a missing team.
        Assert.Empty(RoundLogs.ParseServerLog(log[..^10]));
        Assert.Empty(RoundLogs.ParseServerLog(log.Replace("Team2", "Others")));
    }

    [Fact]
    public void A_score_row_takes_the_side_of_its_seat()
    {
        // Results and extra points are indexed by team, bombs by seat: the 1 at index 3 belongs to
        // seat 4 and so marks the row of seat 2. Extra points shape the label but are not added to
        // Points, which stays 100 for seat 3.
        var round = new RoundInfo { RoundResult = [100, -200], ExtraPoints = [-50, -200], Bombs = [0, 0, 0, 1] };
        var (odd, even) = (TeamScore.Of(round, 3), TeamScore.Of(round, 2));

        Assert.Equal((100, "D V", Color.White, false), (odd.Points, odd.Label, odd.Color, odd.Bombed));
        Assert.Equal((-200, "GV", TeamScore.colorred, true), (even.Points, even.Label, even.Color, even.Bombed));
    }

    [Fact]
    public void The_report_keeps_its_keys_in_order_and_gives_a_tie_to_team_two()
    {
        var match = new Match();
        // The totals tie: 160 - 60 = 100 and 40 + 60 = 100.
        match.Load("13348540800", [new() { RoundResult = [160, 40], ExtraPoints = [100, 0] },
            new() { RoundResult = [-60, 60], ExtraPoints = [-100, 0] }]);
        var players = Enumerable.Range(1, 4).Select(seat => new Player(seat, "", false, 0, $"{seat}0", 1));

        var report =
            JsonNode.Parse(MatchReport.Json(match, players, isPrivate: false, debugging: true, "1.0", 7))!.AsObject();

        // Joining the pairs in sequence makes a changed key order fail as well as a changed value.
        Assert.Equal(
            "MatchID=13348540800|PrivateTable=0|Debugging=1|AppVersion=1.0|"
            + "Players=10,20,30,40|Winnerteam=2|Result=100 : 100|NumberOfRounds=2",
            string.Join('|', report.Take(8).Select(pair => $"{pair.Key}={pair.Value}")));
        Assert.Equal(["PlayerStat", "RoundResults", "RoundLogs", "Sitting"], report.Skip(8).Select(pair => pair.Key));
        Assert.Equal(7, (long)report["Sitting"]!);
        // The value is a string that itself holds JSON. The extra points 100 and -100 appear as
        // "V" and "V-" before the scores.
        Assert.Equal("""["V 160:40 ","V- -60:60 "]""", (string?)report["RoundResults"]);
    }
}
