using System.Text.Json;
using VarloServer;

namespace Varlo.Game.Online;

/// <summary>A level, its first rating point, and the first of the next level.</summary>
public readonly record struct LevelSpan(int Level, int Start, int Next)
{
    private const int PointsPerLevelBeyondTable = 2000;

    /// <summary>
    /// The level of these points by a stored level table. Points in no row count for the next row up.
    /// </summary>
    public static LevelSpan getlevel(int points, string levelTable)
    {
        var rows = Read(levelTable);
        var row = rows.Find(row => row.Min_Punkte <= points && points <= row.Max_Punkte)
            ?? rows.Find(row => points <= row.Max_Punkte);
        if (row is not null)
            return new LevelSpan(row.Level, row.Min_Punkte, row.Max_Punkte + 1);

        var firstBeyond = rows.Count == 0 ? 0 : rows[^1].Max_Punkte + 1;
        var steps = (points - firstBeyond) / PointsPerLevelBeyondTable;
        var start = firstBeyond + (steps * PointsPerLevelBeyondTable);
        return new LevelSpan(rows.Count + steps + 1, start, start + PointsPerLevelBeyondTable);
    }

    /// <summary>How far these points have come through the level, from 0 to 1.</summary>
    public float Progress(int points) => Math.Clamp((points - Start) / (float)Math.Max(1, Next - Start), 0, 1);

    private static List<Levels> Read(string levelTable)
    {
        try
        {
            var rows = JsonSerializer.Deserialize<Levels?[]>(levelTable, JsonSerializerOptions.Web) ?? [];
            return [.. rows.OfType<Levels>()];
        }
        catch (JsonException)
        {
            return [];
        }
    }
}
