using System.Runtime.CompilerServices;
using Varlo.Platform.Loop;
using Varlo.Rooms;
using Varlo.Rooms.Protocol;
using Varlo.Server.Relay;

namespace Varlo.Server.Tests.Relay;

public sealed class RankedTablesTests : IPeer
{
    private const string Rating = "rating";

    private static readonly string[] Four = ["1", "2", "3", "4"];

    private readonly VirtualClock clock = new();
    private readonly RoomRelay relay;
    private readonly RankedTables tables = new();

    public RankedTablesTests()
    {
        relay = new RoomRelay(clock);
        tables.Watch(relay);
    }

    [Fact]
    public void Each_report_counts_once_for_a_match_and_anew_when_all_have_voted_for_a_rematch()
    {
        var players = Meet("Table_a", Four);
        Assert.True(Claim(Rating, "1", Four));
        Assert.True(Claim("report", "2", Four));

        Vote(players[0], players[0], players[1], players[2]);
        relay.Handle(players[1], new Leave());
        relay.Handle(players[1], new Rejoin("Table_a"));
        Assert.False(Claim(Rating, "2", Four, match: 2));

        Vote(players[3]);
        Assert.True(Claim(Rating, "2", Four, match: 2));
        Assert.False(Claim(Rating, "3", Four, match: 3));
    }

    [Fact]
    public void A_later_player_hears_what_the_report_was_answered_and_a_failed_one_may_be_made_again()
    {
        Meet("Table_a", Four);
        var report = tables.ReportOf(Rating, 1, "1", Four)!;
        Assert.Throws<IOException>(() => report.TryMake(() => throw new IOException(), out _));
        Assert.True(report.TryMake(() => "rated", out _));

        Assert.False(tables.ReportOf(Rating, 1, "2", Four)!.TryMake(() => "again", out var answer));
        Assert.Equal("rated", answer);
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

        Assert.False(Claim(Rating, reporter, players.Split(' ')));
    }

    [Fact]
    public void A_table_that_broke_up_leaves_no_report_to_spare()
    {
        Meet("Table_a", Four);
        Meet("Table_b", Four);

        Assert.True(Claim(Rating, "1", Four));
        Assert.False(Claim(Rating, "2", Four));
    }

    [Fact]
    public void A_room_that_calls_for_rematch_after_rematch_lets_its_first_sittings_go()
    {
        var players = Meet("Table_a", "1", "2");
        var first = FirstReportAt("1", "2");
        for (var rematch = 0; rematch < 200; rematch++)
            Vote(players[0], players[1]);

        // The newest sittings still tell their matches apart, and their answers push the first one's out.
        for (var match = 2; match <= 9; match++)
            Assert.True(Claim(Rating, $"{1 + (match % 2)}", ["1", "2"], match));
        Assert.False(Claim(Rating, "1", ["1", "2"], match: 2));

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(first.IsAlive);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(50)]
    public void A_late_repeat_gets_its_old_answer_however_many_rematches_were_called_since(int rematches)
    {
        var players = Meet("Table_a", "1", "2");
        Assert.True(Claim(Rating, "1", ["1", "2"]));
        for (var rematch = 0; rematch < rematches; rematch++)
            Vote(players[0], players[1]);

        Assert.False(Claim(Rating, "2", ["1", "2"]));
        Assert.True(Claim(Rating, "2", ["1", "2"], match: 2));
    }

    [Fact]
    public void A_late_repeat_gets_its_old_answer_after_matches_played_since_and_their_both_reports()
    {
        var players = Meet("Table_a", "1", "2");
        Assert.True(Claim(Rating, "1", ["1", "2"]));
        Assert.True(Claim("report", "1", ["1", "2"]));
        for (var match = 2; match <= 5; match++)
        {
            Vote(players[0], players[1]);
            Assert.True(Claim(Rating, "1", ["1", "2"], match));
            Assert.True(Claim("report", "1", ["1", "2"], match));
        }

        for (var rematch = 0; rematch < 8; rematch++)
            Vote(players[0], players[1]);

        Assert.False(Claim(Rating, "2", ["1", "2"]));
        Assert.False(Claim("report", "2", ["1", "2"]));
    }

    // Out of line, so that no local of this frame keeps the report alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference FirstReportAt(params string[] players)
    {
        var report = tables.ReportOf(Rating, 1, players[0], players)!;
        Assert.True(report.TryMake(() => "rated", out _));
        return new WeakReference(report);
    }

    private bool Claim(string path, string reporter, IReadOnlyList<string> players, long match = 1) =>
        tables.ReportOf(path, match, reporter, players)?.TryMake(() => path, out _) == true;

    void IPeer.Send(Notice notice)
    {
    }

    private List<Session> Meet(string room, params string[] ids)
    {
        var sessions = ids.Select(id => relay.Connect(new Identity(id, id, "1"), this)).ToList();
        sessions.ForEach(session => relay.Handle(session, new JoinOrCreate(room, new RoomOptions(4, 30_000))));
        return sessions;
    }

    // A call a few milliseconds apart, as often as the relay lets one client call.
    private void Vote(params Session[] voters) =>
        Array.ForEach(voters, voter =>
        {
            clock.Advance(TimeSpan.FromMilliseconds(3));
            relay.Handle(voter, new Call(RoomCalls.OnRevenge, [], CallTarget.AllBuffered));
        });
}
