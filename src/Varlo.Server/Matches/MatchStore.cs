using System.Text.Json.Serialization;
using Varlo.Server.Accounts;

namespace Varlo.Server.Matches;

/// <summary>A row of the replay list: the seats' user ids, the teams' points and the match id.</summary>
[JsonNumberHandling(JsonNumberHandling.WriteAsString)]
internal sealed record MatchRow(long P1, long P2, long P3, long P4, long PT1, long PT2, long M);

/// <summary>
/// The ranked matches. A match is kept while the replay list of one of its players shows it, and while all of them
/// together stay within their bound, of which the oldest go first.
/// </summary>
internal sealed class MatchStore(ServerDatabase database, BackendOptions options)
{
    private const int LongestList = 100;

    /// <summary>Match ids are seconds, which two tables can share: the later match takes the next free one.</summary>
    public void Add(MatchReport report, long[] players) => database.Use(sql => Add(sql, report, players));

    /// <summary>Files the match in a turn at the database that does more.</summary>
    public int Add(Statements sql, MatchReport report, long[] players)
    {
        var id = report.MatchId;
        while (sql.First<bool>("SELECT 1 FROM Matches WHERE M = @id", new { id }))
            id++;

        var row = new MatchRow(players[0], players[1], players[2], players[3], report.Points[0], report.Points[1], id);
        sql.Execute(
            "INSERT INTO Matches VALUES (@M, @P1, @P2, @P3, @P4, @PT1, @PT2, @Log)",
            new { row.M, row.P1, row.P2, row.P3, row.P4, row.PT1, row.PT2, report.Log });
        return MakeRoom(sql, players);
    }

    public List<MatchRow> NewestOf(long player) => database.Use(sql => sql.All<MatchRow>(
        """
        SELECT P1, P2, P3, P4, PT1, PT2, M FROM Matches
        WHERE P1 = @player OR P2 = @player OR P3 = @player OR P4 = @player ORDER BY M DESC LIMIT @limit
        """,
        new { player, limit = LongestList }));

    /// <summary>
    /// Removes what the new match pushed out of every list of its players, unless another player's list still shows
    /// it, and then the oldest until all fit within their bound. Gives the count of those removed.
    /// </summary>
    private int MakeRoom(Statements sql, long[] players)
    {
        var removed = 0;
        foreach (var player in players.Where(player => !Account.IsComputer(player)))
        {
            var unlisted = sql.All<long>(
                $"SELECT M FROM Matches WHERE {HasSeat("@player")} ORDER BY M DESC LIMIT -1 OFFSET @listed",
                new { player, listed = LongestList });
            foreach (var id in unlisted.Where(id => !IsListed(sql, id)))
                removed += sql.Execute("DELETE FROM Matches WHERE M = @id", new { id });
        }

        while (sql.First<long>("SELECT Bytes FROM Held WHERE Part = 'Matches'", new { }) > options.KeptMatchBytes)
            removed += sql.Execute("DELETE FROM Matches WHERE M = (SELECT min(M) FROM Matches)", new { });
        return removed;
    }

    private static bool IsListed(Statements sql, long id)
    {
        var row = sql.First<MatchRow>("SELECT P1, P2, P3, P4, PT1, PT2, M FROM Matches WHERE M = @id", new { id })!;
        long[] seats = [row.P1, row.P2, row.P3, row.P4];
        return seats.Where(seat => !Account.IsComputer(seat)).Any(seat => sql.First<long>(
            $"SELECT count(*) FROM (SELECT 1 FROM Matches WHERE {HasSeat("@seat")} AND M > @id LIMIT @listed)",
            new { seat, id, listed = LongestList }) < LongestList);
    }

    private static string HasSeat(string player) =>
        $"({player} = P1 OR {player} = P2 OR {player} = P3 OR {player} = P4)";

    public string? LogOf(long id) =>
        database.Use(sql => sql.First<string>("SELECT Log FROM Matches WHERE M = @id", new { id }));
}
