using System.Globalization;
using Varlo.Game.Engine;
using Varlo.Game.Shell;
using Varlo.Rules;
using Varlo.Simulator.Bots;
using Varlo.Simulator.World;

namespace Varlo.Simulator.Play;

/// <summary>How one seed's match went.</summary>
public sealed record MatchRun(
    int Seed,
    bool Finished,
    int Rounds,
    int Discards,
    int Outages,
    double SimulatedSeconds,
    string? Stall,
    IReadOnlyList<string> Divergences,
    IReadOnlyList<string> Errors,
    IReadOnlyList<string> ResultFaults,
    IReadOnlyList<string> DiscardCauses,
    IReadOnlyList<string> Unseated)
{
    private static readonly TimeSpan LongestMatch = TimeSpan.FromHours(8);

    // A result that the web server did not take is sent again after at most a minute, and waits for the answer.
    private static readonly TimeSpan ResultRetry = TimeSpan.FromSeconds(60 + 15);

    public static IReadOnlyList<string> Names { get; } = ["Anna", "Ben", "Cleo", "Dimitri"];

    /// <summary>What a hostile device did to its honest table-mates that it must not.</summary>
    public IReadOnlyList<string> HostileFaults { get; init; } = [];

    /// <summary>
    /// The hostile device was the master, or lost its place at a table that had no other player then: either may end
    /// the table for everybody.
    /// </summary>
    public bool HostileEndedTable { get; init; }

    /// <param name="keep">The folder under which each machine's files are kept, if they are wanted.</param>
    public static MatchRun Play(int seed, int humans, Faults faults, string? keep = null)
    {
        using var world = new SimulatedWorld(seed, lags: faults is not (Faults.None or Faults.Crashes));
        var bots = Names.Take(humans)
            .Select(name => new Bot(world, world.AddMachine(name), humans, world.Random.Next(LanguageChoice.All.Count)).Start())
            .ToList();
        bots.ForEach(bot => bot.Machine.Log.KeepsLines = keep is not null);
        var audit = new HistoryAudit();
        var results = humans == Seats.Count ? new ResultAudit(world, bots) : null;
        var mishaps = new Mishaps(world, bots, audit);
        mishaps.Begin(faults);
        var hostile = new Hostile(world, bots);
        var hostileAudit = faults == Faults.Hostile ? new HostileAudit(world, bots, hostile) : null;
        if (hostileAudit is not null)
            hostile.Begin();

        var tables = new HashSet<LiveTable>();
        var stall = RunToTheEnd(world, hostile, tables, results);
        var honest = hostile.Honest.ToList();
        var endedTable = hostile.HasBeenMaster || hostileAudit?.HasLostItsPlayers == true;
        if (humans == 1)
            audit.Inspect(bots[0].Machine.History);
        if (keep is not null)
            bots.ForEach(bot => bot.Machine.Keep(Path.Combine(keep, seed.ToString(CultureInfo.InvariantCulture), bot.Machine.Name)));

        var stored = honest.ConvertAll(bot => RoundAudit.FinishedRounds(bot.Machine.History));
        var failures = honest.Select(bot => bot.Machine).SelectMany(
            machine => machine.Log.Failures.Select(failure => $"{machine.Name}: {failure}"));
        return new MatchRun(
            seed,
            Finished: stall is null && honest.Exists(bot => bot.HasFinished),
            Rounds: stored.Max(rounds => rounds.Count),
            Discards: humans == 1
                ? tables.Sum(table => table.NumberOfDiscards)
                : tables.Select(table => table.NumberOfDiscards).DefaultIfEmpty().Max(),
            mishaps.Count,
            world.Now.TotalSeconds,
            stall,
            [.. RoundAudit.Divergences(stored.SelectMany(rounds => rounds))],
            [.. failures, .. stored.SelectMany(rounds => rounds).SelectMany(RoundAudit.IllegalPlays).Distinct(), .. audit.Faults],
            [.. results?.Faults(honest) ?? []],
            [.. world.Machines.SelectMany(machine => machine.Log.DiscardCauses).Distinct()],
            [.. mishaps.Spared.Intersect(honest).Where(bot => bot.IsDone && !bot.HasFinished && !endedTable)
                .Select(bot => bot.Machine.Name)])
        {
            HostileFaults = [.. hostileAudit?.Faults() ?? []],
            HostileEndedTable = endedTable,
        };
    }

    /// <summary>Until the honest players are done: a hostile device may stay stuck in what it has done.</summary>
    private static string? RunToTheEnd(
        SimulatedWorld world, Hostile hostile, HashSet<LiveTable> tables, ResultAudit? results)
    {
        var bots = hostile.Honest.Concat(hostile.Player is { } player ? [player] : []).ToList();
        var watches = bots.ToDictionary(bot => bot, bot => new StallWatch(world, bot));
        while (!hostile.Honest.All(bot => bot.IsDone))
        {
            world.Run(1000);
            tables.UnionWith(world.Machines.Select(machine => machine.Table).OfType<LiveTable>());
            if (hostile.Honest.Select(bot => watches[bot].Look()).OfType<string>().ToList() is { Count: > 0 } stuck)
                return string.Join("; ", stuck);
            if (world.Now > LongestMatch)
                return "the match never ends";
        }

        // What the last screen uploads and stores must get through too; a result goes on being sent until the web
        // server, back at last, has had the time to take it, and so has every device that is cut off or paused and will
        // come back: each sends its own report, and its pauses between tries have grown while it was away.
        world.Run(3000);
        var patience = world.Now + ResultRetry;
        while (results is not null && results.Faults(hostile.Honest).Any() && (IsAway() || world.Now < patience))
        {
            world.Run(1000);
            if (IsAway())
                patience = world.Now + ResultRetry;
            if (world.Now > LongestMatch)
                return "the match never ends";
        }

        return null;

        bool IsAway() => world.Web.IsDown || hostile.Honest.Any(
            bot => !bot.Machine.IsGone && (bot.Machine.Line.IsCut || !bot.Machine.IsRunning));
    }
}
