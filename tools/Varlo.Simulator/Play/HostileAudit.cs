using System.Text.Json;
using Varlo.Game;
using Varlo.Game.Engine;
using Varlo.Game.Messaging;
using Varlo.Game.Online;
using Varlo.Platform.Scenes;
using Varlo.Platform.Web;
using Varlo.Simulator.Bots;
using Varlo.Simulator.World;

namespace Varlo.Simulator.Play;

/// <summary>
/// Holds a table with a hostile device to what its honest players are promised beyond the usual: none is thrown off the
/// relay, no round that they finished changes, their uploads and logs stay within their bounds, and their stored
/// rating moves only by the server's answer.
/// </summary>
public sealed class HostileAudit
{
    /// <summary>What the server takes of one log.</summary>
    public const int LargestUpload = 8 << 20;

    /// <summary>The player's own problem reports aside.</summary>
    public const int UploadsPerMinute = LogUploads.MostPerMinute;

    private const string Report = $"\"Folder\": \"{LogFolders.SendReport}\"";

    private const string RatingPath = "modify_level.php";
    private const string LoginPoints = "points";
    private const int TooLarge = 413;
    private const int LookMilliseconds = 1000;
    private const int RoundsEvery = 5;

    // A screen of the game holds some hundreds of nodes, the bubbles that the chat keeps included; one that grew with
    // what another device sends would soon pass this.
    private const int MostNodes = 2000;

    // A seat's third discard of a round that it alone called for gives it to the computer; one more is allowed for a
    // discard that the seat's nonsense and an honest seat's own finding start together.
    private const int MostRedeals = 3;

    // Each honest seat leaves a master's table at the fourth discard of a round that it can blame on no seat but the
    // master's; one more is allowed for a seat's own finding of the master's nonsense, which the others blame on it.
    private const int MostRedealsByTheMaster = 4;

    // Less the time that a request may take on its way, which its device did not count.
    private static readonly TimeSpan Minute = TimeSpan.FromSeconds(50);

    private static readonly string[] LogPaths = ["debugreceiver.php", "save_start_log.php"];

    private readonly SimulatedWorld world;
    private readonly Hostile hostile;
    private readonly Dictionary<string, Bot> byName;
    private readonly Dictionary<string, HashSet<int>> givenPoints = [];
    private readonly Dictionary<Bot, Honest> seen = [];
    private readonly List<string> faults = [];
    private int looks;
    private int? hostileSeat;

    public HostileAudit(SimulatedWorld world, IReadOnlyList<Bot> bots, Hostile hostile)
    {
        (this.world, this.hostile) = (world, hostile);
        byName = bots.ToDictionary(bot => bot.Machine.Name);
        foreach (var bot in bots)
            seen[bot] = new Honest(bot.Machine.Device.Settings.GetInt(SettingKeys.Points));
        world.Web.Served += Served;
        world.After(LookMilliseconds, Look);
    }

    /// <summary>
    /// The table was left with more computer seats than players may choose, as when the others leave for good, and
    /// ends for everybody with a word that they are gone.
    /// </summary>
    public bool HasLostItsPlayers => seen.Values.Any(honest => honest.ComputerSeats > Seating.MostComputerSeats);

    public IEnumerable<string> Faults()
    {
        foreach (var bot in hostile.Honest)
        {
            if (bot.Machine.Line.ThrownOff > 0)
                yield return $"{bot.Machine.Name} was thrown off the relay {bot.Machine.Line.ThrownOff} times";
            if (seen[bot].LargestScene > MostNodes)
                yield return $"{bot.Machine.Name} showed a screen of {seen[bot].LargestScene} nodes";
            if (bot.Machine.Scene.FindComponent<VarloCore>()?.Messaging.Logger.GetLogsAsJson() is { Length: > LargestUpload / 2 } log)
                yield return $"{bot.Machine.Name} keeps a log of {log.Length} characters";
        }

        foreach (var fault in faults.Distinct())
            yield return fault;
    }

    private void Served(string caller, WebCall call, WebReply reply)
    {
        var path = call.Address.Segments[^1];
        if (reply.IsSuccess)
            PointsGivenTo(caller).UnionWith(PointsIn(path, reply.Text));

        if (!LogPaths.Contains(path) || !byName.TryGetValue(caller, out var bot) || bot == hostile.Player
            || (call.Body is JsonBody body && body.Text.Contains(Report, StringComparison.Ordinal)))
        {
            return;
        }

        var uploads = seen[bot].Uploads;
        uploads.Enqueue(world.Now);
        while (uploads.Peek() < world.Now - Minute)
            uploads.Dequeue();
        if (uploads.Count > UploadsPerMinute)
            faults.Add($"{caller} uploaded its logs {uploads.Count} times in a minute");
        if (reply.Status == TooLarge)
            faults.Add($"{caller}'s upload to {path} was too large for the server");
    }

