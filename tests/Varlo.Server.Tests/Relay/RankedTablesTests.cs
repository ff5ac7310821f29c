using Varlo.Platform.Loop;
using Varlo.Rooms;
using Varlo.Rooms.Protocol;
using Varlo.Server.Relay;

namespace Varlo.Server.Tests.Relay;

public sealed class RankedTablesTests : IPeer
{
    private const string Rating = "rating";

    private static readonly string[] Four = ["1", "2", "3", "4"];

    private readonly RoomRelay relay = new(new VirtualClock());
    private readonly RankedTables tables = new();

    public RankedTablesTests() => tables.Watch(relay);

    [Fact]
    public void Each_report_counts_once_for_a_match_and_anew_when_all_have_voted_for_a_rematch()
    {
        var players = Meet("Table_a", Four);
        Assert.True(tables.TryClaim(Rating, "1", Four));
        Assert.True(tables.TryClaim("report", "2", Four));

        Vote(players[0], players[0], players[1], players[2]);
        relay.Handle(players[1], new Leave());
        relay.Handle(players[1], new Rejoin("Table_a"));
        Assert.False(tables.TryClaim(Rating, "2", Four));

        Vote(players[3]);
        Assert.True(tables.TryClaim(Rating, "2", Four));
        Assert.False(tables.TryClaim(Rating, "3", Four));
    }

    [Theory]
    [InlineData("prv_a", "1", "1 2 3 4")]
    [InlineData("Lobby1000", "1", "1 2 3 4")]
    [InlineData("Table_a", "5", "1 2 3 5")]
    [InlineData("Table_a", "1", "1 2 3 5")]
    [InlineData("Table_a", "1", "1")] // alone against the computer
    public void Only_people_who_sat_together_in_a_ranked_room_are_rated(string room, string reporter, string players)
    {
        Meet(room, Four);
        Meet("Table_b", "5", "6");

        Assert.False(tables.TryClaim(Rating, reporter, players.Split(' ')));
    }

    [Fact]
    public void A_table_that_broke_up_leaves_no_report_to_spare()
    {
        Meet("Table_a", Four);
        Meet("Table_b", Four);

        Assert.True(tables.TryClaim(Rating, "1", Four));
        Assert.False(tables.TryClaim(Rating, "2", Four));
    }

    void IPeer.Send(Notice notice)
    {
    }

    private List<Session> Meet(string room, params string[] ids)
    {
        var sessions = ids.Select(id => relay.Connect(new Identity(id, id, "1"), this)).ToList();
        sessions.ForEach(session => relay.Handle(session, new JoinOrCreate(room, new RoomOptions(4, 30_000))));
        return sessions;
    }

    private void Vote(params Session[] voters) =>
        Array.ForEach(voters, voter => relay.Handle(voter, new Call(RoomCalls.OnRevenge, [], CallTarget.AllBuffered)));
}
