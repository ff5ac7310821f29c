using System.Globalization;
using System.Text.Json;
using Varlo.Server.Accounts;
using Varlo.Server.Web;

namespace Varlo.Server.Matches;

/// <summary>
/// The two reports of a ranked match. A match counts only when it keeps the rules, and only from somebody seated at
/// its sitting when it started; each sitting is rated once and filed once, and a repeat is given the first answer.
/// </summary>
internal sealed class RankedResults(Tokens tokens, Sittings sittings, MatchStore matches, int rankedTarget)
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
        var reporter = Checked(report, Reporter(request));
        return PathReply.Raw(sittings.Use(sql =>
        {
            var sitting = Claim(sql, report, reporter);
            if (sitting.Rating is { } given)
                return given;

            var players = PlayersOf(report);
            var points = AccountStore.ChangePoints(
                sql, players, seatPoints => Rating.After(report.Points, seatPoints), rated => rated.NewPoints);
            var rating = JsonSerializer.Serialize(points);
            Sittings.Told(sql, sitting, ResultOf(report), rating, sitting.Filed != 0);
            return rating;
        }));
    }

    /// <summary>
    /// Files the match once. Whoever is master when the result is due reports it, so a player may report what another
    /// already has: the same match, told the same way, is done without being filed again.
    /// </summary>
    public PathReply File(PathRequest request, MatchReport report)
    {
        var reporter = Checked(report, Reporter(request));
        sittings.Use(sql =>
        {
            var sitting = Claim(sql, report, reporter);
            if (sitting.Filed != 0)
                return 0;
            Sittings.Told(sql, sitting, ResultOf(report), sitting.Rating, filed: true);
            return matches.Add(sql, report, PlayersOf(report));
        });
        return PathReply.Done;
    }

    /// <summary>
    /// Nothing of a report counts before the match that it tells has been held to the rules. Holding a long match to
    /// them costs the processor, so that is done only for a player of a sitting that awaits it.
    /// </summary>
    private Account Checked(MatchReport report, Account reporter)
    {
        if (report.IsPrivate || report.IsForDebugging)
            throw Refused("Only a ranked match is rated");
        if (PlayersOf(report).Distinct().Count() != RoundLog.Seats)
            throw RefusedException.Malformed("A player has two seats");
        sittings.Use(sql => Claim(sql, report, reporter));
        return MatchCheck.Fault(report.Rounds, report.Points, rankedTarget) is { } fault
            ? throw new RefusedException(StatusCodes.Status422UnprocessableEntity, $"Against the rules: {fault}")
            : reporter;
    }

    private static RefusedException Refused(string reason) => new(StatusCodes.Status403Forbidden, reason);

    private Account Reporter(PathRequest request) => tokens.AccountOf(request.BearerToken)
        ?? throw new RefusedException(StatusCodes.Status401Unauthorized, "Not logged in");

    private static long[] PlayersOf(MatchReport report) => Array.ConvertAll(report.Players, PathRequest.Id);

    private static string ResultOf(MatchReport report) =>
        string.Create(CultureInfo.InvariantCulture, $"{report.Points[0]} : {report.Points[1]}");

    /// <summary>
    /// The sitting that the report is about, if the reporter sat at it when its match started and the report tells
    /// the match that it played. Whatever else the report says is checked by the rules first.
    /// </summary>
    private Sitting Claim(Statements sql, MatchReport report, Account reporter)
    {
        var sitting = sittings.Find(sql, report.Sitting, report.MatchId, reporter.IdText)
            ?? throw Refused("No ranked match of yours awaits this report, or it is too old to count");
        var seats = sitting.Seats.Split(',');
        if (!seats.Contains(reporter.IdText) || string.Join(',', report.Players) != sitting.Seats)
            throw Refused("No ranked match of yours awaits this report, or it is too old to count");
        if (sitting.Result is { } told && told != ResultOf(report))
            throw Refused("This match has been reported with another result");
        return sitting;
    }
}
