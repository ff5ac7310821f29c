/*
 * Rates hand categories in two passes of self-play. A census lists the categories, a draft table
 * comes from rounds played with empty scores, and the final table from ten times as many rounds
 * played with the draft's scores. Run drives this: Play hands batches of seeds to the workers and
 * adds up their tallies, and TableOf makes a table from the census and a pair of tallies. The CSV
 * is written before the verdict, so a run that reports faults has still replaced it.
 */
using System.CommandLine;
using Varlo.Ai;
using Varlo.SelfPlay;

namespace Varlo.Simulator.ComputerPlayer;

/// <summary>Rebuilds the computer player's category table from seeded self-play.</summary>
public static class ScoresVerb
{
    private const string TablePath = "src/Varlo.Game/Assets/category-scores.csv";

    /// <summary>
    /// Far above the seeds that anybody types, so that the table is never judged on deals it was made from.
    /// </summary>
    private const int FirstSeed = 1_000_000_000;

    /// <summary>
    /// The draft takes batches 0 to 19 and the final pass 20 to 219, so the two share no seed. The
    /// last seed is 1,001,099,999, which still fits an int.
    /// </summary>
    private const int RoundsPerBatch = 5_000;
    private const int DraftBatches = 20;
    private const int FinalBatches = 200;

    public static Command Create()
    {
        var command = new Command("scores", "Rebuilds the computer player's category table.");
        command.SetAction(_ => Run());
        return command;
    }

    private static int Run()
    {
        // Resolved first, so that a missing source tree ends the run before the long self-play.
        var path = Path.Combine(RepositoryRoot(), TablePath);
        var categories = Workers.Run("Categories", CategoryCensus.Cores(), CategoryCensus.Around)
            .SelectMany(found => found).ToHashSet();

        // Roles and calls depend on the table, so the hands are rated again by players who use a draft of it.
        var draft = TableOf(categories, Play("Draft", 0, DraftBatches, CategoryScores.Empty));
        var (dealt, started) = Play("Table", DraftBatches, FinalBatches, draft.ToScores());
        var table = TableOf(categories, (dealt, started));

        File.WriteAllText(path, string.Concat(table.ToLines().Select(line => line + '\n')));
        return Verdict.Report(
            new { Rounds = (DraftBatches + FinalBatches) * RoundsPerBatch, Categories = table.Count },
            [.. dealt.Categories.Union(started.Categories).Except(categories)
                .Select(category => $"The category {category} was dealt but has no row.")]);
    }

    private static CategoryTable TableOf(
        HashSet<string> categories, (CategoryTally Dealt, CategoryTally Started) hands) =>
        new(categories, new WinnerModel(hands.Dealt), new WinnerModel(hands.Started));

    /// <summary>The hands as they were dealt, and as they started the tricks.</summary>
    private static (CategoryTally Dealt, CategoryTally Started) Play(
        string title, int firstBatch, int batches, CategoryScores scores)
    {
        var computer = ComputerStrategy.With(scores);
        var (dealt, started) = (new CategoryTally(), new CategoryTally());
        foreach (var batch in Workers.Run(title, [.. Enumerable.Range(firstBatch, batches)], PlayBatch))
        {
            dealt.Add(batch.Dealt);
            started.Add(batch.Started);
        }

        return (dealt, started);

        (CategoryTally Dealt, CategoryTally Started) PlayBatch(int batch)
        {
            // These tallies belong to this batch alone. Only the loop above merges them, so
            // batches need no lock on a shared tally.
            var (dealt, started) = (new CategoryTally(), new CategoryTally());
            // Batch 20 covers the seeds from 1,000,100,000 to 1,000,104,999, and batch 21 starts
            // right after them.
            foreach (var seed in Enumerable.Range(FirstSeed + (batch * RoundsPerBatch), RoundsPerBatch))
            {
                var round = RoundDriver.Play(seed, computer, computer);
                dealt.AddDealt(round);
                started.Add(round);
            }

            return (dealt, started);
        }
    }

    private static string RepositoryRoot()
    {
        // Climbs from the program's own folder, not the working directory, so the command can be
        // started from anywhere.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Varlo.slnx")))
                return folder.FullName;
        }

        throw new DirectoryNotFoundException(
            "The table is written into the source tree, so the simulator must run from there.");
    }
}
