using System.Text.Json;
using System.Text.Json.Nodes;
using Varlo.Rules;

namespace Varlo.Server.Tests;

/// <summary>Bodies as the app posts them.</summary>
internal static class Reports
{
    public const string MatchId = "13411234567";

    public static JsonObject Match(string players = "11,12,13,14", int team1 = 1050, int team2 = 650, string id = MatchId) => new()
    {
        ["MatchID"] = id,
        ["PrivateTable"] = 0,
        ["Debugging"] = 0,
        ["Players"] = players,
        ["Winnerteam"] = team1 > team2 ? 1 : 2,
        ["Result"] = $"{team1} : {team2}",
        ["RoundLogs"] = JsonSerializer.Serialize(
            new[] { new RoundInfo { RoundNumber = 1, RoundResult = [team1, team2] } }),
    };

    public static JsonObject Problem(string id = MatchId) =>
        Match("0,0,0,0", 1, 0, id).With("Debugging", true).With("DebugInfo", "Other: my private words");

    public static JsonObject GameLog() =>
        new() { ["MatchID"] = MatchId, ["PlayerID"] = 1, ["GameLog"] = "[]", ["Folder"] = "Logs/Reserve" };

    public static JsonObject With(this JsonObject body, string key, JsonNode? value)
    {
        body[key] = value;
        return body;
    }
}
