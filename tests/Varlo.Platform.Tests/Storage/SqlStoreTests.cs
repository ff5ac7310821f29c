/*
 * Tests the SQL store against a database in memory that the constructor fills with one table. Each
 * test has its own instance, hence its own empty table, which is gone when the store is disposed.
 */
using System.Data.Common;
using Varlo.Platform.Storage;

namespace Varlo.Platform.Tests.Storage;

public sealed class SqlStoreTests : IDisposable
{
    private readonly SqlStore store = SqlStore.InMemory();

    public SqlStoreTests() =>
        store.Execute("CREATE TABLE Games (MatchId bigint UNIQUE, Player char(20), Points smallint, Other int)");

    [Fact]
    public void Values_are_bound_and_rows_fill_records_by_name()
    {
        // Holds a quote, a statement and a question mark, each of which would do something if the
        // value were pasted into the SQL. It has to come back letter for letter.
        const string Hostile = "'); DROP TABLE Games; -- ?";
        // The question mark inside the quoted literal is no parameter, so one argument is enough.
        // The number is given as a string and still lands in the bigint column.
        Assert.Equal(1, store.Execute("INSERT INTO Games (MatchId, Player) VALUES (?, 'who?')", "13411234567"));
        store.Execute("INSERT INTO Games VALUES (?, ?, ?, 1)", 13411234568, Hostile, -200);

        Assert.Equal(
            [new Game { MatchID = "13411234567", Player = "who?" }, new Game { MatchID = "13411234568", Player = Hostile, Points = -200 }],
            store.Query<Game>("SELECT * FROM Games ORDER BY MatchId"));
        Assert.True(store.TryQueryFirst<int>(out var points, "SELECT Points FROM Games WHERE Player = ?", Hostile));
        Assert.Equal(-200, points);
        Assert.False(store.TryQueryFirst<Game>(out _, "SELECT * FROM Games WHERE Player = ?", "nobody"));
    }

    [Fact]
    public void A_failed_transaction_stores_nothing_and_spares_the_one_around_it()
    {
        void Insert(int id) => store.Execute("INSERT INTO Games (MatchId) VALUES (?)", id);

        store.InTransaction(() =>
        {
            Insert(1);
            // The inner transaction stores 2 and then fails on 1, which the outer one has already
            // inserted into the UNIQUE column. The 2 must go with it, while the outer 1 stays.
            Assert.ThrowsAny<DbException>(() => store.InTransaction(() => Array.ForEach([2, 1], Insert)));
        });

        Assert.Equal([1], store.Query<int>("SELECT MatchId FROM Games"));
    }

    public void Dispose() => store.Dispose();

    /// <summary>
    /// A record, so that rows compare by value. MatchID is filled from the column MatchId, Other
    /// has no property and is passed over, and a NULL in Points leaves 0.
    /// </summary>
    private sealed record Game
    {
        public string MatchID { get; init; } = "";

        public string Player { get; init; } = "";

        public int Points { get; init; }
    }
}
