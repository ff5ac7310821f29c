/*
 * Pins how a card is found by its one-character id or its short name, with the color, value and
 * points that belong to it, and how lists of cards are read from text and printed again. Text goes
 * through CardDeck or Generate, and CardFunctions does the lookups. The two deal tests pass a
 * seeded Random to the shuffle, so a failure repeats from run to run.
 */
using static Varlo.Rules.Tests.Given;

namespace Varlo.Rules.Tests;

public sealed class CardTests
{
    [Theory]
    [InlineData('4', "ra", 'R', 14, 0)]
    [InlineData('1', "sa", 'S', 14, 0)]
    [InlineData('J', "bt", 'B', 10, 10)]
    [InlineData('q', "g5", 'G', 5, 5)]
    [InlineData('6', "d", 'O', 20, 25)]
    [InlineData('5', "p", 'O', 17, -25)]
    [InlineData('b', "1", 'O', 1, 0)]
    [InlineData('a', "h", 'O', -2, 0)]
    public void An_id_fixes_the_card(char id, string name, char color, int value, int points)
    {
        var card = CardFunctions.getCard[id];
        Assert.Equal((name, color, value, points), (card.Name, card.Color, card.Value, card.CardPoints));
        Assert.Same(card, CardFunctions.findCardByName(name));
    }

    [Fact]
    public void Card_lists_are_read_and_printed_as_ids_names_and_ranks()
    {
        var cards = new List<Card>().Generate("h r2 d  zz sa 1", sort: true);
        Assert.Equal("d sa r2 1 h", CardFunctions.toCardNames(cards));
        Assert.Equal(cards, new List<Card>().Generate(cards.ToIds(), sort: false));
        Assert.Equal("[AAAA]K", CardFunctions.toReadable("[4321]X"));
        Assert.Equal("[AAAA]DP", Cards("p ra ga d ba sa").Print(readable: true, markBomb: true, sort: false));
    }

    [Theory]
    [InlineData("[4321]65", "[4321]65")]
    [InlineData("654321", "654321")] // ids bring only the bombs they mark
    [InlineData("RA ga ba sa p d", "[4321]65")]
    [InlineData("", "")]
    public void A_hand_is_read_from_its_text(string text, string printed) =>
        Assert.Equal(printed, new CardDeck(text).Print(readable: false));

    [Theory]
    [InlineData("65?")]
    [InlineData("[432165")]
    [InlineData("ra zz")]
    public void A_text_that_names_no_card_is_quoted_in_the_error(string text) =>
        Assert.Contains(text, Assert.Throws<FormatException>(() => new CardDeck(text)).Message);

    [Fact]
    public void A_deal_hands_out_every_card_once_eight_and_then_six_to_a_seat()
    {
        var players = Round().Seats.Players;
        (players[0].Bonus, players[1].Bonus) = (4, 99);
        // The deal comes back in eight parts: 0 to 3 are the seats' first eight cards, 4 to 7 the
        // six that follow, and 4 * 8 + 4 * 6 = 56. Bonuses of 4 and 99 lie outside the 0 to 3
        // tried below and still must not lose or double a card.
        var deal = CardFunctions.shuffle(players, new Random(1));
        Assert.Equal([8, 8, 8, 8, 6, 6, 6, 6], deal.Select(part => part.Count));
        Assert.Equal(CardFunctions.allCards, deal.SelectMany(part => part).Sorted());
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    [InlineData(2, false, true)]
    [InlineData(3, true, true)]
    public void The_luck_bonus_favours_only_its_own_cards(int bonus, bool favoursDragon, bool favoursAces)
    {
        const int deals = 4000;
        var (players, random) = (Round().Seats.Players, new Random(7));
        players[0].Bonus = bonus;
        var dealt = Enumerable.Range(0, deals).Select(_ => CardFunctions.shuffle(players, random))
            .SelectMany(deal => deal[0].Concat(deal[4])).CountBy(card => card.Name).ToDictionary();

        // A seat gets 14 of the 56 cards, so without favour a card lands there in a quarter of the
        // deals, about 1,000 of 4,000. The threshold of 1,200 is far enough above that to rule out
        // chance.
        bool IsFavoured(string name) => dealt[name] > 0.3 * deals;
        Assert.Equal((favoursDragon, favoursAces, false), (IsFavoured("d"), IsFavoured("sa"), IsFavoured("rk")));
    }
}
