using System.Globalization;
using System.Text;
using System.Text.Json;
using Varlo.Server.Web;

namespace Varlo.Server.Matches;

/// <summary>A match as the app posts it, checked: a result, a debug upload or a problem report.</summary>
/// <param name="Players">The network ids of the seats; at a single-player table they are no numbers.</param>
/// <param name="Points">The final points of the two teams.</param>
/// <param name="Log">The match in the form that replays read. It holds nothing that the reporter wrote.</param>
/// <param name="Sitting">The ranked sitting that the table was told of; an older app names none.</param>
internal sealed record MatchReport(
    long MatchId, bool IsPrivate, bool IsForDebugging, string[] Players, int[] Points, string Log,
    RoundLog[] Rounds, long? Sitting)
{
    public static MatchReport Read(PathRequest request)
    {
        var body = PathRequest.Parse<Body>(request.Content.Span);
        var rounds = PathRequest.Parse<RoundLog?[]>(Encoding.UTF8.GetBytes(body.RoundLogs));
        if (!rounds.All(round => round?.IsWellFormed() == true))
            throw RefusedException.Malformed("A round is incomplete");
        if (body.Players.Split(',') is not [var seat1, var seat2, var seat3, var seat4])
            throw RefusedException.Malformed("A match has four players");

        var log = new { Team1 = new[] { seat1, seat3 }, Team2 = new[] { seat2, seat4 }, RoundLogs = rounds };
        return new MatchReport(
            PathRequest.Id(body.MatchID),
            body.PrivateTable != 0,
            IsSet(body.Debugging),
            [seat1, seat2, seat3, seat4],
            PointsOf(body),
            JsonSerializer.Serialize(log),
            [.. rounds.OfType<RoundLog>()],
            body.Sitting);
    }

    private static int[] PointsOf(Body body) =>
        body.Result.Split(" : ") is [var first, var second]
        && int.TryParse(first, CultureInfo.InvariantCulture, out var team1)
        && int.TryParse(second, CultureInfo.InvariantCulture, out var team2)
        && body.Winnerteam == (team1 > team2 ? 1 : 2)
            ? [team1, team2]
            : throw RefusedException.Malformed("The result does not name the winner");

    // A match upload sends a number and a problem report a boolean.
    private static bool IsSet(JsonElement flag) => flag.ValueKind switch
    {
        JsonValueKind.True or JsonValueKind.False => flag.GetBoolean(),
        JsonValueKind.Number when flag.TryGetInt32(out var number) => number != 0,
        _ => throw RefusedException.Malformed("Debugging is neither on nor off"),
    };

    private sealed record Body(
        string MatchID, int PrivateTable, JsonElement Debugging, string Players, int Winnerteam,
        string Result, string RoundLogs, long? Sitting = null);
}
