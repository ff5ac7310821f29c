using System.Globalization;
using Varlo.Server.Accounts;
using Varlo.Server.Web;

namespace Varlo.Server.Matches;

/// <summary>The two reports of a ranked match. Each counts once, and only from somebody who played it.</summary>
internal sealed class RankedResults(Tokens tokens, IRankedTables tables, AccountStore accounts, MatchStore matches)
{
    public const string RatingPath = "modify_level.php";
    public const string ReportPath = "save_game.php";

    public PathReply Rate(PathRequest request)
    {
        var report = MatchReport.Read(request);
        var players = Claim(RatingPath, request, report);
        return PathReply.Json(
            accounts.ChangePoints(players, points => Rating.After(report.Points, points), rated => rated.NewPoints));
    }

    public PathReply File(PathRequest request, MatchReport report)
    {
        matches.Add(report, Claim(ReportPath, request, report));
        return PathReply.Done;
    }

    private long[] Claim(string path, PathRequest request, MatchReport report)
    {
        var reporter = tokens.AccountOf(request.BearerToken)
            ?? throw new RefusedException(StatusCodes.Status401Unauthorized, "Not logged in");
        var players = Array.ConvertAll(report.Players, PathRequest.Id);
        if (players.Distinct().Count() != RoundLog.Seats)
            throw RefusedException.Malformed("A player has two seats");

        var people = players.Where(id => !Account.IsComputer(id))
            .Select(id => id.ToString(CultureInfo.InvariantCulture));
        var isRanked = !report.IsPrivate && !report.IsForDebugging;
        return isRanked && players.Contains(reporter.Id) && tables.TryClaim(path, reporter.IdText, [.. people])
            ? players
            : throw new RefusedException(StatusCodes.Status403Forbidden, "No ranked match of yours awaits this report");
    }
}
