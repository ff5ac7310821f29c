/*
 * Drives one simulated machine and its bot through a fixed number of matches in a temporary home
 * folder. After a rehearsal, Run alternates between PlayMatch, which times the frames, and a
 * forced collection that weighs the heap before the bot asks for the next game. Slow frames, heap
 * growth and the failures in the machine's log all end up as faults in one verdict, while a match
 * that never ends stops the run at once.
 */
using System.CommandLine;
using System.Runtime;
using Microsoft.Extensions.Logging.Abstractions;
using Varlo.Game;
using Varlo.Game.Engine;
using Varlo.Game.Records;
using Varlo.Simulator.Bots;
using Varlo.Simulator.World;

namespace Varlo.Simulator.Footprint;

/// <summary>One app, with its files on disk, plays match after match while its frames and memory are watched.</summary>
public static class FootprintVerb
{
    private const int Matches = 20;
    /// <summary>
    /// Held against the processor time that FrameMeter.End returns; the clock time is only
    /// reported.
    /// </summary>
    private const double FrameBudgetMilliseconds = 8;
    private const double GrowthBudgetMegabytes = 0.5;

    private static readonly TimeSpan LongestMatch = TimeSpan.FromHours(8);

    public static Command Create()
    {
        var command = new Command("footprint", "Times every frame of twenty matches, and weighs what they leave.");
        command.SetAction(_ =>
        {
            var home = Directory.CreateTempSubdirectory("varlo-footprint-");
            try
            {
                return Run(home.FullName);
            }
            finally
            {
                // Run has disposed of its world by the time this executes, and the folder goes
                // even when Run throws.
                home.Delete(recursive: true);
            }
        });
        return command;
    }

    private static int Run(string home)
    {
        GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
        // Comes before the meter exists, so none of the rehearsal's frames are timed.
        if (!Rehearsal.Play(NullLogger.Instance))
            return Verdict.Report(new { Matches = 0 }, ["the rehearsal never ends"]);

        using var world = new SimulatedWorld(seed: 1);
        var bot = new Bot(world, world.AddMachine("Anna", home: home), humans: 1, language: 0).Start();
        var (meter, broken, heaps) = (new FrameMeter(), new List<string>(), new List<double>());
        while (heaps.Count < Matches)
        {
            if (!PlayMatch(world, bot, meter, broken))
                return Verdict.Report(new { Matches = heaps.Count }, ["a match never ends"]);
            // Weighs only what is still reachable. The pause is charged to no frame, as PlayMatch
            // starts afresh and skips its first End.
            heaps.Add(Math.Round(GC.GetTotalMemory(forceFullCollection: true) / 1e6, 2));
            bot.Hands.Click(GameOverView.NextGameButton);
            // Waits for the new match to begin; otherwise the next PlayMatch would see the
            // finished one and return at once.
            world.RunUntil(() => !bot.HasFinished, LongestMatch);
        }

        // The record of the last match is in the heap, and matches differ in length, so the halves' peaks are compared.
        var (early, late) = (heaps[..(Matches / 2)].Max(), heaps[(Matches / 2)..].Max());
        // With 20 matches, each half holds ten weights. Peaks of 12.1 and 12.5 MB pass, while 12.1
        // and 12.7 MB do not.
        if (late - early > GrowthBudgetMegabytes)
            broken.Add($"the heap has grown from {early} to {late} MB");
        return Verdict.Report(
            new
            {
                Matches,
                meter.Frames,
                LongestFrameCpuMs = Math.Round(meter.LongestByProcessor, 1),
                LongestFrameClockMs = Math.Round(meter.LongestByClock, 1),
                HeapMegabytes = heaps,
            },
            [.. broken, .. bot.Machine.Log.Failures.Select(failure => failure.ToString())]);
    }

    /// <summary>Frames that change the scene are no part of play.</summary>
    private static bool PlayMatch(SimulatedWorld world, Bot bot, FrameMeter meter, List<string> broken)
    {
        LiveTable? before = null;
        return world.RunUntil(
            () =>
            {
                var table = bot.Machine.Table;
                // The span since the last Begin counts only if the same table stood at both ends.
                // When it did not, the && stops before End, and the frame is not even counted.
                if (table is not null && table == before && meter.End() is > FrameBudgetMilliseconds and var taken)
                    broken.Add($"{taken:F1} ms in {table.Round.PlayStep} ({meter.Overhead})");
                before = table;
                // Must follow the report above, as Overhead measures from the latest Begin.
                meter.Begin();
                return bot.HasFinished;
            },
            LongestMatch);
    }
}
