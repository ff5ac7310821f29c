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
            () => new Rated(new Told(report.MatchId, players, report.Points), accounts.ChangePoints(
                players, points => Rating.After(report.Points, points), rated => rated.NewPoints)),
            out var answer);
        return answer is Rated rated && rated.Match.IsOf(report, players)
            ? PathReply.Json(rated.Points)
            : throw Refused();
    }

    /// <summary>
    /// Files the match once. Whoever is master when the result is due reports it, so a player may report what another
    /// already has: the same match, told the same way, is done without being filed again.
    /// </summary>
    public PathReply File(PathRequest request, MatchReport report)
    {
        var (players, claim) = Claim(ReportPath, request, report);
        claim.TryMake(
            () =>
            {
                matches.Add(report, players);
                return new Told(report.MatchId, players, report.Points);
            },
            out var answer);
        return answer is Told filed && filed.IsOf(report, players) ? PathReply.Done : throw Refused();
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
        var claim = isRanked && players.Contains(reporter.Id)
            ? tables.ReportOf(path, report.MatchId, reporter.IdText, [.. people])
            : null;
        return claim is null ? throw Refused() : (players, claim);
    }

    /// <summary>The match as the first report of it told it.</summary>
    private sealed record Told(long MatchId, long[] Players, int[] Result)
    {
        public bool IsOf(MatchReport report, long[] players) =>
            report.MatchId == MatchId && players.SequenceEqual(Players) && report.Points.SequenceEqual(Result);
    }

    private sealed record Rated(Told Match, PointInfos Points);
}
