using Varlo.Rules;
using static Varlo.Ai.Tests.Position;

namespace Varlo.Ai.Tests;

public sealed class PlayTests
{
    [Theory]
    [InlineData("r7 g7 r2 rk", 7, "77")]
    [InlineData("ra ga r2 r5", 14, "A")]
    [InlineData("rk gk bk r2", 13, "K")]
    [InlineData("r9 g9 b9 s9 r2", 9, "9999")]
    [InlineData("r2 g3 r4 r5 r6 r9 gt rj rq rk", 11, "KQJT9")]
    [InlineData("r4 g4 r5 g5 rk", 5, "5544")]
    [InlineData("s3 s4 s5 s6 s7 r7", 7, "7")] // the Seven beside the straight bomb, not one of it
    [InlineData("s3 s4 s5 s6 s7 r7 g8 b9 rt rj", 7, "JT987")] // a straight of the cards that the bomb leaves
    [InlineData("s3 s4 s5 s6 s7 r5 r6 g6 r7 g7 bk", 7, "7766")] // and a stair of them
    [InlineData("s3 s4 s5 s6 s7 gk", 7, "7")] // the wish binds where only the bomb holds its value
    [InlineData("r8 r9 rt rj rq g9 b9 s9", 9, "999")] // the other Nines, since the four would break the straight bomb
    public void A_lead_serves_the_wish(string hand, int wish, string lead) =>
        Assert.Equal(lead, new Position(hand).Lead(wish));

    [Theory]
    [InlineData("r3 g4 r5 r6 r7", 0, "76543")]
    [InlineData("r3 g4 r5 r6 r7", Partner, "7")] // the partner who called must go out first
    [InlineData("r2 g2 b2 s2 r9 g9", Partner, "99")]
    [InlineData("h r4 r8 gj rk", Partner, "H")]
    [InlineData("h r4 r8 gj rk", 0, "4")]
    [InlineData("1 r4 r8 gj rk", 0, "1")]
    [InlineData("ra ga r3", 0, "3")]
    [InlineData("r3 g3 r4 g4 r8 g8 rj gj", 0, "4433")]
    [InlineData("r3 g3 b3 r8 g8 rj gj rk gk", 0, "88333")]
    [InlineData("r3 r4 r5 r6 r7 g9 b9 gj bj ga", 0, "99")] // the bomb stays aside
    [InlineData("r2 r3 r4 r5 r6 g9 bt gj bq sk h", 0, "KQJT9")] // and is no ordinary straight
    [InlineData("r5 g5 b5 s5 r6 g6 r7 g7 h", 0, "7766")] // nor part of a stair
    public void A_lead_follows_the_rules_in_their_order(string hand, int caller, string lead) =>
        Assert.Equal(lead, new Position(hand).CalledBy(caller).Lead());

    [Fact]
    public void Every_lead_is_a_combination_even_from_hands_that_the_partition_misreads()
    {
        var random = new Random(3);
        Card[] crowded = [.. CardFunctions.allCards.Where(card => card.Value is < 9 or > CardValue.Ace)];
        for (var i = 0; i < 30_000; i++)
        {
            random.Shuffle(crowded);
            var hand = CardFunctions.toCardNames(crowded.Take(random.Next(1, 15)));
            var position = new Position(hand).CalledBy(random.Next(5)).Holding(Left, random.Next(1, 9))
                .Holding(Right, random.Next(1, 9));
            var lead = position.Ki.findInitialDraw(position.Me, 0, out _);
            Assert.True(lead.IsValidCombination(out _, out _), hand);
            Assert.True(position.Me.HandCards.Cards.Count(lead.Contains) == lead.Count, hand);
        }
    }

    [Theory]
    [InlineData("r3 r8 gq r5 g5 rk", Left, 10, "r6", "8")]
    [InlineData("r3 r8 gq r5 g5 rk", Partner, 10, "r6", "8")]
    [InlineData("r3 r8 gq r5 g5 rk", Partner, 10, "r9", "")] // no high card is spent on the partner
    [InlineData("r3 r8 gq r5 g5 rk", Left, -1, "r9", "")] // the lead comes this way for nothing
    [InlineData("r3 r8 gq r5 g5 rk", Right, -1, "r2", "")]
    [InlineData("d r2 r4 g6 r8", Left, 10, "r9", "")]
    [InlineData("d r2 r4 g6 r8", Left, 10, "p", "2")]
    [InlineData("r5 g5 r9 g9 r2 rq rk", Left, 10, "r4 g4", "55")]
    [InlineData("r2 g2 b2 s2 r4 g6 r8", Left, 10, "ra", "")] // too early for the bomb
    [InlineData("r2 g2 b2 s2 r4", Left, 10, "ra", "2222")]
    public void A_reply_weighs_who_owns_the_trick(string hand, int owner, int ownerHolds, string trick, string reply) =>
        Assert.Equal(reply, new Position(hand).Holding(owner, ownerHolds).LedBy(owner, trick).Reply());

