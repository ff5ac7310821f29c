using System.Text.Json;
using Microsoft.Extensions.Logging;
using Varlo.Game.Messaging;
using Varlo.Rules;

namespace Varlo.Game.Engine;

/// <summary>Tests of the computer player that stored settings switch on in the developer build.</summary>
public sealed class DeveloperModes(
    LiveTable table, CommandSender sender, SeatAddressing seats, MatchEnd matchEnd, ILogger console)
{
    private const string TestHand = "XWVSOIDzyronlk";
    private const string TestTrick = "jigfc";

    /// <summary>Writes to the console what seat 2 answers to a low full house while the King is wished for.</summary>
    public void AnalyzeAI_Draw()
    {
        var (player, trick) = (table.Seats[2], table.Trick);
        (player.HandCards, player.Role) = (new CardDeck(TestHand), Role.Winner);
        table.Round.Type = VarloRoundType.KI_Tester;
        trick.Reset();
        trick.Challenge = CardFunctions.cardIdsToList(TestTrick).Sorted();
        trick.CardsOnTable.AddRange(trick.Challenge);
        trick.Combination = trick.Challenge.GetCombination(out var value);
        (trick.CombinationValue, trick.Owner, trick.CurrentPlayer) = (value, table.Seats[3], player);

        var draws = player.HandCards.GetAllPossibleDraws(trick.Challenge, value, CardValue.King, out var mandatory);
        var answer = table.KI.decideDraw(draws, player, mandatory).Sorted().ToSingle();

        // The answer is the whole point of the test, so it is written where the console shows it as shipped.
        console.LogWarning("KI Test: {Cards}", answer);
    }

    public void UseKI_Tester()
    {
        table.Round.Type = VarloRoundType.KI_Tester;
        foreach (var player in table.players)
            player.IsAI = true;
        if (!seats.IsMaster)
            return;
        table.Match.PointsTeam1 = table.bothTeams[0].TeamPoints;
        table.Match.PointsTeam2 = table.bothTeams[1].TeamPoints;
        sender.CallAll(Commands.SkiptoGameOver, JsonSerializer.Serialize(table.Match));
    }

    public Task SkiptoGameOver(string matchJson)
    {
        var sent = JsonSerializer.Deserialize<Match>(matchJson) ?? throw new JsonException("No match was sent.");
        var match = table.Match;
        (match.MatchId, match.PointsTeam1, match.PointsTeam2) = (sent.MatchId, sent.PointsTeam1, sent.PointsTeam2);
        (match.PlayerStatistic, match.PlayerNames) = (sent.PlayerStatistic, sent.PlayerNames);
        (match.MyPlayerId, match.RoundLogs) = (sent.MyPlayerId, sent.RoundLogs);
        return matchEnd.DisplayAndStoreResults();
    }
}
