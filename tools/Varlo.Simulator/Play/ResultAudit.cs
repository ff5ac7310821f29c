using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Varlo.Game;
using Varlo.Game.Engine;
using Varlo.Game.Records;
using Varlo.Platform.Controls;
using Varlo.Platform.Scenes;
using Varlo.Platform.Web;
using Varlo.Server.Web;
using Varlo.Simulator.Bots;
using Varlo.Simulator.World;

namespace Varlo.Simulator.Play;

/// <summary>
/// Holds the end of a ranked match to its promises: the server rates it once and files it once, every player reaches
/// the game-over screen within a minute of the match's end, and is shown there that the points are not yet given or
/// the points that the server gave, and those once the server has answered. A player whose own report the server turned
/// away, as when another player of the match told it otherwise first, is told that it was not counted; the rating that
/// the device keeps is still the one that the server holds.
/// </summary>
/// <remarks>
/// The minute runs from the moment that the player's own table has the match decided, and only while the app runs: one
/// that its system has stopped gets no frame, and no game could show it anything then.
/// </remarks>
public sealed class ResultAudit
{
    private const string RatingPath = "modify_level.php";
    private const int Teams = 2;
    private const int LookMilliseconds = 250;
    private static readonly TimeSpan LookInterval = TimeSpan.FromMilliseconds(LookMilliseconds);
    private static readonly TimeSpan LongestEnd = TimeSpan.FromMinutes(1);

    private readonly SimulatedWorld world;
    private readonly List<(string Result, string Points)> ratings = [];
    private readonly HashSet<string> refused = [];
    private readonly Dictionary<Bot, Ending> endings = [];

    public ResultAudit(SimulatedWorld world, IReadOnlyList<Bot> bots)
    {
        this.world = world;
        world.Web.Answered += (call, reply) =>
        {
            if (call.Address.Segments[^1] == RatingPath && reply.IsSuccess && call.Body is JsonBody body)
                ratings.Add((body.Text, reply.Text));
        };
        world.Web.Served += (caller, call, reply) =>
        {
            if (call.Address.Segments[^1] == RatingPath && IsRefusal(reply))
                refused.Add(caller);
        };
        foreach (var bot in bots)
            endings[bot] = new Ending();
        Look();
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
        var device = bot.Machine.Device;
        var settings = device.Settings;
        var seat = settings.GetInt(SettingKeys.ReplayMyPlayerId);
        var hasWon = (seat - 1) % Teams + 1 == result.Winnerteam;
        var player = result.Players.Split(',')[seat - 1];
        var isRefused = refused.Contains(bot.Machine.Name);
        var given = (points.NewPoints[seat - 1], isRefused ? 0 : hasWon ? points.WinnerTeam : -points.LooserTeam);

        // Whoever has logged in on the device since keeps a rating of their own, and a device that nobody is logged in
        // on keeps none. A logout leaves the user id.
        var isLoggedIn = settings.GetString(SettingKeys.Token).Length > 0;
        var isOwn = isLoggedIn && settings.GetString(SettingKeys.UserId) == player;
        var shown = (isOwn ? settings.GetInt(SettingKeys.Points) : given.Item1, settings.GetInt(SettingKeys.LastPointProgress));
        if (shown != given)
            yield return $"{bot.Machine.Name} is shown {shown} where the server gave {given}";
        if (!isOwn && settings.GetInt(SettingKeys.Points) == given.Item1)
        {
            yield return isLoggedIn
                ? $"{bot.Machine.Name}'s rating is given to the account logged in after the match"
                : $"{bot.Machine.Name} keeps the rating after its player has logged out";
        }

        var ending = endings[bot];
        if (ending.Running > LongestEnd)
        {
            var (seconds, after) = (ending.Running.TotalSeconds, (ending.ReachedResult - ending.Decided)!.Value.TotalSeconds);
            yield return string.Create(
                CultureInfo.InvariantCulture,
                $"{bot.Machine.Name} reached the result after its app had run {seconds:F0} s of the {after:F0} s since the match's end");
        }

        // The screen tells that the points are not given until they are, and then tells them.
        string[] allowed =
        [
            RatingDialog.PointsNotYetGiven(device.Texts),
            isRefused ? RatingDialog.NotCounted(device.Texts) : RatingDialog.Difference(device.Texts, hasWon, given.Item2),
        ];
        if (ending.Texts.FirstOrDefault(text => !allowed.Contains(text)) is { } wrong)
            yield return $"{bot.Machine.Name}'s result says \"{wrong}\" where the server gave {given}";
        else if (ending.Texts is [.., var last] && last != allowed[1])
            yield return $"{bot.Machine.Name}'s result never shows the points that the server gave";

        var replays = world.Web.Backend.Paths.Single(path => path.Pattern == "replay_matches.php").Answer(
            new PathRequest { Caller = "audit", Fields = { ["action"] = "get", ["player_id"] = player } });
        var filed = JsonSerializer.Deserialize<JsonElement[]>(replays.Text)!.Length;
        if (filed != 1)
            yield return $"{bot.Machine.Name}'s replay list holds {filed} matches";
    }

    /// <summary>The server answered the question, and turned it away; it is not busy or away.</summary>
    private static bool IsRefusal(WebReply reply) =>
        !reply.IsSuccess && reply.Status is >= StatusCodes.Status400BadRequest and < StatusCodes.Status500InternalServerError
        and not StatusCodes.Status408RequestTimeout and not StatusCodes.Status429TooManyRequests;

    private void Look()
    {
        foreach (var (bot, ending) in endings)
        {
            var machine = bot.Machine;
            if (machine.IsGone)
                continue;
            if (machine.Table is { IsMatchDecided: true })
                ending.Decided ??= world.Now;
            if (!bot.HasFinished)
            {
                if (ending.Decided is not null && machine.IsRunning)
                    ending.Running += LookInterval;
                continue;
            }

            ending.ReachedResult ??= world.Now;
            var text = machine.Scene.All<Label>().FirstOrDefault(label => label.Name == RatingDialog.PointsDiff)?.Text;
            if (text is not null && (ending.Texts.Count == 0 || ending.Texts[^1] != text))
                ending.Texts.Add(text);
        }

        world.After(LookMilliseconds, Look);
    }

    private sealed record Result(string Players, int Winnerteam);

    /// <summary>What one player saw of the match's end.</summary>
    private sealed class Ending
    {
        public TimeSpan? Decided { get; set; }

        public TimeSpan? ReachedResult { get; set; }

        /// <summary>How long the app ran from the match's end to the result.</summary>
        public TimeSpan Running { get; set; }

        /// <summary>The texts of the rating's change, one for each time that it changed.</summary>
        public List<string> Texts { get; } = [];
    }
}
