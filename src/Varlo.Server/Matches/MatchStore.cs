using System.Text.Json.Serialization;

namespace Varlo.Server.Matches;

/// <summary>A row of the replay list: the seats' user ids, the teams' points and the match id.</summary>
[JsonNumberHandling(JsonNumberHandling.WriteAsString)]
internal sealed record MatchRow(long P1, long P2, long P3, long P4, long PT1, long PT2, long M);

/// <summary>The ranked matches.</summary>
internal sealed class MatchStore(ServerDatabase database)
{
    private const int LongestList = 100;

    /// <summary>Match ids are seconds, which two tables can share: the later match takes the next free one.</summary>
    public void Add(MatchReport report, long[] players) => database.Use(sql =>
    {
        var id = report.MatchId;
        while (sql.First<bool>("SELECT 1 FROM Matches WHERE M = @id", new { id }))
            id++;

        var row = new MatchRow(players[0], players[1], players[2], players[3], report.Points[0], report.Points[1], id);
        return sql.Execute(
            "INSERT INTO Matches VALUES (@M, @P1, @P2, @P3, @P4, @PT1, @PT2, @Log)",
            new { row.M, row.P1, row.P2, row.P3, row.P4, row.PT1, row.PT2, report.Log });
    });

    public List<MatchRow> NewestOf(long player) => database.Use(sql => sql.All<MatchRow>(
        """
        SELECT P1, P2, P3, P4, PT1, PT2, M FROM Matches
        WHERE P1 = @player OR P2 = @player OR P3 = @player OR P4 = @player ORDER BY M DESC LIMIT @limit
        """,
        new { player, limit = LongestList }));

    public string? LogOf(long id) =>
        database.Use(sql => sql.First<string>("SELECT Log FROM Matches WHERE M = @id", new { id }));
}
