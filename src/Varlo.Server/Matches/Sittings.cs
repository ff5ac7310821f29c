using System.Globalization;
using Varlo.Server.Accounts;

namespace Varlo.Server.Matches;

/// <summary>A ranked match as the server wrote it down at its start, with what its first report told of it.</summary>
/// <param name="Seats">The network ids of seats 1 to 4, joined by ",".</param>
/// <param name="Result">The teams' points as the first report that counted told them; null until then.</param>
/// <param name="Rating">The answer that the rating gave, as JSON; null until the match is rated.</param>
internal sealed record Sitting(long Id, string MatchId, string Seats, string? Result, string? Rating, long Filed);

/// <summary>
/// The ranked sittings, in the database: each is written when its match starts, with the players seated then, and
/// keeps what its rating and its report were answered, so that a report that comes late, or again, or after a restart
/// is answered as the first was.
/// </summary>
public sealed class Sittings(ServerDatabase database, BackendOptions options)
{
    /// <summary>
    /// However often a master's tables break up at their start, this many in an hour is more than a person starts; a
    /// script that starts more gets no sitting, and so no rating, for them. It is counted for the master who starts,
    /// so that nobody can use up the sittings of the players who sit with them.
    /// </summary>
    public const int StartsPerHour = 30;

    private const string Columns = "Id, MatchId, Seats, Result, Rating, Filed";

    /// <summary>
    /// Writes down the sitting of a match that starts, or finds the one that was written for it. Null for a master who
    /// has started too many within the hour.
    /// </summary>
    /// <param name="seats">The network ids of seats 1 to 4; the people among them are the players.</param>
    /// <param name="starter">The master who starts the match.</param>
    public long? Start(string room, string matchId, IReadOnlyList<string> seats, string starter)
    {
        var (now, oldest) = Moments();
        var seatList = string.Join(',', seats);
        var people = seats.Where(seat => !Account.IsComputer(long.Parse(seat, CultureInfo.InvariantCulture)));
        return database.Use(sql =>
        {
            var known = sql.First<long?>(
                "SELECT Id FROM Sittings WHERE MatchId = @matchId AND Room = @room AND Seats = @seatList",
                new { matchId, room, seatList });
            if (known is not null)
                return known;

            var hourAgo = now - (long)TimeSpan.FromHours(1).TotalSeconds;
            var started = sql.First<long>(
                "SELECT COUNT(*) FROM Sittings WHERE Starter = @starter AND Started > @hourAgo", new { starter, hourAgo });
            if (started >= StartsPerHour)
                return null;

            sql.Execute("DELETE FROM Sittings WHERE Started <= @oldest", new { oldest });
            var id = sql.First<long>(
                """
                INSERT INTO Sittings (Room, MatchId, Seats, Starter, Started)
                VALUES (@room, @matchId, @seatList, @starter, @now);
                SELECT last_insert_rowid()
                """,
                new { room, matchId, seatList, starter, now });
            foreach (var player in people)
            {
                sql.Execute(
                    "INSERT INTO SittingPlayers VALUES (@id, @player, @now)", new { id, player, now });
            }

            return (long?)id;
        });
    }

    /// <summary>
    /// The sitting of the reporter's ranked match within the horizon: the one named, or else the latest with the match's
    /// id at which the reporter sat, for an app that does not name it.
    /// </summary>
    internal Sitting? Find(Statements sql, long? id, long matchId, string reporter)
    {
        var (_, oldest) = Moments();
        var match = matchId.ToString(CultureInfo.InvariantCulture);
        return id is { } named
            ? sql.First<Sitting>(
                $"SELECT {Columns} FROM Sittings WHERE Id = @named AND MatchId = @match AND Started > @oldest",
                new { named, match, oldest })
            : sql.First<Sitting>(
                $"""
                SELECT {Columns} FROM Sittings JOIN SittingPlayers ON Sitting = Id
                WHERE Player = @reporter AND MatchId = @match AND Sittings.Started > @oldest ORDER BY Id DESC LIMIT 1
                """,
                new { reporter, match, oldest });
    }

    /// <summary>The latest sitting within the horizon of a room of this name, with its match's id.</summary>
    public (long Sitting, string MatchId)? LatestIn(string room)
    {
        var (_, oldest) = Moments();
        var latest = database.Use(sql => sql.All<(long, string)>(
            "SELECT Id, MatchId FROM Sittings WHERE Room = @room AND Started > @oldest ORDER BY Id DESC LIMIT 1",
            new { room, oldest }));
        return latest is [var sitting] ? sitting : null;
    }

    internal static void Told(Statements sql, Sitting sitting, string result, string? rating, bool filed) =>
        sql.Execute(
            "UPDATE Sittings SET Result = @result, Rating = @rating, Filed = @filed WHERE Id = @Id",
            new { sitting.Id, result, rating, filed });

    internal T Use<T>(Func<Statements, T> work) => database.Use(work);

    private (long Now, long Oldest) Moments()
    {
        var now = options.Time.GetUtcNow();
        return (now.ToUnixTimeSeconds(), (now - options.SittingHorizon).ToUnixTimeSeconds());
    }
}
