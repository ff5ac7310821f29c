using System.Text.Json;
using Varlo.Rules;

namespace Varlo.Game.Records;

/// <summary>A match as it is posted to the web server, to be kept there and to be rated.</summary>
public static class MatchReport
{
    /// <param name="sitting">The ranked sitting that the server told the table of, which the server files it by.</param>
    public static string Json(
        Match match, IEnumerable<Player> players, bool isPrivate, bool debugging, string version,
        long? sitting = null) =>
        JsonSerializer.Serialize(new
        {
            MatchID = match.MatchId,
            PrivateTable = isPrivate ? 1 : 0,
            Debugging = debugging ? 1 : 0,
            AppVersion = version,
            Players = string.Join(',', players.Select(player => player.NetworkId)),
            Winnerteam = match.IsLedBy(1) ? 1 : 2,
            Result = FormattableString.Invariant($"{match.PointsTeam1} : {match.PointsTeam2}"),
            NumberOfRounds = match.RoundLogs.Count,
            PlayerStat = JsonSerializer.Serialize(match.PlayerStatistic),
            RoundResults = JsonSerializer.Serialize(match.RoundLogs.Select(Summary)),
            RoundLogs = JsonSerializer.Serialize(match.RoundLogs),
            Sitting = sitting,
        });

    private static string Summary(RoundInfo round)
    {
        var (labels, extra, result) = (ExtraPointLabels.extraRoundInfo, round.ExtraPoints, round.RoundResult);
        return FormattableString.Invariant($"{labels[extra[0]]} {result[0]}:{result[1]} {labels[extra[1]]}");
    }
}
