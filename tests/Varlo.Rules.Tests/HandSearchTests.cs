/*
 * Checks what a hand can do: its longest run and stair, the plays that may legally follow a given
 * code and value, the effect of a wish, the category string and the suggested lead. Each case
 * builds a CardDeck with its bombs already found, calls one search and compares the rank letters
 * of the result. The last tests change a deck by removing and adding cards, and then search it
 * again to show that its bombs and plays follow the cards.
 */
using static Varlo.Rules.Tests.Given;

namespace Varlo.Rules.Tests;

public sealed class HandSearchTests
{
    /// <summary>
    /// The red cards 2 to 7 form a six-card bomb that holds two of five cards, and r7 also belongs
    /// to the four sevens. The four bombs overlap, and the searches must still list each of them.
    /// </summary>
    private const string FlushAndSevens = "r2 r3 r4 r5 r6 r7 g7 b7 s7 p 1 h d sk";

    [Theory]
    [InlineData("r3 g4 r5 r6 r7 r9 p", "34567")] // one value beyond the gap is not worth the Phoenix
    [InlineData("r3 g4 r5 r6 r7 r9 gt p", "34567P9T")]
    [InlineData("r3 g4 r5 r6 g8 p", "3456P")]
    [InlineData("r2 g3 r5 r6 r7 p", "23P567")]
    [InlineData("r2 g3 r5 r6 r7", "")]
    [InlineData("r3 g4 r5 r6 g8 r9 rt rj gq p", "89TJQ")]
    public void The_longest_straight_spends_the_phoenix_only_where_it_pays(string hand, string straight) =>
        Assert.Equal(straight, Hand(hand).FindMaxStraight(5, 0, comboFlags.includeAces).ToSingle());

    [Theory]
    [InlineData("r3 g3 r4 g4 r7 g7 r8 g8 r9 g9", "778899")]
    [InlineData("r5 g5 r6 p", "")]
    [InlineData("r5 r6 g6 r7 g7 p", "6677")]
    [InlineData("r5 g5 r6 g6 r7 p", "5566")]
    [InlineData("r5 g5 r6 r7 g7 r8 g8 p", "556P7788")]
    [InlineData("1 p r2 g2 r3 g3", "2233")]
    [InlineData("rk gk ra ga", "")]
    [InlineData("rk gk ra ga p", "KKAA")]
    public void The_longest_stair_spends_the_phoenix_only_inside(string hand, string stair) =>
        Assert.Equal(stair, Hand(hand).FindMaxStair(2, 0, comboFlags.excludeAces).ToSingle());

    /// <summary>
    /// Plays of equal strength are not repeated: 55 and 99 stand for their values, and the Phoenix
    /// makes a pair only with the lone King. The wish argument is 0 here, which leaves the list
    /// unfiltered.
    /// </summary>
    [Theory]
    [InlineData(FlushAndSevens, "1", 13, "P D 7777 65432 76543 765432")]
    [InlineData(FlushAndSevens, "B4", 5, "7777 23456 34567 234567")]
    [InlineData(FlushAndSevens, "B5", 2, "34567 234567")]
    [InlineData(FlushAndSevens, "B6", 2, "")]
    [InlineData("r5 g5 r9 g9 rk p r3", "2", 4, "55 99 KP")]
    [InlineData("r5 g5 b5 r9 g9 rk p", "F", 0, "99555 P9555 PK555 P9955")]
    [InlineData("r3 g4 r5 g6 r7 g8 r9 p", "S5", 2, "76543 87654 98765 P9876")]
    [InlineData("r3 g4 r5 r6 g8 r9 rt rj gq p", "S5", 1, "P6543 P8654 P9865 PT986 QJT98 PQJT9")]
    [InlineData("rj gq rk ra p", "S5", 9, "PAKQJ")]
    [InlineData("rj gq rk ra p", "S5", 10, "")]
    [InlineData("r5 r6 g6 r7 g7 p", "T2", 2, "P665 7766")]
    [InlineData("r2 r3 r4 r5 r6 gt gj gq gk ga r8 g8 b8 s8", "B4", 2, "8888 TJQKA 23456")]
    [InlineData("r2 r3 r4 r5 r6 r9 rt rj rq rk", "B5", 5, "9TJQK")]
    public void Legal_plays_are_listed_weakest_first_with_the_bombs_last(
        string hand, string code, int value, string plays) =>
        Assert.Equal(plays, Ranks(Hand(hand).GetAllPossibleDraws(code, value, 0, out _)));

