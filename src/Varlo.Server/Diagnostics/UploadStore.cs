namespace Varlo.Server.Diagnostics;

/// <summary>
/// Reports, logs and screenshots. They are rows, so no upload names a file. A row's key is the count of bytes received
/// up to its end, which makes the oldest beyond the size limit one range of keys.
/// </summary>
internal sealed class UploadStore(ServerDatabase database, BackendOptions options)
{
    public const string MatchLog = "MatchLog";

    private const int RowBytes = 256;

    public void Add(string kind, long? matchId, byte[] content) => database.Use(sql => sql.Execute(
        """
        INSERT INTO Uploads SELECT coalesce(max(EndsAt), 0) + @size, @now, @kind, @matchId, @content FROM Uploads;
        DELETE FROM Uploads WHERE EndsAt <= last_insert_rowid() - @kept
        """,
        new
        {
            size = RowBytes + content.Length,
            now = options.Time.GetUtcNow().UtcDateTime,
            kind,
            matchId,
            content,
            kept = options.KeptUploadBytes,
        }));

    public string? NewestText(string kind, long matchId) => database.Use(sql => sql.First<string>(
        """
        SELECT CAST(Content AS TEXT) FROM Uploads WHERE MatchId = @matchId AND Kind = @kind
        ORDER BY EndsAt DESC LIMIT 1
        """,
        new { kind, matchId }));
}
