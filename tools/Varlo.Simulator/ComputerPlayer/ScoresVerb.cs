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
        var path = Path.Combine(RepositoryRoot(), TablePath);
        var categories = Workers.Run("Categories", CategoryCensus.Cores(), CategoryCensus.Around)
            .SelectMany(found => found).ToHashSet();

        // Roles and calls depend on the table, so the hands are rated again by players who use a draft of it.
        var draft =
            new CategoryTable(categories, new WinnerModel(Play("Draft", 0, DraftBatches, CategoryScores.Empty)));
        var tally = Play("Table", DraftBatches, FinalBatches, draft.ToScores());
        var table = new CategoryTable(categories, new WinnerModel(tally));

        File.WriteAllText(path, string.Concat(table.ToLines().Select(line => line + '\n')));
        return Verdict.Report(
            new { Rounds = (DraftBatches + FinalBatches) * RoundsPerBatch, Categories = table.Count },
            [.. tally.Categories.Except(categories)
                .Select(category => $"The category {category} was dealt but has no row.")]);
    }

    private static CategoryTally Play(string title, int firstBatch, int batches, CategoryScores scores)
    {
        var computer = ComputerStrategy.With(scores);
        var total = new CategoryTally();
        Array.ForEach(Workers.Run(title, [.. Enumerable.Range(firstBatch, batches)], PlayBatch), total.Add);
        return total;

        CategoryTally PlayBatch(int batch)
        {
            var tally = new CategoryTally();
            foreach (var seed in Enumerable.Range(FirstSeed + (batch * RoundsPerBatch), RoundsPerBatch))
                tally.Add(RoundDriver.Play(seed, computer, computer));
            return tally;
        }
    }

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Varlo.slnx")))
                return folder.FullName;
        }

        throw new DirectoryNotFoundException(
            "The table is written into the source tree, so the simulator must run from there.");
    }
}
