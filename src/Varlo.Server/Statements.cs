using Dapper;
using Microsoft.Data.Sqlite;

namespace Varlo.Server;

/// <summary>The statements of one turn at the database. Values are always bound, by name.</summary>
internal readonly struct Statements(SqliteTransaction transaction)
{
    public int Execute(string sql, object values) => transaction.Connection!.Execute(sql, values, transaction);

    public List<T> All<T>(string sql, object values) =>
        transaction.Connection!.Query<T>(sql, values, transaction).AsList();

    public T? First<T>(string sql, object values) =>
        transaction.Connection!.QueryFirstOrDefault<T>(sql, values, transaction);

    /// <summary>Fills a blob that was made of the content's length.</summary>
    public void Write(string table, string column, long row, ReadOnlySpan<byte> content)
    {
        using var blob = new SqliteBlob((SqliteConnection)transaction.Connection!, table, column, row);
        blob.Write(content);
    }
}
