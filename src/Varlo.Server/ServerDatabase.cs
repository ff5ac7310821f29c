using System.Runtime.Versioning;
using Dapper;
using Microsoft.Data.Sqlite;

namespace Varlo.Server;

/// <summary>The server's one SQLite database. Threads take turns, and each turn is one transaction.</summary>
public sealed class ServerDatabase : IDisposable
{
    public const string FileName = "server.db";

    // The computer seats hold the ids 9 and 10, so accounts begin at 11. No id is ever given twice, and ids only grow,
    // which the name sync relies on.
    //
    // A checkpoint cuts the journal back to 16 MB, so that it keeps no more than one turn's writes beyond that. A turn is
    // on disk once it ends, so that what the server has told a player it wrote down, such as a ranked match's sitting,
    // outlives a power cut.
    private const string Schema = """
        PRAGMA auto_vacuum = INCREMENTAL;
        PRAGMA journal_mode = WAL;
        PRAGMA synchronous = FULL;
        PRAGMA journal_size_limit = 16777216;
        PRAGMA foreign_keys = ON;
        PRAGMA secure_delete = FAST;

        CREATE TABLE IF NOT EXISTS Accounts (
            Id INTEGER PRIMARY KEY AUTOINCREMENT, Name TEXT NOT NULL, NameKey TEXT NOT NULL UNIQUE,
            Email TEXT NOT NULL, PasswordHash TEXT NOT NULL, Points INTEGER NOT NULL);
        INSERT OR IGNORE INTO Accounts VALUES
            (9, '[KI] Dragon', '9 computer', '', '', 0), (10, '[KI] Phoenix', '10 computer', '', '', 0);

        CREATE TABLE IF NOT EXISTS Tokens (
            Hash BLOB NOT NULL UNIQUE, Account INTEGER NOT NULL REFERENCES Accounts ON DELETE CASCADE,
            LastUsed INTEGER);
        CREATE INDEX IF NOT EXISTS TokensByAccount ON Tokens (Account);

        CREATE TABLE IF NOT EXISTS NameChanges (
            LogID INTEGER PRIMARY KEY AUTOINCREMENT, ID INTEGER NOT NULL, Name TEXT NOT NULL);

        CREATE TABLE IF NOT EXISTS Matches (
            M INTEGER PRIMARY KEY, P1 INTEGER NOT NULL, P2 INTEGER NOT NULL, P3 INTEGER NOT NULL, P4 INTEGER NOT NULL,
            PT1 INTEGER NOT NULL, PT2 INTEGER NOT NULL, Log TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS MatchesBySeat1 ON Matches (P1);
        CREATE INDEX IF NOT EXISTS MatchesBySeat2 ON Matches (P2);
        CREATE INDEX IF NOT EXISTS MatchesBySeat3 ON Matches (P3);
        CREATE INDEX IF NOT EXISTS MatchesBySeat4 ON Matches (P4);

        CREATE TABLE IF NOT EXISTS Sittings (
            Id INTEGER PRIMARY KEY AUTOINCREMENT, Room TEXT NOT NULL, MatchId TEXT NOT NULL,
            Seats TEXT NOT NULL, Starter TEXT NOT NULL, Started INTEGER NOT NULL,
            Result TEXT, Rating TEXT, Filed INTEGER NOT NULL DEFAULT 0);
        CREATE INDEX IF NOT EXISTS SittingsByMatch ON Sittings (MatchId);
        CREATE INDEX IF NOT EXISTS SittingsByStart ON Sittings (Started);
        CREATE INDEX IF NOT EXISTS SittingsByRoom ON Sittings (Room);
        CREATE TABLE IF NOT EXISTS SittingPlayers (
            Sitting INTEGER NOT NULL REFERENCES Sittings ON DELETE CASCADE, Player TEXT NOT NULL,
            Started INTEGER NOT NULL, PRIMARY KEY (Player, Sitting)) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS SittingPlayersBySitting ON SittingPlayers (Sitting);

        CREATE TABLE IF NOT EXISTS Uploads (
            EndsAt INTEGER PRIMARY KEY, Received TEXT NOT NULL, Kind TEXT NOT NULL,
            MatchId INTEGER, Content BLOB NOT NULL, Share INTEGER NOT NULL DEFAULT 0, ShareEndsAt INTEGER);
        CREATE INDEX IF NOT EXISTS UploadsByMatch ON Uploads (MatchId, Kind);

        CREATE TABLE IF NOT EXISTS Held (Part TEXT PRIMARY KEY, Bytes INTEGER NOT NULL) WITHOUT ROWID;
        INSERT OR IGNORE INTO Held SELECT 'Matches', coalesce(sum(octet_length(Log)), 0) FROM Matches;
        CREATE TRIGGER IF NOT EXISTS MatchFiled AFTER INSERT ON Matches BEGIN
            UPDATE Held SET Bytes = Bytes + octet_length(NEW.Log) WHERE Part = 'Matches'; END;
        CREATE TRIGGER IF NOT EXISTS MatchRemoved AFTER DELETE ON Matches BEGIN
            UPDATE Held SET Bytes = Bytes - octet_length(OLD.Log) WHERE Part = 'Matches'; END;
        """;