    /// <summary>
    /// A wish binds only if a legal play can serve it. Wish 3 over a pair of fours fails, because 3
    /// with the Phoenix is too low, so the full list stays and the flag is false. Bombs remain
    /// listed even without the wished card, as 2222 does beside the 9.
    /// </summary>
    [Theory]
    [InlineData("r5 g5 rk p r3", "2", 4, 13, "KP", true)]
    [InlineData("r5 g5 rk p r3", "2", 4, 3, "55 KP", false)]
    [InlineData("r9 ra r2 g2 b2 s2", "1", 4, 9, "9 2222", true)]
    [InlineData("r3 g4 r5 r6 g8 r9 rt rj gq p", "S5", 1, 3, "P6543", true)]
    public void A_wish_that_can_be_served_leaves_only_such_plays_and_bombs(
        string hand, string code, int value, int wish, string plays, bool mandatory) =>
        Assert.Equal(
            (plays, mandatory), (Ranks(Hand(hand).GetAllPossibleDraws(code, value, wish, out var forced)), forced));

    [Fact]
    public void Against_a_phoenix_the_callers_value_counts()
    {
        // GetCombination gives a lone Phoenix the value 1, which would let the 5 through. The 10
        // passed in decides instead, so only the Jack is high enough.
        Assert.Equal("J", Ranks(Hand("r5 rj").GetAllPossibleDraws(Cards("p"), 10, 0, out _)));
        // A Two and a Three form no combination, so there is nothing that could be beaten and the
        // list is empty.
        Assert.Empty(Hand("r5 rj").GetAllPossibleDraws(Cards("r2 r3"), 2, 0, out _));
    }

    /// <summary>
    /// The ten digits add up to the 14 cards of the hand, because a card is counted in one place
    /// even where combinations overlap, as with r7. Whether Aces are included changes how the same
    /// hand is divided.
    /// </summary>
    [Theory]
    [InlineData(FlushAndSevens, comboFlags.excludeAces, "6003002102", 7)]
    [InlineData("r3 g3 r4 g4 r5 g5 b6 r8 g9 rt gj rq gk ra", comboFlags.excludeAces, "0660001010", 4)]
    [InlineData("r3 g3 r4 g4 r5 g5 b6 r8 g9 rt gj rq gk ra", comboFlags.includeAces, "0760000010", 3)]
    [InlineData("r2 g2 b2 rt gt bt r9 g9 ra ga p d 1 h", comboFlags.excludeAces, "0006204002", 8)]
    [InlineData("r2 g2 b2 rt gt bt r9 g9 ra ga p d 1 h", comboFlags.includeAces, "0006402002", 6)]
    public void A_category_counts_the_cards_by_the_combinations_they_fall_into(
        string hand, comboFlags aces, string category, int combinations) =>
        Assert.Equal(
            (category, combinations), (Hand(hand).AssignCategory(out _, out _, out _, out var found, aces), found));

    /// <summary>
    /// At equal size the lower play wins, so 23456 is preferred to 9TJQK. A foursome is passed over
    /// for 999 although it has more cards, and is suggested only when nothing but bombs is left.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("r3 g8 rk", "3")]
    [InlineData("r3 g8 r8 rk gk", "88")]
    [InlineData("r3 g3 b3 rk gk", "KK333")]
    [InlineData("r3 g4 r5 r6 r7 rk gk rq gq", "34567")]
    [InlineData("r2 g3 r4 r5 r6 r9 gt rj rq rk", "23456")]
    [InlineData("r2 g2 b2 s2 r9 g9 b9", "999")]
    [InlineData("r2 g2 b2 s2 r9 g9 b9 s9", "2222")]
    public void The_tip_sheds_the_most_cards_and_spares_the_bombs(string hand, string tip) =>
        Assert.Equal(tip, Hand(hand).FindCombinationWithMostCards().ToSingle());

    [Theory]
    [InlineData("r3 r4 r5 r6 r7 r8 g9", "r8", "34567")]
    [InlineData("r3 r4 r5 r6 r7 g9 b9", "r5", "")]
    [InlineData("r9 g9 b9 s9 r2", "s9", "")]
    [InlineData("r9 g9 b9 s9 r2", "r2", "9999")]
    public void A_hand_that_loses_a_card_knows_its_bombs_anew(string hand, string removed, string bombs)
    {
        var deck = Hand(hand);
        deck.RemoveCard(Cards(removed)[0]);
        Assert.Equal(bombs, deck.Bombs.ToSingle());
        // None of these hands holds the Phoenix or the Dragon, so only a bomb can beat a single
        // Ace. The search must agree with the Bombs list after the removal.
        Assert.Equal(bombs.Length > 0, deck.GetAllPossibleDraws("1", 14, 0, out _).Count > 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hand_that_gets_its_cards_back_plays_as_before(bool oneByOne)
    {
        var deck = Hand("r5 g5 r9 rk p r3");
        // Read before the removal, because the deck itself is changed. The pair KP needs both of
        // the taken cards, so it reappears only if both came back.
        var before = Ranks(deck.GetAllPossibleDraws("2", 4, 0, out _));
        List<Card> taken = Cards("p rk");

        deck.RemoveCards(taken);
        if (oneByOne)
            taken.ForEach(deck.AddCard);
        else
            deck.AddCards(taken);
        deck.SortCards();

        Assert.Equal(before, Ranks(deck.GetAllPossibleDraws("2", 4, 0, out _)));
    }
}
