using System.Text.Json;
using Varlo.Game;
using Varlo.Game.Engine;
using Varlo.Platform.Web;
using Varlo.Server.Web;
using Varlo.Simulator.Bots;
using Varlo.Simulator.World;

namespace Varlo.Simulator.Play;

/// <summary>
/// Holds the end of a ranked match to its promises: the server rates it once and files it once, and every player who
/// reaches the game-over screen is shown the points that the server gave.
/// </summary>
public sealed class ResultAudit
{
    private const string RatingPath = "modify_level.php";
    private const int Teams = 2;

    private readonly SimulatedWorld world;
    private readonly List<(string Result, string Points)> ratings = [];

    public ResultAudit(SimulatedWorld world)
    {
        this.world = world;
        world.Web.Answered += (call, reply) =>
        {
            if (call.Address.Segments[^1] == RatingPath && reply.IsSuccess && call.Body is JsonBody body)
                ratings.Add((body.Text, reply.Text));
        };
    }

    public IEnumerable<string> Faults(IEnumerable<Bot> bots)
    {
        var finished = bots.Where(bot => bot.HasFinished).ToList();
        var answers = ratings.Select(rating => rating.Points).Distinct().ToList();
        if (finished.Count == 0)
            return [];
        if (answers.Count != 1)
            return [answers.Count == 0 ? "the match was never rated" : $"the match was rated {answers.Count} times"];

        var result = JsonSerializer.Deserialize<Result>(ratings[0].Result)!;
        var points = JsonSerializer.Deserialize<PointInfos>(answers[0])!;
        return finished.SelectMany(bot => Faults(bot, result, points));
    }

    private IEnumerable<string> Faults(Bot bot, Result result, PointInfos points)
    {
        var settings = bot.Machine.Device.Settings;
        var seat = settings.GetInt(SettingKeys.ReplayMyPlayerId);
        var hasWon = (seat - 1) % Teams + 1 == result.Winnerteam;
        var shown = (settings.GetInt(SettingKeys.Points), settings.GetInt(SettingKeys.LastPointProgress));
        var given = (points.NewPoints[seat - 1], hasWon ? points.WinnerTeam : -points.LooserTeam);
        if (shown != given)
            yield return $"{bot.Machine.Name} is shown {shown} where the server gave {given}";

        var player = result.Players.Split(',')[seat - 1];
        var replays = world.Web.Backend.Paths.Single(path => path.Pattern == "replay_matches.php").Answer(
            new PathRequest { Caller = "audit", Fields = { ["action"] = "get", ["player_id"] = player } });
        var filed = JsonSerializer.Deserialize<JsonElement[]>(replays.Text)!.Length;
        if (filed != 1)
            yield return $"{bot.Machine.Name}'s replay list holds {filed} matches";
    }

    private sealed record Result(string Players, int Winnerteam);
}
