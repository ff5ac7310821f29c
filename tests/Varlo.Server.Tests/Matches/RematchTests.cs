/*
 * Runs the relay and the request handlers together to see that a rematch counts as a match of its
 * own. The constructor lets RankedTables watch the relay and gives the same tables to the backend,
 * so the handlers learn from them who sits where. Meet brings four sessions into one room, and
 * Accepted posts reports on the players' behalf. The test class is itself the peer of the
 * sessions.
 */
using System.Text.Json.Nodes;
using Varlo.Platform.Loop;
using Varlo.Rooms;
using Varlo.Rooms.Protocol;
using Varlo.Server.Relay;

namespace Varlo.Server.Tests.Matches;

/// <summary>The handlers beside a relay at which the four players sit in one ranked room.</summary>
public sealed class RematchTests : IPeer, IDisposable
{
    private const string Rating = "modify_level.php";
    private const string Report = "save_game.php";
    private const string RematchId = "13411239999";

    private readonly RoomRelay relay = new(new VirtualClock());
    private readonly RankedTables tables = new();
    private readonly TestBackend server;
    private readonly string[] tokens;

    public RematchTests()
    {
        // The tables must watch before anyone connects, or they would miss the players who enter
        // the room.
        tables.Watch(relay);
        server = new TestBackend(relayed: tables);
        tokens = [.. "ABCD".Select(name => server.Backend.Enrol($"{name}", "secret"))];
    }

    [Theory]
    [InlineData(true)] // all four vote for a rematch
    [InlineData(false)] // all four leave, and the lobby seats them together again
    public void The_next_match_of_the_same_four_is_rated_and_filed_on_its_own_and_a_repeat_of_the_one_before_changes_nothing(
        bool byVote)
    {
        var seats = Meet("11", "12", "13", "14");
        var first = Accepted(Rating, Reports.Match(), tokens[0]);
        Accepted(Report, Reports.Match(), tokens[0]);
        if (byVote)
        {
            seats.ForEach(seat => relay.Handle(seat, new Call(RoomCalls.OnRevenge, [], CallTarget.AllBuffered)));
        }
        else
        {
            // Everyone leaves before anyone joins again, so the four are never split over both
            // rooms.
            seats.ForEach(seat => relay.Handle(seat, new Leave()));
            seats.ForEach(seat => relay.Handle(seat, new JoinOrCreate("Table_b", new RoomOptions(4, 30_000))));
        }

        // An app that never heard the answers of the first match asks again while the next one is played.
        Assert.Equal(first, Accepted(Rating, Reports.Match(), tokens[1]));
        Accepted(Report, Reports.Match(), tokens[1]);
        var rematch = Reports.Match(team1: 500, team2: 1010, id: RematchId);
        var second = Accepted(Rating, rematch, tokens[2]);
        Accepted(Report, rematch, tokens[2]);
        Assert.Equal(second, Accepted(Rating, Reports.Match(team1: 500, team2: 1010, id: RematchId), tokens[3]));

        Assert.Contains("[130,85,130,85]", first);
        // Team 2 wins the rematch: 130 less 15 and 85 plus 30 both make 115. Had the repeat of the
        // first match counted, the numbers would differ.
        Assert.Contains("[115,115,115,115]", second);
        Assert.Equal("115", $"{server.Account("token", token: tokens[0])["points"]}");
        var rows = server.Get("replay_matches.php", ("action", "get"), ("player_id", "11")).AsArray();
        // Four reports were accepted, but only two matches are listed, the rematch first.
        Assert.Equal([RematchId, Reports.MatchId], rows.Select(row => $"{row!["M"]}"));
    }

    public void Dispose() => server.Dispose();

    /// <summary>
    /// The notices of the relay are dropped, because the test judges by the answers of the
    /// handlers.
    /// </summary>
    void IPeer.Send(Notice notice)
    {
    }

    /// <summary>
    /// Puts the server's reply into the failure message, which a bare comparison of the status
    /// would hide.
    /// </summary>
    private string Accepted(string path, JsonObject body, string token)
    {
        var reply = server.Ask(path, body, token);
        Assert.True(reply.Status == 200, $"{path}: {reply.Status} {reply.Text}");
        return reply.Text;
    }

    private List<Session> Meet(params string[] ids)
    {
        var sessions = ids.Select(id => relay.Connect(new Identity(id, id, "1"), this)).ToList();
        sessions.ForEach(session => relay.Handle(session, new JoinOrCreate("Table_a", new RoomOptions(4, 30_000))));
        return sessions;
    }
}
