/*
 * Checks what the server does with reported matches: how it moves the players' points, under which
 * ids it files the logs, and how long it keeps them. A test seats the players first, since a
 * report is rated or filed against a started match, and then posts the report with a player's
 * token. It reads the outcome back from the reply, the account, the replay list or the log itself.
 * Filed and Rate bundle these steps for tests that need many matches.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Varlo.Server.Tests.Matches;

public sealed class MatchTests : IDisposable
{
    private const string DebugLog = "Logs/Debug/{id}/debuglog.txt";
    private const string RankedLog = "Logs/Replay/{id}.tlog";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so points and filed matches do
    /// not carry over from one to the next.
    /// </summary>
    private readonly TestBackend server = new();
    private readonly string[] tokens;

    /// <summary>
    /// The tests count on the accounts getting the ids 11 to 14 in this order, so tokens[0] belongs
    /// to player 11.
    /// </summary>
    public MatchTests() => tokens = [.. "ABCD".Select(name => server.Backend.Enrol($"{name}", "secret"))];

    [Theory]
    [InlineData("11,12,13,14", Reports.Team1Wins, "[130,85,130,85]")]
    [InlineData("12,11,9,10", Reports.Team2Wins, "[85,130,85,130]")]
    [InlineData("12,11,9,10", Reports.Team2WinsWithSeatsTaken, "[85,130,85,130]")]
    public void A_result_moves_the_points_of_its_seats(string players, int seed, string newPoints)
    {
        server.Seat(players);
        var reply = server.Ask("modify_level.php", Reports.Match(players, seed: seed), tokens[0]);

        // The points come in seat order and start from 100: winners go to 130 and losers to 85. In
        // the second case seats 2 and 4 win, so player 11, in seat 2, gets 130.
        Assert.Equal($$"""{"state":true,"WinnerTeam":30,"LooserTeam":15,"NewPoints":{{newPoints}}}""", reply.Text);
    }

    [Fact]
    public void Favourites_gain_less_and_losers_stay_in_the_first_level()
    {
        // ToList runs the sixty matches once and in order. Without it each reading of gains would
        // play them again.
        var gains = Enumerable.Range(0, 60).Select(match => Rate(match, Reports.Team1Wins)).ToList();

        Assert.Equal(gains.OrderDescending(), gains);
        // After sixty wins team 1 gains only 10, while a win of the outsiders brings them 50.
        Assert.Equal((10, 50), (gains[^1], Rate(60, Reports.Team2Wins)));
        // Player 12 has just gained 50 and stands at 50, so the sixty losses before had taken the
        // points down to 0 and no further.
        Assert.Equal("50", $"{server.Account("token", token: tokens[1])["points"]}");
        Assert.Equal("4", server.Backend.Identify(tokens[0])!.Level);
    }

    [Fact]
    public void Matches_of_one_second_are_filed_side_by_side_and_listed_newest_first()
    {
        foreach (var (room, seed) in new[] { ("Table_a", 1), ("Table_b", 2), ("Table_c", 3) })
        {
            var sitting = server.Seat(room: room);
            // The clock stands still and the three reports carry the same default match id; the
            // sitting tells them apart, and the later two are filed under the next free numbers.
            server.Ask("save_game.php", Reports.Match(seed: seed, sitting: sitting), tokens[0]);
        }

        var rows = server.Get("replay_matches.php", ("action", "get"), ("player_id", "14")).AsArray();
        Assert.Equal(["13411234569", "13411234568", "13411234567"], rows.Select(row => $"{row!["M"]}"));
        var third = Reports.Rounds(seed: 3);
        Assert.Equal(
            $$"""{"P1":"11","P2":"12","P3":"13","P4":"14","PT1":"{{third.Sum(round => round.RoundResult[0])}}","PT2":"{{third.Sum(round => round.RoundResult[1])}}","M":"13411234569"}""",
            rows[0]!.ToJsonString());
        Assert.Equal(
            Reports.Rounds(seed: 2)[0].RoundResult[0],
            (int)server.Get(RankedLog, ("id", "13411234568"))["RoundLogs"]![0]!["RoundResult"]![0]!);
        Assert.Empty(server.Get("replay_matches.php", ("action", "get"), ("player_id", "15")).AsArray());
    }

    [Fact]
    public void A_problem_report_can_be_replayed_without_its_message_until_there_is_a_ranked_log()
    {
        (string, string) id = ("id", Reports.MatchId);
        server.Ask("save_game.php", Reports.Problem());
        // The stored log has just these three members, so the message of the report is not handed
        // out.
        Assert.Equal(["Team1", "Team2", "RoundLogs"], server.Get(DebugLog, id).AsObject().Select(member => member.Key));
        Assert.Equal(404, server.Ask(RankedLog, "", "", id).Status);

        server.Seat();
        server.Ask("save_game.php", Reports.Match(), tokens[0]);
        server.Ask("save_game.php", Reports.Problem());
        // Once the ranked log exists the debug log is gone, even though another problem report
        // came after it.
        Assert.Equal(404, server.Ask(DebugLog, "", "", id).Status);
        Assert.Equal("""["11","13"]""", server.Get(RankedLog, id)["Team1"]!.ToJsonString());
    }

    [Fact]
    public void A_match_is_kept_while_a_replay_list_shows_it_and_the_oldest_go_once_all_pass_their_bound()
    {
        server.Backend.Enrol("E", "secret");
        var ids = Enumerable.Range(0, 105).Select(number => $"{13411230000 + number}").ToList();
        // Only this match has player 15 in place of 14. It is the oldest, but it must outlast the
        // next four because the list of player 15 still shows it.
        Filed(server, tokens[0], ids[0], "11,12,13,15");
        foreach (var id in ids.Skip(1))
            Filed(server, tokens[0], id);

        var listed = server.Get("replay_matches.php", ("action", "get"), ("player_id", "11")).AsArray();
        // A list shows the latest 100 matches, so of 105 the first five drop out of player 11's.
        Assert.Equal(ids.Skip(5).Reverse(), listed.Select(row => $"{row!["M"]}"));
        Assert.Equal([200, 404, 404, 404, 404, 200], ids.Take(6).Select(id => server.Ask(RankedLog, "", "", ("id", id)).Status));
        Assert.Single(server.Get("replay_matches.php", ("action", "get"), ("player_id", "15")).AsArray());

        var logBytes = Encoding.UTF8.GetByteCount(server.Ask(RankedLog, "", "", ("id", ids[^1])).Text);
        // With room for five logs, the twelve matches leave the ids at index 7 to 11, and the one
        // at index 6 is gone.
        using var bounded = new TestBackend(keptMatchBytes: 5 * logBytes);
        var token = bounded.Backend.Enrol("A", "secret");
        foreach (var id in ids.Take(12))
            Filed(bounded, token, id);
        Assert.Equal(ids.Skip(7).Take(5).Reverse(), bounded.Get("replay_matches.php", ("action", "get"), ("player_id", "11")).AsArray().Select(row => $"{row!["M"]}"));
        Assert.Equal(404, bounded.Ask(RankedLog, "", "", ("id", ids[6])).Status);
    }

    public void Dispose() => server.Dispose();

    /// <summary>A match started and reported, a while after the one before.</summary>
    private static void Filed(TestBackend on, string token, string id, string players = "11,12,13,14")
    {
        on.Clock.Advance(TimeSpan.FromMinutes(10));
        on.Seat(players, id);
        Assert.Equal(200, on.Ask("save_game.php", Reports.Match(players, id), token).Status);
    }

    /// <summary>
    /// Plays one match and returns the winners' gain. The match number is added to the default id,
    /// so a caller must pass a number not used before to get a new match rated.
    /// </summary>
    private int Rate(int match, int seed)
    {
        var id = $"{long.Parse(Reports.MatchId) + match}";
        server.Clock.Advance(TimeSpan.FromMinutes(10));
        server.Seat(matchId: id);
        var reply = server.Ask("modify_level.php", Reports.Match(id: id, seed: seed), tokens[0]);
        return (int)JsonNode.Parse(reply.Text)!["WinnerTeam"]!;
    }
}
