using System.Text.Json;
using Varlo.Rules;

namespace Varlo.Server.Tests;

/// <summary>Ranked matches that the app played among bots, as its round logs report them.</summary>
internal static class LegalMatches
{
    private static readonly string[] Played = ["won-by-team-1", "won-by-team-2", "won-by-team-2-again", "won-by-team-2-with-seats-taken"];

    /// <param name="which">
    /// 1 for a match that team 1 won, 2 and 3 for two that team 2 won, 4 for one that team 2 won through outages on
    /// several devices, the computer taking two seats in its last round, with a double win, a grand call and a lost call.
    /// </param>
    public static List<RoundInfo> Play(int which, string matchId)
    {
        var name = $"{typeof(LegalMatches).Namespace}.Matches.Played.{Played[which - 1]}.json";
        using var file = typeof(LegalMatches).Assembly.GetManifestResourceStream(name)!;
        var rounds = JsonSerializer.Deserialize<List<RoundInfo>>(file)!;
        rounds.ForEach(round => round.MatchId = matchId);
        return rounds;
    }
}
