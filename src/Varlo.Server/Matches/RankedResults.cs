using System.Globalization;
using Varlo.Server.Accounts;
using Varlo.Server.Web;

namespace Varlo.Server.Matches;

/// <summary>The two reports of a ranked match. Each counts once, and only from somebody who played it.</summary>
internal sealed class RankedResults(Tokens tokens, IRankedTables tables, AccountStore accounts, MatchStore matches)
{
    public const string RatingPath = "modify_level.php";
    public const string ReportPath = "save_game.php";

    /// <summary>
    /// Rates the match once. Whoever is master when the result is due asks, so a player may ask after another whose
    /// answer never reached the table: the same match, told the same way, is given the same answer again.
    /// </summary>
    public PathReply Rate(PathRequest request)
    {
        var report = MatchReport.Read(request);
        var (players, claim) = Claim(RatingPath, request, report);
        claim.TryMake(
            () => new Rated(report.MatchId, players, report.Points, accounts.ChangePoints(
                players, points => Rating.After(report.Points, points), rated => rated.NewPoints)),
            out var answer);
        return answer is Rated rated && rated.IsOf(report.MatchId, players, report.Points)
            ? PathReply.Json(rated.Points)
            : throw Refused();
    }

    public PathReply File(PathRequest request, MatchReport report)
    {
        var (players, claim) = Claim(ReportPath, request, report);
        var isFiled = claim.TryMake(
            () =>
            {
                matches.Add(report, players);
                return PathReply.Done;
            },
            out _);
        return isFiled ? PathReply.Done : throw Refused();
    }

    private static RefusedException Refused() =>
        new(StatusCodes.Status403Forbidden, "No ranked match of yours awaits this report");

    private (long[] Players, RankedReport Claim) Claim(string path, PathRequest request, MatchReport report)
    {
        var reporter = tokens.AccountOf(request.BearerToken)
            ?? throw new RefusedException(StatusCodes.Status401Unauthorized, "Not logged in");
        var players = Array.ConvertAll(report.Players, PathRequest.Id);
        if (players.Distinct().Count() != RoundLog.Seats)
            throw RefusedException.Malformed("A player has two seats");

        var people = players.Where(id => !Account.IsComputer(id))
            .Select(id => id.ToString(CultureInfo.InvariantCulture));
        var isRanked = !report.IsPrivate && !report.IsForDebugging;
        return isRanked && players.Contains(reporter.Id) && tables.ReportOf(path, reporter.IdText, [.. people]) is { } claim
            ? (players, claim)
            : throw Refused();
    }

    private sealed record Rated(long MatchId, long[] Players, int[] Result, PointInfos Points)
    {
        public bool IsOf(long matchId, long[] players, int[] result) =>
            matchId == MatchId && players.SequenceEqual(Players) && result.SequenceEqual(Result);
    }
}
