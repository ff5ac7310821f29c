using Varlo.Rules;

namespace Varlo.SelfPlay;

/// <summary>
/// Estimates how often a category goes out first. A logistic regression over the ten digits says what similar hands
/// do; a category's own rounds outweigh that only once there are many of them.
/// </summary>
public sealed class WinnerModel
{
    private const int DigitValues = 16;
    private const int Sweeps = 300;

    /// <summary>The regression counts as this many rounds of the category itself.</summary>
    private const double PriorHands = 200;

    /// <summary>
    /// Holds a term near zero until its hands speak for it, so that a rare digit follows its place's trend.
    /// </summary>
    private const double Ridge = 5;

    private readonly CategoryTally tally;

    // One slope for each place, then one correction for each digit in each place.
    private readonly double[] weights = new double[HandCategory.Length * (1 + DigitValues)];

    public WinnerModel(CategoryTally tally)
    {
        this.tally = tally;
        string[] categories = [.. tally.Categories.Order(StringComparer.Ordinal)];

        // Slopes first: fitted together, the corrections would soak up the trend that rare digits must follow.
        Fit(categories, index => index < HandCategory.Length);
        Fit(categories, index => index >= HandCategory.Length);
    }

    public double WinnersOf(string category)
    {
        var (hands, firsts) = tally[category];
        return (firsts + (PriorHands * Logistic(LogOdds(category)))) / (hands + PriorHands);
    }

    private double LogOdds(string category) => Terms(category).Sum(term => weights[term.Index] * term.Size);

    private static IEnumerable<(int Index, int Size)> Terms(string category) =>
        HandCategory.makeCategoryArray(category).SelectMany((digit, place) =>
            new[] { (place, digit), (HandCategory.Length + (place * DigitValues) + digit, 1) });

    private static double Logistic(double logOdds) => 1 / (1 + Math.Exp(-logOdds));

    /// <summary>Newton's method, one weight at a time.</summary>
    private void Fit(string[] categories, Func<int, bool> isFitted)
    {
        var counts = Array.ConvertAll(categories, category => tally[category]);
        var logOdds = Array.ConvertAll(categories, LogOdds);
        var usesOfWeight = categories
            .SelectMany((category, row) => Terms(category).Select(term => (term.Index, term.Size, Row: row)))
            .Where(use => use.Size > 0 && isFitted(use.Index))
            .ToLookup(use => use.Index);

        for (var sweep = 0; sweep < Sweeps; sweep++)
        {
            foreach (var uses in usesOfWeight)
            {
                var (slope, curvature) = (-Ridge * weights[uses.Key], Ridge);
                foreach (var (_, size, row) in uses)
                {
                    var chance = Logistic(logOdds[row]);
                    slope += size * (counts[row].Firsts - (counts[row].Hands * chance));
                    curvature += size * size * counts[row].Hands * chance * (1 - chance);
                }

                var step = Math.Clamp(slope / curvature, -0.5, 0.5);
                weights[uses.Key] += step;
                foreach (var (_, size, row) in uses)
                    logOdds[row] += step * size;
            }
        }
    }
}
