/*
 * Exercises how the server takes in debugging uploads, namely problem reports and start logs, and
 * what it keeps of them. The tests cover the ration of uploads per caller, the removal of the
 * oldest uploads, the room that uploads without a login may take, the size of the database file,
 * and the reading of an older table layout. Each test runs its own TestBackend, and the last two
 * open a server on a temporary home directory whose SQLite file they also open directly. There a
 * server or connection must be closed before the next one opens the same home.
 */
using System.Text.Json.Nodes;
using Dapper;
using Microsoft.Data.Sqlite;

namespace Varlo.Server.Tests.Diagnostics;

public class UploadTests
{
    private const string DebugLog = "Logs/Debug/{id}/debuglog.txt";

    [Fact]
    public void Each_caller_has_a_ration()
    {
        using var server = new TestBackend();
        int Upload() => server.Ask("debugreceiver.php", Reports.GameLog()).Status;

        // Forty uploads pass at one moment of the clock and the 41st is refused. Select is lazy,
        // so the requests are sent while the assertion walks the sequence.
        Assert.Equal([.. Enumerable.Repeat(200, 40), 429], Enumerable.Range(0, 41).Select(_ => Upload()));
        // The other upload path is refused too, so both draw on one ration.
        Assert.Equal(429, server.Ask("save_game.php", Reports.Problem()).Status);
        // Five seconds give back exactly one upload: the tuple is evaluated from left to right, so
        // the first passes and the second is refused.
        server.Clock.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal((200, 429), (Upload(), Upload()));
        server.Caller = "elsewhere";
        Assert.Equal(200, Upload());
    }

    [Fact]
    public void The_oldest_uploads_make_room()
    {
        using var server = new TestBackend(keptUploadBytes: 20_000);
        var ids = Enumerable.Range(1, 20).Select(id => $"{id}").ToList();
        ids.ForEach(id => server.Ask("save_game.php", Reports.Problem(id)));

        var kept = ids.Where(id => server.Ask(DebugLog, "", "", ("id", id)).Status == 200).ToList();
        // The exact count depends on the size of a stored report, so only a range is fixed; the
        // next check requires the survivors to be the latest ids without a gap.
        Assert.InRange(kept.Count, 2, 10);
        Assert.Equal(ids.TakeLast(kept.Count), kept);
    }

    [Fact]
    public void Uploads_without_a_login_push_out_no_player_s_log_nor_hide_it()
    {
        using var server = new TestBackend(keptUploadBytes: 200_000);
        var token = server.Backend.Enrol("Anna", "secret");
        server.Ask("save_game.php", Reports.Problem("1"), token);
        server.Ask("save_game.php", Reports.Problem("2"));

        foreach (var stranger in Enumerable.Range(0, 100))
        {
            // A new caller name for each upload keeps the ration of 40 from refusing any of the
            // hundred, which together bring 1,000,000 characters against a bound of 200,000 bytes.
            server.Caller = $"stranger {stranger}";
            server.Ask("save_start_log.php", StartLog(10_000));
        }

        // A report without a login claims match 1 with a first round of 7 to 0. Reading log 1 must
        // still give the result that the logged-in player sent.
        var anothers = Reports.Told([new() { RoundNumber = 1, RoundResult = [7, 0] }], "0,0,0,0", "1");
        server.Ask("save_game.php", anothers.With("Debugging", true));
        Assert.Equal(
            Reports.Rounds()[0].RoundResult[0], (int)server.Get(DebugLog, ("id", "1"))["RoundLogs"]![0]!["RoundResult"]![0]!);
        // Report 2 came without a login, so the strangers' uploads have pushed it out.
        Assert.Equal(404, server.Ask(DebugLog, "", "", ("id", "2")).Status);
    }