    // Hands that hold a bomb beside cards of the same values. The unseen cards are all low where a rule asks
    // whether a high card can still be beaten.
    private const string LowUnseen = "b2 s2 b3 s3 b4 s4";

    [Theory]
    [InlineData("r9 rt rj rq rk gk bk r2 g2 g6 b6 g8 b8", Left, 10, LowUnseen, "r5", "gk")] // a King of the pair
    [InlineData("r9 rt rj rq rk ra g8", Partner, 10, LowUnseen, "r3", "g8")] // the Ace would leave a plain straight
    [InlineData("r4 r5 r6 r7 r8 gk g2", Partner, 0, "", "r3", "gk")] // taking over from a partner who is out
    [InlineData("b9 bt bj bq bk gk", Left, 10, LowUnseen, "r5", "gk")] // going out with the King beside the bomb
    [InlineData("r9 rt rj rq rk ga", Left, 10, LowUnseen, "b3 g4 b5 g6 b7 g8", "ga rk rq rj rt r9")] // or all at once
    public void A_reply_leaves_the_bombs_whole(
        string hand, int owner, int ownerHolds, string unseen, string trick, string reply) =>
        Assert.Equal(reply, ReplyCards(new Position(hand).LedBy(owner, trick).Holding(owner, ownerHolds), unseen));

    [Theory]
    [InlineData("r9 rt rj rq rk ra gk g3", Right, "", "r5", "gk")] // the highest card beside the bomb
    [InlineData("r9 rt rj rq rk ra gk g3", Partner, LowUnseen, "r5", "gk")] // the highest that nothing beats
    [InlineData("r9 rt rj rq rk ra gk h", Right, LowUnseen, "r5", "gk")] // and wins the lead for the Dog
    [InlineData("d p r7 h", Right, "", "r5", "d")] // with the Dragon, not the Phoenix that comes second
    [InlineData("p ra r7 r3", Partner, LowUnseen, "r5", "ra")] // and shielding a partner, with the Ace behind it
    [InlineData("r9 g9 b9 s9 r6 g6 r3", 0, "", "r5 g5", "r6 g6")] // the highest pair
    public void A_seat_about_to_go_out_is_blocked_without_breaking_a_bomb(
        string hand, int caller, string unseen, string trick, string reply)
    {
        var position = new Position(hand).CalledBy(caller).LedBy(Left, trick).Holding(Right, Cards(trick).Count);
        Assert.Equal(reply, ReplyCards(position, unseen));
    }

    private static string ReplyCards(Position position, string unseen) =>
        (unseen.Length > 0 ? position.Unseen(unseen) : position).ReplyCards();

    [Theory]
    [InlineData("r5 g5 b5 s5 rk", 5, "5555")]
    [InlineData("rq gq bq sq rk", 12, "Q")]
    public void A_low_four_of_a_kind_serves_the_wish_whole(string hand, int wish, string reply)
    {
        var position = new Position(hand).LedBy(Left, "1");
        position.Round.MahjongRequest = wish;
        Assert.Equal(reply, position.Reply());
    }

    [Fact]
    public void A_wish_is_served_beside_a_straight_bomb_where_the_hand_can()
    {
        var position = new Position("s3 s4 s5 s6 s7 r7 gq bk r2").LedBy(Left, "1");
        position.Round.MahjongRequest = 7;
        Assert.Equal("r7", position.ReplyCards());
    }

    [Theory]
    [InlineData(false, "K")]
    [InlineData(true, "")]
    public void A_caller_about_to_go_out_is_blocked_with_the_highest_single_but_not_out_of_turn(
        bool bombsOnly, string reply) =>
        Assert.Equal(reply, new Position("r2 g2 b2 s2 r7 rk").CalledBy(Right).Holding(Right, 1).LedBy(Left, "r5")
            .Reply(bombsOnly));

    [Fact]
    public void A_bomb_too_low_for_the_trick_is_replaced_by_one_that_beats_it()
    {
        var position = new Position("r2 r3 r4 r5 r6 gt gj gq gk ga").LedBy(Left, "b5 b6 b7 b8 b9");
        position.Me.SetFlag(Flag.LastTwoPlayers);
        List<string> warnings = [];
        position.Ki.Warned += warnings.Add;

        Assert.Equal("AKQJT", position.Reply(bombsOnly: true));
        Assert.Equal(
            ["KI.decideDraw returns invalid combo '65432' to overtrump '98765'. Replace by 'AKQJT'"], warnings);
    }

    [Fact]
    public void A_seat_asked_to_bomb_its_own_trick_still_gives_the_dragon_to_an_opponent()
    {
        var position = new Position("r2 g2 b2 s2").CalledBy(Left).LedBy(1, "d").Holding(1, 2);
        position.Reply(bombsOnly: true);
        Assert.Equal(Right, position.Ki.setDragonRecipient(1));
    }
}
