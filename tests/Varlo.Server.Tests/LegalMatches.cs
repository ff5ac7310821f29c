using System.Text.Json;
using Varlo.Rules;

namespace Varlo.Server.Tests;

/// <summary>Ranked matches that the app played among bots, as its round logs report them.</summary>
internal static class LegalMatches
{
    private static readonly string[] Played = ["won-by-team-1", "won-by-team-2", "won-by-team-2-again"];

    /// <param name="which">1 for a match that team 1 won, 2 and 3 for two that team 2 won.</param>
    public static List<RoundInfo> Play(int which, string matchId)
    {
        var name = $"{typeof(LegalMatches).Namespace}.Matches.Played.{Played[which - 1]}.json";
        using var file = typeof(LegalMatches).Assembly.GetManifestResourceStream(name)!;
        var rounds = JsonSerializer.Deserialize<List<RoundInfo>>(file)!;
        rounds.ForEach(round => round.MatchId = matchId);
        return rounds;
    }
}
