/*
 * Checks when the start of a ranked match is written down as a sitting and who is told of it. Each
 * test seats players through the Tables helper, has one of them start a match, and then compares
 * the SittingStarted notices that the seats received with the rows that Rows reads from the
 * database. xUnit builds a new instance for each test case, so each case begins with Tables of its
 * own, which Dispose gives up again.
 */
using Varlo.Rooms;
using Varlo.Rooms.Protocol;
using Varlo.Server.Relay;
using Varlo.Server.Matches;

namespace Varlo.Server.Tests.Relay;

public sealed class RankedTablesTests : IDisposable
{
    private static readonly string[] Four = ["11", "12", "13", "14"];

    private readonly Tables tables = new();

    [Fact]
    public void A_match_is_written_down_at_its_start_and_each_seat_is_told_its_sitting_again_when_it_comes_back()
    {
        var seats = tables.Meet("Table_a", Four);
        tables.Start(seats[0]);
        var told = tables.Told(seats[3]).Single();
        Assert.Equal(Reports.MatchId, told.MatchId);
        Assert.All(seats, seat => Assert.Equal([told], tables.Told(seat)));

        // The ready check repeats the start, and a seat that lost the line rejoins.
        tables.Start(seats[0]);
        tables.Ask(seats[2], new Leave());
        tables.Ask(seats[2], new Rejoin("Table_a"));
        // Two notices and not three: one from the first start, one from coming back. The repeated
        // start told nobody again.
        Assert.Equal([told, told], tables.Told(seats[2]));
        // Still one row with four players, so the repeated start found the sitting of the first
        // instead of adding another.
        Assert.Equal([("11,12,13,14", 4L)], Rows());

        tables.Vote([.. seats]);
        tables.Start(seats[0], "13411239999");
        Assert.NotEqual(told.Sitting, tables.Told(seats[1])[^1].Sitting);
        Assert.Equal(2, Rows().Count);
    }

    [Fact]
    public void After_a_restart_of_the_server_a_seat_that_comes_back_to_its_table_is_told_its_sitting()
    {
        var seats = tables.Meet("Table_a", Four);
        tables.Start(seats[0]);
        var told = tables.Told(seats[0]).Single();

        // Only the database, the clock and the options carry over to this second relay, so the
        // notice can come from nothing but the stored sitting.
        var restarted = new RoomRelay(tables.Server.Clock);
        new RankedTables(tables.Server.Database, tables.Server.Options).Watch(restarted);
        var ear = new Ear();
        restarted.Handle(restarted.Connect(new Identity("11", "11", "1"), ear), new JoinOrCreate("Table_a", new(4, 30_000)));
        Assert.Equal([told], ear.Notices.OfType<SittingStarted>());
    }

    /// <summary>
    /// Each row departs from a start that would count. The last two name five seats, and player 11
    /// twice.
    /// </summary>
    [Theory]
    [InlineData("prv_a", 0, "11,12,13,14")] // a private table is not rated
    [InlineData("Lobby1000", 0, "11,12,13,14")]
    [InlineData("Table_a", 1, "11,12,13,14")] // not the master
    [InlineData("Table_a", 0, "11,12,13,15")] // a seat for somebody who is not in the room
    [InlineData("Table_a", 0, "11,9,10,12,13")]
    [InlineData("Table_a", 0, "11,12,11,14")]
    public void A_start_that_the_room_does_not_bear_out_writes_no_sitting(string room, int starter, string seats)
    {
        var members = tables.Meet(room, Four);
        // Player 15 is connected, but at another table, so the row that names 15 tests membership
        // of this room.
        tables.Meet("Table_b", "15");
        tables.Start(members[starter], seats: seats);

        Assert.All(members, member => Assert.Empty(tables.Told(member)));
        Assert.Empty(Rows());
    }

    [Fact]
    public void A_master_who_starts_match_after_match_within_the_hour_gets_no_more_sittings_and_its_players_keep_theirs()
    {
        var seats = tables.Meet("Table_a", "11", "12");
        // Runs StartsPerHour + 1 times with a new match id each time; the count below shows that
        // the last start wrote nothing.
        for (var match = 0; match <= Sittings.StartsPerHour; match++)
            tables.Start(seats[0], $"{1000 + match}", "11,12,9,10");
        Assert.Equal(Sittings.StartsPerHour, Rows().Count);

        tables.Ask(seats[1], new Leave());
        var elsewhere = tables.Meet("Table_b", "13");
        tables.Enter(seats[1], "Table_b");
        // Player 12 sat in all the earlier matches, yet this start counts because 13 makes it: the
        // limit falls on the one who starts.
        tables.Start(elsewhere[0], "3000", "13,12,9,10");
        Assert.Equal(Sittings.StartsPerHour + 1, Rows().Count);

        tables.Server.Clock.Advance(TimeSpan.FromHours(1));
        tables.Start(seats[0], "2000", "11,12,9,10");
        Assert.Equal(Sittings.StartsPerHour + 2, Rows().Count);
    }

    [Fact]
    public void Sittings_older_than_the_horizon_are_forgotten_and_their_report_is_refused()
    {
        var token = tables.Server.Backend.Enrol("A", "secret");
        var seats = tables.Meet("Table_a", Four);
        tables.Start(seats[0]);
        tables.Server.Clock.Advance(tables.Server.Options.SittingHorizon);
        tables.Start(seats[0], "13411239999");

        // The row left is that of the second start; the first had reached the horizon, so a report
        // on it gets 403.
        Assert.Single(Rows());
        Assert.Equal(403, tables.Server.Ask("modify_level.php", Reports.Match(), token).Status);
    }

    public void Dispose() => tables.Dispose();

    private sealed class Ear : IPeer
    {
        public List<Notice> Notices { get; } = [];

        public void Send(Notice notice) => Notices.Add(notice);
    }

    private List<(string Seats, long Count)> Rows() => tables.Server.Sittings.Use(sql => sql.All<(string, long)>(
        "SELECT Seats, (SELECT COUNT(*) FROM SittingPlayers WHERE Sitting = Id) FROM Sittings", new { }));
}
