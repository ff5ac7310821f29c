using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;
using Dapper;
using Microsoft.Data.Sqlite;

namespace Varlo.Platform.Storage;

/// <summary>
/// One SQL database, used from the loop. Statements take positional "?" parameters, which are always bound. A row fills
/// the settable members of the same name, whatever the letter case; a query of one column may ask for a plain value.
/// A failing statement throws a <see cref="System.Data.Common.DbException"/>.
/// </summary>
public sealed partial class SqlStore : IDisposable
{
    private const int DefaultBusyMilliseconds = 500;

    private readonly SqliteConnection connection;

    private SqlStore(string source)
    {
        // The driver repeats a busy statement by itself for whole seconds, and 1 is the least that it takes.
        var options = new SqliteConnectionStringBuilder { DataSource = source, Pooling = false, DefaultTimeout = 1 };
        connection = new SqliteConnection(options.ToString());
        connection.Open();
        SetBusyTimeout(DefaultBusyMilliseconds);
    }

    public static SqlStore InMemory() => new(":memory:");

    public static SqlStore Open(string path)
    {
        var store = new SqlStore(path);
        // With a write-ahead log a commit survives a kill without waiting for the disk.
        store.Execute("PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL");

        // Folding the log into the file does wait for it, so that is left to the store's closing.
        store.Execute("PRAGMA wal_autocheckpoint = 0");
        return store;
    }

    /// <summary>Runs a statement and tells how many rows it changed.</summary>
    public int Execute(string sql, params object?[] values) => connection.Execute(Named(sql), Bind(values));

    public List<T> Query<T>(string sql, params object?[] values) =>
        connection.Query<T>(Named(sql), Bind(values)).AsList();

    public bool TryQueryFirst<T>([MaybeNullWhen(false)] out T row, string sql, params object?[] values)
    {
        using var rows = connection.Query<T>(Named(sql), Bind(values), buffered: false).GetEnumerator();
        var found = rows.MoveNext();
        row = found ? rows.Current : default;
        return found;
    }

    /// <summary>Stores all of the work's changes, or none if it throws or the app is killed. May be nested.</summary>
    public void InTransaction(Action work)
    {
        Execute("SAVEPOINT work");
        try
        {
            work();
            Execute("RELEASE work");
        }
        catch when (SQLitePCL.raw.sqlite3_get_autocommit(connection.Handle) == 0)
        {
            // Some failures, such as a full disk, have rolled everything back already.
            Execute("ROLLBACK TO work; RELEASE work");
            throw;
        }
    }

    public void SetBusyTimeout(int milliseconds) => SQLitePCL.raw.sqlite3_busy_timeout(connection.Handle, milliseconds);

    /// <summary>Writes the whole database to a new file.</summary>
    public void CopyTo(string path) => Execute("VACUUM INTO ?", path);

    public void Dispose() => connection.Dispose();

    private static string Named(string sql)
    {
        var position = 0;
        return QuotedTextOrParameter().Replace(sql, found => found.Length == 1 ? $"@p{position++}" : found.Value);
    }

    private static DynamicParameters Bind(object?[] values)
    {
        var parameters = new DynamicParameters();
        for (var position = 0; position < values.Length; position++)
            parameters.Add($"p{position}", values[position]);
        return parameters;
    }

    [GeneratedRegex("""'[^']*'|"[^"]*"|\?""")]
    private static partial Regex QuotedTextOrParameter();
}
