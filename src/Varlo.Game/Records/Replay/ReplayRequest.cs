using System.Globalization;

namespace Varlo.Game.Records;

/// <summary>
/// The stored "ReplayGameId": where a match is to be found, its id, and a round from 1 (0 for none yet).
/// </summary>
public sealed record ReplayRequest(string Source, string MatchId, int Round = 0)
{
    /// <summary>The match has been loaded and lies in the stored settings.</summary>
    public const string FromSettings = "MatchInfo";
    public const string FromServer = "Server";
    public const string FromHistory = "DB";

    public static ReplayRequest? Parse(string text) =>
        text.Split(';') is [var source, var matchId, var number]
        && int.TryParse(number, CultureInfo.InvariantCulture, out var round)
            ? new ReplayRequest(source, matchId, round)
            : null;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Source};{MatchId};{Round}");
}
