using System.Globalization;
using System.Text.Json;

namespace Varlo.Game.Records;

/// <summary>A match of the server's list, seen from the seat of the player whose list it is.</summary>
/// <param name="Names">Of seats 1 to 4.</param>
/// <param name="bottomid">The listed player's seat; 1 when they have none.</param>
public sealed record ListedMatch(
    string Matchid,
    DateTimeOffset Start,
    string[] Names,
    int bottomid,
    string Team1,
    string Team2,
    string PunkteTeam1,
    string PunkteTeam2)
{
    private const int LongestList = 100;
    private const long SecondsFrom1601To1970 = 11_644_473_600;

    private static readonly string[] SeatKeys = ["P1", "P2", "P3", "P4"];

    /// <summary>Reads the reply as far as it makes sense.</summary>
    public static List<ListedMatch> ReadAll(string reply, string playerId, Func<string, string> nameOf)
    {
        var matches = new List<ListedMatch>();
        try
        {
            foreach (var row in JsonElement.Parse(reply).EnumerateArray().Take(LongestList))
                matches.Add(Read(key => row.GetProperty(key).ToString(), playerId, nameOf));
        }
        catch (Exception failure) when (failure is JsonException or InvalidOperationException or KeyNotFoundException
            or FormatException or OverflowException or ArgumentOutOfRangeException)
        {
            // The rows before the unreadable one are shown.
        }

        return matches;
    }

    private static ListedMatch Read(Func<string, string> field, string playerId, Func<string, string> nameOf)
    {
        var ids = SeatKeys.Select(field).ToList();
        var names = ids.Select(nameOf).ToArray();
        var seat = ids.IndexOf(playerId) + 1;
        var start = DateTimeOffset.FromUnixTimeSeconds(
            long.Parse(field("M"), CultureInfo.InvariantCulture) - SecondsFrom1601To1970);
        string Pair(int first, int second) => $"{names[first - 1]} & {names[second - 1]}";

        // The listed player stands last in their team.
        var (own, other) = seat switch
        {
            1 => (Pair(3, 1), Pair(2, 4)),
            2 => (Pair(4, 2), Pair(1, 3)),
            4 => (Pair(2, 4), Pair(1, 3)),
            _ => (Pair(1, 3), Pair(2, 4)),
        };
        var (ownPoints, otherPoints) = seat is 2 or 4 ? (field("PT2"), field("PT1")) : (field("PT1"), field("PT2"));
        return new ListedMatch(field("M"), start, names, Math.Max(seat, 1), own, other, ownPoints, otherPoints);
    }
}
