using System.Globalization;
using Varlo.Ai;

namespace Varlo.Game.Records;

/// <summary>
/// One row of the fixed store: how good a start hand of this category is, and how often it goes out first.
/// </summary>
public readonly record struct CategoryScore(string Category, double Score, double Winners);

/// <summary>
/// The data that comes with the game and is only ever read: lines of category, score and winner rate.
/// </summary>
public static class FixedStore
{
    private const string Resource = "category-scores.csv";

    // The table never changes, so all the apps of one process share one reading of it.
    private static readonly Lazy<CategoryScores> Shipped = new(() =>
    {
        using var file = new StreamReader(typeof(FixedStore).Assembly.GetManifestResourceStream(Resource)!);
        return LoadTableFromFile(file);
    });

    public static CategoryScores getCategoryScores() => Shipped.Value;

    /// <summary>Of two lines for one category the later holds.</summary>
    public static CategoryScores LoadTableFromFile(TextReader file)
    {
        Dictionary<string, double> scores = [], winners = [];
        while (file.ReadLine() is { } line)
        {
            var row = Parse(line);
            (scores[row.Category], winners[row.Category]) = (row.Score, row.Winners);
        }

        return new CategoryScores(scores, winners);
    }

    private static CategoryScore Parse(string line) => line.Split(',') is [var category, var score, var winners]
        ? new(category, Number(score), Number(winners))
        : throw new FormatException($"'{line}' is no category score.");

    private static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);
}
