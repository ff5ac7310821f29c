namespace Varlo.Server.Accounts;

/// <summary>A row of the name sync.</summary>
internal sealed class UserRow
{
    public int ID { get; init; }

    public string Name { get; init; } = "";

    public int LogID { get; init; }
}

internal sealed class AccountStore(ServerDatabase database)
{
    /// <summary>
    /// The names of one reply. Anybody may ask for all of them, and each would take the database's turn and the memory of
    /// the whole table; an app asks for the next ones after the newest that it was given.
    /// </summary>
    public const int NamesPerReply = 2000;

    private const string DeletedName = "[deleted]";

    /// <summary>The same for all names that differ in letter case only.</summary>
    public static string KeyOf(string name) => name.ToUpperInvariant();

    /// <summary>Gives null when the name is taken.</summary>
    public Account? TryAdd(string name, string email, string passwordHash) => database.Use(sql => sql.First<Account>(
        $"""
        INSERT INTO Accounts (Name, NameKey, Email, PasswordHash, Points)
        SELECT @name, @key, @email, @passwordHash, @points
        WHERE NOT EXISTS (SELECT 1 FROM Accounts WHERE NameKey = @key);
        SELECT {Account.Columns} FROM Accounts WHERE Id = last_insert_rowid() AND changes() = 1
        """,
        new { name, key = KeyOf(name), email, passwordHash, points = LevelTable.StartingPoints }));

    public Account? Named(string name) => database.Use(sql =>
        sql.First<Account>($"SELECT {Account.Columns} FROM Accounts WHERE NameKey = @key", new { key = KeyOf(name) }));

    /// <summary>
    /// Removes the account with its tokens, and has every app forget its name. Its matches stay. Gives the hashes of
    /// the tokens that it had.
    /// </summary>
    public List<byte[]> Delete(Account account) => database.Use(sql =>
    {
        var tokens = sql.All<byte[]>("DELETE FROM Tokens WHERE Account = @Id RETURNING Hash", new { account.Id });
        sql.Execute(
            "DELETE FROM Accounts WHERE Id = @Id; INSERT INTO NameChanges (ID, Name) VALUES (@Id, @DeletedName)",
            new { account.Id, DeletedName });
        return tokens;
    });

    /// <summary>
    /// Replaces the players' points in one step. Computer seats and deleted accounts count as newcomers.
    /// </summary>
    public static T ChangePoints<T>(Statements sql, long[] players, Func<int[], T> rate, Func<T, int[]> newPoints)
    {
        int? PointsOf(long id) =>
            Account.IsComputer(id) ? null : sql.First<int?>("SELECT Points FROM Accounts WHERE Id = @id", new { id });

        var outcome = rate([.. players.Select(id => PointsOf(id) ?? LevelTable.StartingPoints)]);
        foreach (var (id, points) in players.Zip(newPoints(outcome)).Where(player => !Account.IsComputer(player.First)))
            sql.Execute("UPDATE Accounts SET Points = @points WHERE Id = @id", new { id, points });
        return outcome;
    }

    /// <summary>The oldest accounts after the id, as many as one reply holds.</summary>
    public List<UserRow> NamesAfter(long id) => database.Use(sql => sql.All<UserRow>(
        "SELECT Id, Name FROM Accounts WHERE Id > @id ORDER BY Id LIMIT @rows", new { id, rows = NamesPerReply }));

    /// <summary>The oldest changes of a name after the id, as many as one reply holds.</summary>
    public List<UserRow> NameChangesAfter(long logId) => database.Use(sql => sql.All<UserRow>(
        "SELECT ID, Name, LogID FROM NameChanges WHERE LogID > @logId ORDER BY LogID LIMIT @rows",
        new { logId, rows = NamesPerReply }));
}
