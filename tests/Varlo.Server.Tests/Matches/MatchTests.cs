using System.Text;
using System.Text.Json.Nodes;

namespace Varlo.Server.Tests.Matches;

public sealed class MatchTests : IDisposable
{
    private const string DebugLog = "Logs/Debug/{id}/debuglog.txt";
    private const string RankedLog = "Logs/Replay/{id}.tlog";

    private readonly TestBackend server = new();
    private readonly string[] tokens;

    public MatchTests() => tokens = [.. "ABCD".Select(name => server.Backend.Enrol($"{name}", "secret"))];

    [Theory]
    [InlineData("11,12,13,14", 1050, 650, "30,\"LooserTeam\":15,\"NewPoints\":[130,85,130,85]", "11,12,13,14")]
    [InlineData("12,11,9,10", -100, 650, "30,\"LooserTeam\":15,\"NewPoints\":[85,130,85,130]", "12,11")]
    [InlineData("11,12,13,14", 500, 500, "0,\"LooserTeam\":0,\"NewPoints\":[100,100,100,100]", "11,12,13,14")]
    public void A_result_moves_the_points_of_its_seats(
        string players, int team1, int team2, string answer, string people)
    {
        var reply = server.Ask("modify_level.php", Reports.Match(players, team1, team2), tokens[0]);

        Assert.Equal($$"""{"state":true,"WinnerTeam":{{answer}}}""", reply.Text);
        Assert.Equal([people], server.Claims);
    }

    [Fact]
    public void Favourites_gain_less_and_losers_stay_in_the_first_level()
    {
        var gains = Enumerable.Range(0, 60).Select(_ => Rate(1000, 0)).ToList();

        Assert.Equal(gains.OrderDescending(), gains);
        Assert.Equal((10, 50), (gains[^1], Rate(0, 1000)));
        Assert.Equal("50", $"{server.Account("token", token: tokens[1])["points"]}");
        Assert.Equal("4", server.Backend.Identify(tokens[0])!.Level);
    }

    [Fact]
    public void Matches_of_one_second_are_filed_side_by_side_and_listed_newest_first()
    {
        foreach (var points in (int[])[1000, 1010, 1020])
            server.Ask("save_game.php", Reports.Match(team1: points), tokens[0]);

        var rows = server.Get("replay_matches.php", ("action", "get"), ("player_id", "14")).AsArray();
        Assert.Equal(["13411234569", "13411234568", "13411234567"], rows.Select(row => $"{row!["M"]}"));
        Assert.Equal("""{"P1":"11","P2":"12","P3":"13","P4":"14","PT1":"1020","PT2":"650","M":"13411234569"}""",
            rows[0]!.ToJsonString());
        Assert.Equal(1010, (int)server.Get(RankedLog, ("id", "13411234568"))["RoundLogs"]![0]!["RoundResult"]![0]!);
        Assert.Empty(server.Get("replay_matches.php", ("action", "get"), ("player_id", "15")).AsArray());
    }

    [Fact]
    public void A_problem_report_can_be_replayed_without_its_message_until_there_is_a_ranked_log()
    {
        (string, string) id = ("id", Reports.MatchId);
        server.Ask("save_game.php", Reports.Problem());
        Assert.Equal(["Team1", "Team2", "RoundLogs"], server.Get(DebugLog, id).AsObject().Select(member => member.Key));
        Assert.Equal(404, server.Ask(RankedLog, "", "", id).Status);

        server.Ask("save_game.php", Reports.Match(), tokens[0]);
        server.Ask("save_game.php", Reports.Problem());
        Assert.Equal(404, server.Ask(DebugLog, "", "", id).Status);
        Assert.Equal("""["11","13"]""", server.Get(RankedLog, id)["Team1"]!.ToJsonString());
    }

    [Fact]
    public void A_match_is_kept_while_a_replay_list_shows_it_and_the_oldest_go_once_all_pass_their_bound()
    {
        server.Backend.Enrol("E", "secret");
        var ids = Enumerable.Range(0, 105).Select(number => $"{13411230000 + number}").ToList();
        server.Ask("save_game.php", Reports.Match("11,12,13,15", id: ids[0]), tokens[0]);
        foreach (var id in ids.Skip(1))
            server.Ask("save_game.php", Reports.Match(id: id), tokens[0]);

        var listed = server.Get("replay_matches.php", ("action", "get"), ("player_id", "11")).AsArray();
        Assert.Equal(ids.Skip(5).Reverse(), listed.Select(row => $"{row!["M"]}"));
        Assert.Equal([200, 404, 404, 404, 404, 200], ids.Take(6).Select(id => server.Ask(RankedLog, "", "", ("id", id)).Status));
        Assert.Single(server.Get("replay_matches.php", ("action", "get"), ("player_id", "15")).AsArray());

        var logBytes = Encoding.UTF8.GetByteCount(server.Ask(RankedLog, "", "", ("id", ids[^1])).Text);
        using var bounded = new TestBackend(keptMatchBytes: 5 * logBytes);
        var token = bounded.Backend.Enrol("A", "secret");
        foreach (var id in ids.Take(12))
            bounded.Ask("save_game.php", Reports.Match(id: id), token);
        Assert.Equal(ids.Skip(7).Take(5).Reverse(), bounded.Get("replay_matches.php", ("action", "get"), ("player_id", "11")).AsArray().Select(row => $"{row!["M"]}"));
        Assert.Equal(404, bounded.Ask(RankedLog, "", "", ("id", ids[6])).Status);
    }

    public void Dispose() => server.Dispose();

    private int Rate(int team1, int team2) =>
        (int)JsonNode.Parse(server.Ask("modify_level.php", Reports.Match(team1: team1, team2: team2), tokens[0]).Text)!["WinnerTeam"]!;
}