    [Fact]
    public void The_uploads_keep_within_their_bound_on_disk_and_the_file_gives_back_what_they_no_longer_need()
    {
        var home = Directory.CreateTempSubdirectory("varlo-").FullName;
        try
        {
            using (var server = new TestBackend(keptUploadBytes: 8 << 20, home: home))
            {
                foreach (var stranger in Enumerable.Range(0, 30))
                {
                    server.Caller = $"stranger {stranger}";
                    server.Ask("save_start_log.php", StartLog(300_000));
                    // Thirty logs of 300,000 characters exceed the bound of 8 MiB, yet uploads
                    // without a login may hold no more than half of it, 4 MiB. This is checked
                    // after every upload, while the server is still running.
                    Assert.InRange(HeldBytes(home), 1, 4 << 20);
                }
            }

            // A database of a server whose uploads had more room before.
            using (var server = new TestBackend(keptUploadBytes: 1 << 20, home: home))
                server.Ask("save_start_log.php", StartLog(1000));

            Assert.InRange(HeldBytes(home), 1, 512 << 10);
            // Deleting rows alone does not shrink an SQLite file, so the length of the file is
            // checked apart from the bytes that the rows hold.
            Assert.InRange(new FileInfo(Path.Combine(home, ServerDatabase.FileName)).Length, 1, 1 << 20);
        }
        finally
        {
            // A pooled connection keeps the file open, which would make deleting the directory
            // fail on Windows.
            SqliteConnection.ClearAllPools();
            Directory.Delete(home, recursive: true);
        }
    }

    [Fact]
    public void A_database_from_before_the_shares_keeps_its_uploads_and_matches_and_their_order()
    {
        var home = Directory.CreateTempSubdirectory("varlo-").FullName;
        try
        {
            using (var old = new SqliteConnection($"Data Source={Path.Combine(home, ServerDatabase.FileName)};Pooling=False"))
            {
                old.Open();
                old.Execute(
                    """
                    CREATE TABLE Matches (
                        M INTEGER PRIMARY KEY, P1 INTEGER NOT NULL, P2 INTEGER NOT NULL, P3 INTEGER NOT NULL,
                        P4 INTEGER NOT NULL, PT1 INTEGER NOT NULL, PT2 INTEGER NOT NULL, Log TEXT NOT NULL);
                    INSERT INTO Matches VALUES (3, 11, 12, 13, 14, 1000, 0, '{"RoundLogs":[]}');
                    CREATE TABLE Uploads (EndsAt INTEGER PRIMARY KEY, Received TEXT NOT NULL, Kind TEXT NOT NULL,
                        MatchId INTEGER, Content BLOB NOT NULL);
                    INSERT INTO Uploads VALUES (100000, '', 'MatchLog', 1, CAST('{"old":1}' AS BLOB)),
                        (200000, '', 'MatchLog', 2, CAST('{"old":2}' AS BLOB));
                    """);
            }

            // The first log is the older by EndsAt. One small upload must push it out and leave
            // the second, which shows that the old rows keep their order.
            using var server = new TestBackend(keptUploadBytes: 2 * 100_300, home: home);
            Assert.Equal(("""{"RoundLogs":[]}""", """{"old":2}"""), (server.Ask("Logs/Replay/{id}.tlog", "", "", ("id", "3")).Text, server.Ask(DebugLog, "", "", ("id", "2")).Text));
            server.Ask("save_start_log.php", StartLog(10));
            Assert.Equal((404, 200), (server.Ask(DebugLog, "", "", ("id", "1")).Status, server.Ask(DebugLog, "", "", ("id", "2")).Status));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(home, recursive: true);
        }
    }

    private static JsonObject StartLog(int length) =>
        new() { ["fileName"] = "prv_anna_11", ["debugData"] = new string('x', length) };

    /// <summary>
    /// Counts 256 bytes for each row on top of its content. The sum over an empty table is NULL,
    /// which coalesce turns into 0, so the ranges above that start at 1 also demand that something
    /// is stored.
    /// </summary>
    private static long HeldBytes(string home)
    {
        using var database = new SqliteConnection(
            $"Data Source={Path.Combine(home, ServerDatabase.FileName)};Pooling=false;Mode=ReadOnly");
        return database.ExecuteScalar<long>("SELECT coalesce(sum(256 + length(Content)), 0) FROM Uploads");
    }
}
