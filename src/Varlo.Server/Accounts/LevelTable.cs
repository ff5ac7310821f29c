namespace Varlo.Server.Accounts;

internal sealed record LevelBand(int Level, int Min_Punkte, int Max_Punkte);

/// <summary>The first level spans 200 points, and each further one 100 more than the one before.</summary>
internal static class LevelTable
{
    public const int LowestPoints = 0;

    private const int Count = 18;

    // The app continues any table in steps of this size.
    private const int StepBeyond = 2000;

    public static IReadOnlyList<LevelBand> Bands { get; } =
        [.. Enumerable.Range(1, Count).Select(level => new LevelBand(level, StartOf(level), StartOf(level + 1) - 1))];

    public static int StartingPoints => StartOf(2) / 2;

    public static int LevelOf(int points) =>
        Bands.FirstOrDefault(band => points <= band.Max_Punkte)?.Level
        ?? Count + 1 + (points - StartOf(Count + 1)) / StepBeyond;

    private static int StartOf(int level) => 50 * (level - 1) * (level + 2);
}
