using System.CommandLine;
using System.Globalization;

namespace Varlo.Simulator;

/// <summary>The seeds from <paramref name="First"/> to <paramref name="Last"/>, written "A-B" or just "A".</summary>
public readonly record struct SeedRange(int First, int Last)
{
    public int Count => Last - First + 1;

    public IEnumerable<int> Seeds => Enumerable.Range(First, Count);

    public static Option<SeedRange> CreateOption() => new("--seeds")
    {
        Description = "The seeds to run, as A-B.",
        Required = true,
        CustomParser = result =>
        {
            if (TryParse(result.Tokens[0].Value) is { } range)
                return range;
            result.AddError("Seeds are written A-B, with A at most B.");
            return default;
        },
    };

    private static SeedRange? TryParse(string text) =>
        text.Split('-') is { Length: 1 or 2 } ends
        && int.TryParse(ends[0], CultureInfo.InvariantCulture, out var first)
        && int.TryParse(ends[^1], CultureInfo.InvariantCulture, out var last)
        && first <= last
            ? new SeedRange(first, last)
            : null;
}