    // Uploads from before they were kept in two shares: they are all counted among those that came without a login,
    // in the order in which they came.
    private const string UploadShares = """
        ALTER TABLE Uploads ADD COLUMN Share INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE Uploads ADD COLUMN ShareEndsAt INTEGER;
        UPDATE Uploads SET ShareEndsAt = EndsAt;
        """;

    // Pages that evictions freed are handed back to the file system once there are more than this many of them.
    private const long FreePagesKept = 256;

    private const long IncrementalVacuum = 2;

    private readonly Lock turn = new();
    private readonly SqliteConnection connection;

    private ServerDatabase(string source)
    {
        var options = new SqliteConnectionStringBuilder { DataSource = source, Pooling = false };
        connection = new SqliteConnection(options.ToString());
        connection.Open();
        connection.Execute(Schema);

        // A database from before tokens ran out; its tokens count from the server's start.
        if (!Has("Tokens", "LastUsed"))
            connection.Execute("ALTER TABLE Tokens ADD COLUMN LastUsed INTEGER");
        if (!Has("Uploads", "ShareEndsAt"))
            connection.Execute(UploadShares);
        connection.Execute("CREATE INDEX IF NOT EXISTS UploadsByShare ON Uploads (Share, ShareEndsAt)");

        // A database from the first days of the ranked sittings; their starts count for nobody.
        if (!Has("Sittings", "Starter"))
            connection.Execute("ALTER TABLE Sittings ADD COLUMN Starter TEXT NOT NULL DEFAULT ''");
        connection.Execute("CREATE INDEX IF NOT EXISTS SittingsByStarter ON Sittings (Starter, Started)");

        // A database from before it gave back the room that it no longer needs is rewritten once, so that it can.
        if (connection.ExecuteScalar<long>("PRAGMA auto_vacuum") != IncrementalVacuum)
            connection.Execute("PRAGMA auto_vacuum = INCREMENTAL; VACUUM");
    }

    private bool Has(string table, string column) => connection.ExecuteScalar<long>(
        "SELECT COUNT(*) FROM pragma_table_info(@table) WHERE name = @column", new { table, column }) != 0;

    public static ServerDatabase InMemory() => new(":memory:");

    /// <summary>
    /// What a server that starts again finds of this one: every transaction that it finished, in a new database in
    /// memory, and nothing else.
    /// </summary>
    public ServerDatabase CopyInMemory()
    {
        var copy = InMemory();
        lock (turn)
            connection.BackupDatabase(copy.connection);
        return copy;
    }

    public static ServerDatabase Open(string folder)
    {
        var file = Path.Combine(folder, FileName);
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
        }
        else
        {
            Directory.CreateDirectory(folder, OwnerOnly.Mode | UnixFileMode.UserExecute);
            KeepToOwner(file);
        }

        return new ServerDatabase(file);
    }

    /// <summary>
    /// The database holds password hashes, e-mail addresses and uploads, so only the server's user may read it. SQLite
    /// gives its journal files the database's own mode, so a database made owner-only keeps them so whatever the umask;
    /// one from before that was open to others, and its journal files, are closed.
    /// </summary>
    [UnsupportedOSPlatform("windows")]
    private static void KeepToOwner(string file)
    {
        OwnerOnly.Make(file);
        foreach (var each in (string[])[file, $"{file}-wal", $"{file}-shm", $"{file}-journal"])
            OwnerOnly.Tighten(each);
    }

    public void Dispose() => connection.Dispose();

    internal T Use<T>(Func<Statements, T> work)
    {
        lock (turn)
        {
            using var transaction = connection.BeginTransaction(deferred: true);
            var result = work(new Statements(transaction));

            // What was removed leaves free pages in the file, which gives them back once they are many.
            if (connection.ExecuteScalar<long>("PRAGMA freelist_count", transaction: transaction) > FreePagesKept)
                connection.Execute("PRAGMA incremental_vacuum", transaction: transaction);
            transaction.Commit();
            return result;
        }
    }
}