    /// <summary>What the server's replies to one device gave, and so what that device may store.</summary>
    private HashSet<int> PointsGivenTo(string caller) =>
        givenPoints.TryGetValue(caller, out var points) ? points : givenPoints[caller] = [];

    /// <summary>The ratings that a reply gives: a login's own, or the new ones of a match's players.</summary>
    private static int[] PointsIn(string path, string reply)
    {
        if (path == RatingPath)
            return JsonSerializer.Deserialize<PointInfos>(reply)?.NewPoints ?? [];
        try
        {
            using var json = JsonDocument.Parse(reply);
            return json.RootElement.ValueKind == JsonValueKind.Object
                && json.RootElement.TryGetProperty(LoginPoints, out var points) && points.TryGetInt32(out var given)
                ? [given]
                : [];
        }
        catch (JsonException)
        {
            return [];
        }
    }

    private void Look()
    {
        looks++;
        hostile.NoteTheMaster();
        foreach (var bot in hostile.Honest)
        {
            var honest = seen[bot];
            if (bot.Machine.Table is { gameStartSuccessfull: true } table)
            {
                honest.ComputerSeats = table.players.Count(seat => seat.IsAI);
                honest.DiscardsBeforeHostileMaster = hostile.IsMaster
                    ? honest.DiscardsBeforeHostileMaster ?? table.NumberOfDiscards
                    : null;
            }

            var points = bot.Machine.Device.Settings.GetInt(SettingKeys.Points);
            if (points != honest.Points && !PointsGivenTo(bot.Machine.Name).Contains(points))
                faults.Add($"{bot.Machine.Name}'s rating moved to {points}, which the server never gave");
            honest.Points = points;
            honest.LargestScene = Math.Max(honest.LargestScene, bot.Machine.Scene.SelfAndDescendants().Count());
            if (looks % RoundsEvery == 0)
                Compare(bot, honest);
        }

        world.After(LookMilliseconds, Look);
    }

    /// <summary>A finished round stays as it was stored, and under the match that it belongs to.</summary>
    private void Compare(Bot bot, Honest honest)
    {
        var finished = RoundAudit.FinishedRounds(bot.Machine.History);
        Redeals(bot, honest, finished.Count);
        foreach (var round in finished)
        {
            var key = (round.MatchId, round.RoundNumber);
            var essence = RoundAudit.Essence(round);
            if (honest.Rounds.TryGetValue(key, out var stored) && stored != essence)
                faults.Add($"{bot.Machine.Name}'s round {round.RoundNumber} of match {round.MatchId} was rewritten");
            honest.Rounds[key] = essence;
        }

        if (honest.Rounds.Keys.Select(key => key.MatchId).Distinct().Count() > 1)
            faults.Add($"{bot.Machine.Name} stored the rounds of one match under several match ids");
    }

    /// <summary>
    /// A seat that has one round dealt again and again loses its place to the computer, as one that is away does, and
    /// the table goes on: a hostile seat may have a round dealt again only so often and keep its place.
    /// </summary>
    private void Redeals(Bot bot, Honest honest, int finishedRounds)
    {
        if (bot.Machine.Table is not { gameStartSuccessfull: true } table)
            return;
        if (finishedRounds != honest.FinishedRounds)
            (honest.FinishedRounds, honest.DiscardsBefore) = (finishedRounds, table.NumberOfDiscards);

        if (hostile.Player?.Machine.Table is { gameStartSuccessfull: true } own)
            hostileSeat ??= own.me.PlayerId;
        var redeals = table.NumberOfDiscards - honest.DiscardsBefore;
        // The master counts the discards, and never against itself: a hostile master's table may end for everybody.
        if (redeals > MostRedeals && hostileSeat is { } seat && !table.Seats[seat].IsAI && !hostile.HasBeenMaster)
        {
            faults.Add(
                $"{bot.Machine.Name} had round {finishedRounds + 1} dealt again more than {MostRedeals} times, and player {seat} kept the seat");
        }

        // Nobody can take the master's role from a master that keeps it, so its table ends for the honest seats.
        var redealsByTheMaster =
            table.NumberOfDiscards - Math.Max(honest.DiscardsBefore, honest.DiscardsBeforeHostileMaster ?? int.MaxValue);
        if (redealsByTheMaster > MostRedealsByTheMaster && !table.exitGame)
        {
            faults.Add(
                $"{bot.Machine.Name} had round {finishedRounds + 1} dealt again more than {MostRedealsByTheMaster} times while the hostile master kept its role, and stayed at its table");
        }
    }

    private sealed class Honest(int points)
    {
        public int Points { get; set; } = points;

        public int ComputerSeats { get; set; }

        public int LargestScene { get; set; }

        public int FinishedRounds { get; set; }

        public int DiscardsBefore { get; set; }

        /// <summary>The discards that the table had had when the hostile device last took the master's role.</summary>
        public int? DiscardsBeforeHostileMaster { get; set; }

        public Queue<TimeSpan> Uploads { get; } = [];

        public Dictionary<(string MatchId, int Round), string> Rounds { get; } = [];
    }
}
