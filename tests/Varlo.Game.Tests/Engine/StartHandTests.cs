using Varlo.Rules;
using Varlo.SelfPlay;

namespace Varlo.Game.Tests.Engine;

public sealed class StartHandTests
{
    /// <summary>
    /// The category table is made by self-play, so the computer must find at the table what self-play gives it: the
    /// hand rated by the cards it was dealt, the round by the cards it starts with.
    /// </summary>
    [Fact]
    public void The_tricks_begin_with_the_hands_that_self_play_gives_the_computer()
    {
        using var table = new BotTable(1, [(SettingKeys.PointsToWin, 10_000)]);
        var live = table[1].Table;
        foreach (var number in new[] { 1, 2 })
        {
            table.RunUntil(() => live.Round.PlayStep == PlaySteps.TrickByTrick && live.Round.RoundNumber == number);
            var selfPlay = RoundDriver.StartOfTricks([.. live.Round.All14Cards], [.. live.Round.ExchangeCards]);

            Assert.Equal(Describe(selfPlay), Describe(live.Round));
            Assert.Equal(
                live.players.Select(seat => CardDeck.WithBombs(live.Round.All14Cards[seat.Index]).AssignCategory()),
                live.players.Select(seat => seat.HandCards.Category));
        }
    }

    private static IEnumerable<string> Describe(VarloRound round) =>
        round.Seats.Players.Select(seat => Describe(seat, round.Category[seat.Index]));

    private static string Describe(Player seat, string roundCategory)
    {
        var hand = seat.HandCards;
        return string.Join(
            " | ",
            roundCategory,
            hand.Category,
            hand.Print(readable: false),
            string.Join(',', hand.Groups),
            hand.ContainsPhoenix,
            hand.Straights.ToIds(),
            hand.Stairs.ToIds(),
            hand.Singles.ToIds(),
            hand.NumberOfCombinations,
            seat.NumberOfCards,
            seat.UnknownCards.Sorted().ToIds());
    }
}
