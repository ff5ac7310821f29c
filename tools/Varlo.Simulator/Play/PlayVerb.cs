using System.CommandLine;
using Varlo.Simulator.World;

namespace Varlo.Simulator.Play;

public static class PlayVerb
{
    public static Command Create()
    {
        var seeds = SeedRange.CreateOption();
        var humans = new Option<int>("--humans")
        {
            Description = "1 is single player, 2 and 3 a private table, 4 a ranked one.",
            Required = true,
        };
        var faults = new Option<Faults>("--faults") { Description = "What goes wrong." };
        var keep = new Option<string>("--keep") { Description = "Keeps each device's folder as DIR/<seed>/<device>/." };
        humans.AcceptOnlyFromAmong("1", "2", "3", "4");

        var command = new Command("play", "Lets bots play one match for each seed, from the main menu on.")
        {
            humans, seeds, faults, keep,
        };
        command.Validators.Add(parsed =>
        {
            if (parsed.GetValue(faults) == Faults.Crashes && parsed.GetValue(humans) != 1)
                parsed.AddError("Crashes are for single player.");
        });
        command.SetAction(parsed =>
            Run(parsed.GetValue(seeds), parsed.GetValue(humans), parsed.GetValue(faults), parsed.GetValue(keep)));
        return command;
    }

    private static int Run(SeedRange range, int humans, Faults faults, string? keep)
    {
        var runs = Workers.Run("Matches", [.. range.Seeds], seed => MatchRun.Play(seed, humans, faults, keep));
        foreach (var run in runs.Where(run => run.DiscardCauses.Count > 0))
            Console.Error.WriteLine($"seed {run.Seed} discarded: {string.Join("; ", run.DiscardCauses)}");
        var (figures, brokenPromises) = Judge(runs, faults, Environment.CpuUsage.TotalTime.TotalSeconds);
        return Verdict.Report(figures, brokenPromises);
    }

    /// <summary>
    /// The figures of a run of matches and the promises that they broke. A promise that no other figure shows counts
    /// among the audit failures, so a run that fails never reads as clean.
    /// </summary>
    public static (PlayFigures Figures, IReadOnlyList<string> BrokenPromises) Judge(
        IReadOnlyList<MatchRun> runs, Faults faults, double cpuSeconds)
    {
        var figures = new PlayFigures(
            Matches: runs.Count,
            Finished: runs.Count(run => run.Finished),
            Rounds: runs.Sum(run => run.Rounds),
            Discards: runs.Sum(run => run.Discards),
            Stalls: runs.Count(run => run.Stall is not null),
            Diverged: runs.Count(run => run.Divergences.Count > 0),
            Errors: runs.Sum(run => run.Errors.Count),
            Outages: runs.Sum(run => run.Outages),
            SimulatedSeconds: Math.Round(runs.Sum(run => run.SimulatedSeconds)),
            CpuSeconds: Math.Round(cpuSeconds, 1),
            AuditFailures: runs.Sum(
                run => run.ResultFaults.Count + run.HostileFaults.Count + UnseatedWithoutCause(run, faults).Count()));
        return (figures, [.. runs.SelectMany(run => BrokenPromises(run, faults).Select(promise => $"seed {run.Seed}: {promise}"))]);
    }

    // Only a storm takes a seat away for good without a long outage of its own.
    private static IEnumerable<string> UnseatedWithoutCause(MatchRun run, Faults faults) =>
        faults == Faults.Storm ? [] : run.Unseated;

    private static IEnumerable<string> BrokenPromises(MatchRun run, Faults faults)
    {
        // A hostile device may make the table deal a round again, and a hostile master may end the match for everybody.
        var losesMessages = faults is Faults.Outages or Faults.Storm or Faults.Ending or Faults.Hostile
            or Faults.Restart;
        var mayEnd = faults == Faults.Storm || (faults == Faults.Hostile && run.HostileEndedTable);
        string?[] findings =
        [
            run.Stall,
            run is { Finished: false, Stall: null } && !mayEnd
                ? "nobody reached the end of the match"
                : null,
            run.Discards > 0 && !losesMessages ? $"{run.Discards} rounds were discarded" : null,
            UnseatedWithoutCause(run, faults).FirstOrDefault() is { } name
                ? $"{name} lost the seat without a long outage"
                : null,
            .. run.Divergences.Take(1),
            .. run.Errors.Take(1),
            .. run.ResultFaults.Take(1),
            .. run.HostileFaults.Take(1),
        ];
        return findings.OfType<string>();
    }
}

/// <summary>The last line of a run of matches; its keys and their order are relied on from outside.</summary>
public sealed record PlayFigures(
    int Matches,
    int Finished,
    int Rounds,
    int Discards,
    int Stalls,
    int Diverged,
    int Errors,
    int Outages,
    double SimulatedSeconds,
    double CpuSeconds,
    int AuditFailures);
