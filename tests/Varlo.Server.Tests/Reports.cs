using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;
using Varlo.Rules;

namespace Varlo.Server.Tests;

/// <summary>Bodies as the app posts them.</summary>
internal static class Reports
{
    public const string MatchId = "13411234567";

    /// <summary>A seed whose match team 1 wins, and one whose match team 2 wins.</summary>
    public const int Team1Wins = 1;

    public const int Team2Wins = 2;

    /// <summary>A seed whose match team 2 wins with the computer in two seats of its last round.</summary>
    public const int Team2WinsWithSeatsTaken = 4;

    private static readonly ConcurrentDictionary<(int, string), List<RoundInfo>> Played = [];

    /// <summary>A ranked match played by the rules, of the seed's deals.</summary>
    public static JsonObject Match(
        string players = "11,12,13,14", string id = MatchId, int seed = Team1Wins, long? sitting = null)
    {
        var rounds = Played.GetOrAdd((seed, id), key => LegalMatches.Play(key.Item1, key.Item2));
        return Told(rounds, players, id, sitting);
    }

    /// <summary>The body of a match of these rounds, whatever they are.</summary>
    public static JsonObject Told(List<RoundInfo> rounds, string players = "11,12,13,14", string id = MatchId, long? sitting = null)
    {
        var (team1, team2) = (rounds.Sum(round => round.RoundResult[0]), rounds.Sum(round => round.RoundResult[1]));
        var body = new JsonObject
        {
            ["MatchID"] = id,
            ["PrivateTable"] = 0,
            ["Debugging"] = 0,
            ["Players"] = players,
            ["RoundLogs"] = JsonSerializer.Serialize(rounds),
        };
        return body.WithResult(team1, team2).With("Sitting", sitting);
    }

    /// <summary>The match as the rounds of the seed play it, with the result given here.</summary>
    public static JsonObject WithResult(this JsonObject body, int team1, int team2) =>
        body.With("Winnerteam", team1 > team2 ? 1 : 2).With("Result", $"{team1} : {team2}");

    public static List<RoundInfo> Rounds(int seed = Team1Wins, string id = MatchId) =>
        JsonSerializer.Deserialize<List<RoundInfo>>(JsonSerializer.Serialize(Played.GetOrAdd((seed, id), key => LegalMatches.Play(key.Item1, key.Item2))))!;

    public static JsonObject Problem(string id = MatchId) =>
        Told(Rounds()[..1], "0,0,0,0", id).WithResult(1, 0).With("Debugging", true).With("DebugInfo", "Other: my private words");

    public static JsonObject GameLog() =>
        new() { ["MatchID"] = MatchId, ["PlayerID"] = 1, ["GameLog"] = "[]", ["Folder"] = "Logs/Reserve" };

    public static JsonObject With(this JsonObject body, string key, JsonNode? value)
    {
        body[key] = value;
        return body;
    }
}
