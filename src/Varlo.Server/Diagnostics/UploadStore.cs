namespace Varlo.Server.Diagnostics;

/// <summary>
/// Reports, logs and screenshots. They are rows, so no upload names a file. Those of logged-in players and those that
/// came without a login are kept in two shares, each bounded by itself, so that no stranger's flood pushes a player's
/// logs out. A row's key is the count of bytes received up to its end; within its share it also counts the bytes of
/// the share, which makes the oldest beyond the share's bound one range.
/// </summary>
internal sealed class UploadStore(ServerDatabase database, BackendOptions options)
{
    public const string MatchLog = "MatchLog";

    // What a row costs beside its content.
    private const int RowBytes = 256;

    // An upload's turn at the database is long beside a login's, so uploads wait for theirs one by one, away from the
    // database: a login waits behind one at most.
    private readonly Lock uploading = new();

    /// <summary>Keeps the upload, and makes room for it first by removing the oldest of its share.</summary>
    /// <param name="ofPlayer">Whether it came with the login of an account.</param>
    public void Add(string kind, long? matchId, ReadOnlyMemory<byte> content, bool ofPlayer)
    {
        lock (uploading)
            Keep(kind, matchId, content, ofPlayer);
    }

    private long Keep(string kind, long? matchId, ReadOnlyMemory<byte> content, bool ofPlayer) => database.Use(sql =>
    {
        var size = RowBytes + content.Length;
        var share = ofPlayer ? 1 : 0;
        var endsAt = sql.First<long>(
            "SELECT coalesce(max(ShareEndsAt), 0) + @size FROM Uploads WHERE Share = @share", new { size, share });

        // Every row that begins before the bound's reach goes, the one that straddles it included.
        var reach = endsAt - options.KeptUploadBytes / 2;
        sql.Execute(
            """
            DELETE FROM Uploads WHERE Share = @share AND ShareEndsAt <= @reach;
            DELETE FROM Uploads WHERE Share = @share AND ShareEndsAt - length(Content) - @rowBytes < @reach
                AND ShareEndsAt = (SELECT min(ShareEndsAt) FROM Uploads WHERE Share = @share)
            """,
            new { share, reach, rowBytes = RowBytes });

        // The content goes straight from the request into the row, without another copy in memory.
        var row = sql.First<long>(
            """
            INSERT INTO Uploads (EndsAt, Received, Kind, MatchId, Content, Share, ShareEndsAt)
            VALUES ((SELECT coalesce(max(EndsAt), 0) FROM Uploads) + @size, @now, @kind, @matchId, zeroblob(@length),
                @share, @endsAt)
            RETURNING EndsAt
            """,
            new { size, now = options.Time.GetUtcNow().UtcDateTime, kind, matchId, length = content.Length, share, endsAt });
        sql.Write("Uploads", "Content", row, content.Span);
        return row;
    });

    /// <summary>The newest of that kind for the match, a player's before any that came without a login.</summary>
    public string? NewestText(string kind, long matchId) => database.Use(sql => sql.First<string>(
        """
        SELECT CAST(Content AS TEXT) FROM Uploads WHERE MatchId = @matchId AND Kind = @kind
        ORDER BY Share DESC, EndsAt DESC LIMIT 1
        """,
        new { kind, matchId }));
}
