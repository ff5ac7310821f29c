using System.Text.Json;
using Varlo.Rules;

namespace Varlo.Game.Records;

/// <summary>How far a round log has come, and the reading of logs that come from outside the running app.</summary>
public static class RoundLogs
{
    public static bool IsDealt(this RoundInfo round) => round.First8Cards[0].Length > 0;

    public static bool IsStarted(this RoundInfo round) => round.StartCards[0].Length > 0;

    /// <summary>The ranks decide where the results cannot: a lost call can cancel a team's 100 card points.</summary>
    public static bool IsFinished(this RoundInfo round) =>
        round.RoundResult.Any(points => points != 0)
        || round.Rank.Contains(3)
        || round.Rank[0] + round.Rank[2] == 1 + 2
        || round.Rank[1] + round.Rank[3] == 1 + 2;

    /// <summary>
    /// Whether the log is that of the round on the table. Between two rounds the record is already set for the next
    /// deal, and a copy from it would wipe the results of the round that has ended.
    /// </summary>
    public static bool IsRunningIn(this RoundInfo log, VarloRound round) =>
        log.RoundNumber == round.RoundNumber && round.PlayStep != PlaySteps.WaitForCards;

    /// <summary>The dealt rounds of a JSON array; none at all if any part of it is malformed.</summary>
    public static List<RoundInfo> Parse(string json) =>
        TryRead<List<RoundInfo?>>(json) is { } rounds && rounds.All(IsWellFormed)
            ? [.. rounds.OfType<RoundInfo>().Where(IsDealt)]
            : [];

    /// <summary>The rounds of a match log as the web server keeps it.</summary>
    public static List<RoundInfo> ParseServerLog(string json) =>
        TryRead<ServerLog>(json)
            is { Team1.Length: >= 2, Team2.Length: >= 2, RoundLogs.ValueKind: JsonValueKind.Array } log
            ? Parse(log.RoundLogs.GetRawText())
            : [];

    internal static T? TryRead<T>(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json);
        }
        catch (JsonException)
        {
            return default;
        }
    }

    private static bool IsWellFormed(RoundInfo? round) =>
        round is { Rank.Length: Seats.Count, CardPoints.Length: Seats.Count, Bombs.Length: Seats.Count }
            and { RoundResult.Length: 2, ExtraPoints.Length: 2, TricksHistory: not null }
        && round.Rank.All(rank => rank is >= 1 and <= Seats.Count)
        && round.ExtraPoints.All(ExtraPointLabels.extraRoundInfo.ContainsKey)
        && new[] { round.Bet, round.Category, round.AiState }.All(FillsFourSeats)
        && new[] { round.First8Cards, round.All14Cards, round.StartCards }.All(NamesCards)
        && new[] { round.SentExchangeCards, round.ReceivedExchangeCards }.All(NamesCards);

    private static bool NamesCards(string[] hands) =>
        FillsFourSeats(hands) && hands.SelectMany(ids => ids).All(CardFunctions.getCard.ContainsKey);

    /// <summary>A text that was never set is written as null; it becomes the empty one here.</summary>
    private static bool FillsFourSeats(string[]? texts)
    {
        for (var seat = 0; seat < texts?.Length; seat++)
            texts[seat] ??= "";
        return texts?.Length == Seats.Count;
    }

    private sealed record ServerLog(JsonElement[]? Team1, JsonElement[]? Team2, JsonElement RoundLogs);
}
