/*
 * Tests what the action buttons do with the cards raised in the hand: playing, passing, tips,
 * bombs, wishes and calls. Most tests let OwnTurn set up a hand, a play to beat and an open
 * question, then tap as a player would. The outcome is read from the question being open or
 * closed, the stored response, the tooltip and the requests that TestScreen has noted.
 */
using System.Numerics;
using Varlo.Game.Table;
using Varlo.Rules;
using static Varlo.Game.Tests.Table.TestScreen;

namespace Varlo.Game.Tests.Table;

public sealed class PlayingTests
{
    private const string Hand = "r2 g3 b3 s5 r7 g7 b9 sj rq gq bk sa p d";

    [Fact]
    public void The_play_button_follows_the_selection_and_lays_it_down()
    {
        using var table = OwnTurn(Hand, "r4 g4", ButtonSteps.CanDraw);

        // A single r7 cannot answer a pair of Fours, so the button goes off. The second tap lowers
        // it again, and with nothing raised the button offers "Select" instead.
        table.Tap("r7");
        Assert.False(table.Buttons.Play.Interactable);
        table.Tap("r7");
        Assert.Equal(("Select", true), (table.Buttons.Play.Text, table.Buttons.Play.Interactable));
        table.Tap("r7 g7");
        table.Tap(table.Buttons.Play);

        Assert.False(table.IsAsked);
        Assert.Equal(Cards("r7 g7").Sorted(), table.Table.UserResponse.SelectedCards);
        Assert.StartsWith("lay", Assert.Single(table.Requests), StringComparison.Ordinal);
    }

    [Fact]
    public void A_double_tap_on_the_felt_raises_the_lowest_reply_and_the_next_one_lowers_it()
    {
        using var table = OwnTurn(Hand, "s8", ButtonSteps.CanDraw);
        void DoubleTap()
        {
            // No time runs between the two clicks, so they count as one double tap; TestScreen.Tap
            // would pause too long after the first. The lowest single card above s8 in this hand
            // is b9.
            table.App.Device.Stage.Input.Click(new Vector2(500, 860));
            table.App.Device.Stage.Input.Click(new Vector2(500, 860));
            table.App.Run(1000);
        }

        DoubleTap();
        Assert.Equal(Cards("b9"), table.Screen.Selection.Cards);
        Assert.Equal((ButtonTags.Play, true), (table.Buttons.Play.Tag, table.Buttons.Play.Interactable));
        DoubleTap();
        Assert.Empty(table.Screen.Selection.Cards);
    }

    /// <summary>
    /// Without a wish (0) the five-card straight 7 6 5 4 3 is preferred to the pair. A wish for 9
    /// rules it out, as it holds no Nine, and the pair of Nines is raised instead.
    /// </summary>
    [Theory]
    [InlineData(0, "76543")]
    [InlineData(9, "99")]
    public void The_tip_for_a_lead_is_the_longest_combination_unless_the_wish_forbids_it(int wish, string tip)
    {
        using var table = OwnTurn("g3 b4 s5 r6 s7 r9 g9", "", ButtonSteps.InitialDraw);
        table.Round.MahjongRequest = wish;

        table.Tap(table.Buttons.Play);

        Assert.Equal(tip, table.Screen.Selection.Cards.ToSingle());
    }

    [Fact]
    public void A_card_raised_while_the_play_waits_for_moving_cards_is_checked_too()
    {
        using var table = OwnTurn(Hand, "s8", ButtonSteps.CanDraw);
        table.Tap("b9");
        // Not awaited, so these cards are still moving when Play is tapped. The play has to wait,
        // which leaves time to raise r2 beside b9.
        _ = table.Screen.Motion.RemoveCardsFromTable([Card.Dog], TableObjects.WonCards(TablePosition.Left));

        table.Tap(table.Buttons.Play);
        table.Tap("r2");
        table.App.Run(1000);
        // b9 and r2 together are no valid play, so the check after the wait must refuse them and
        // keep the question open. With r2 lowered again, b9 goes out alone.
        Assert.True(table.IsAsked);
        Assert.Empty(table.Requests);

        table.Tap("r2");
        table.Tap(table.Buttons.Play);
        Assert.Equal(["lay b9"], table.Requests);
    }

    /// <summary>
    /// The third and the last case have the same hand and the same bomb of Fives: it is refused as
    /// a lead, but accepted over s4 although r7 could have been played.
    /// </summary>
    [Theory]
    [InlineData("", "r7 s5", "s5", false)]
    [InlineData("", "r8 s5", "s5", true)] // the wished rank is not in the hand
    [InlineData("", "r7 s5 r5 g5 b5", "s5 r5 g5 b5", false)] // a led bomb must serve the wish too
    [InlineData("s4", "r7 s9", "s9", false)]
    [InlineData("s8", "r7 s9", "s9", true)] // the Seven would not beat the trick
    [InlineData("s4", "r7 s5 r5 g5 b5", "s5 r5 g5 b5", true)]
    public void A_wish_for_sevens_binds_whoever_can_serve_it(string toBeat, string hand, string play, bool accepted)
    {
        using var table = OwnTurn(hand, toBeat, ButtonSteps.MahjongDraw);
        table.Round.MahjongRequest = 7;

        table.Tap(play);
        table.Tap(table.Buttons.Play);

        Assert.Equal(!accepted, table.IsAsked);
        Assert.Equal(
            accepted ? null : "You have to fulfill the Mahjong request '7'", table.Screen.Tooltips.Current?.Content);
    }

    /// <summary>
    /// Each hand holds more than one bomb, so the cases fix which one goes out. Over sa, two fours
    /// of a kind give 9999 but three give 3333; over four Queens only KKKK is high enough. A
    /// one-coloured straight counts as a bomb and ranks by its top card, so 65432 cannot beat the
    /// straight up to 7.
    /// </summary>
    [Theory]
    [InlineData("r3 g3 b3 s3 r9 g9 b9 s9", "sa", "9999")]
    [InlineData("r2 r3 r4 r5 r6 gk rk bk sk", "sa", "65432")]
    [InlineData("r2 r3 r4 r5 r6 g8 g9 gt gj gq", "sa", "QJT98")]
    [InlineData("r2 r3 r4 r5 r6 g8 g9 gt gj gq", "b3 b4 b5 b6 b7", "QJT98")]
    [InlineData("r3 g3 b3 s3 r9 g9 b9 s9 rk gk bk sk", "sa", "3333")]
    [InlineData("r3 g3 b3 s3 r9 g9 b9 s9 rk gk bk sk", "rq gq bq sq", "KKKK")]
    public void The_bomb_button_plays_a_bomb_that_beats_the_trick(string hand, string toBeat, string bomb)
    {
        using var table = OwnTurn(hand, toBeat, ButtonSteps.CanDraw);

        table.Tap(table.Screen.View.Bar.Bomb);

        // One tap on the bomb button is the whole answer; no card is raised first and Play is not
        // needed.
        Assert.False(table.IsAsked);
        Assert.Equal(bomb, table.Table.UserResponse.SelectedCards.ToSingle());
    }

    [Fact]
    public void A_refused_bomb_leaves_the_pass_and_one_out_of_turn_asks_the_table()
    {
        using var table = OwnTurn("r3 g3 b3 s3 r5", "rq gq bq sq", ButtonSteps.CanDraw);
        table.Tap(table.Screen.View.Bar.Bomb);
        Assert.Equal("Bomb '3333' is not higher than 'QQQQ'", table.Screen.Tooltips.Current?.Content);
        // The refusal must leave the question open, or this pass would not be taken.
        table.Tap(table.Buttons.Pass);
        Assert.True(table.Table.UserResponse.Pass);

        // With seat 3 to play there is no question to answer, so the same button sends a request
        // to the table instead of laying cards.
        table.Trick("sa", turn: 3);
        table.Tap(table.Screen.View.Bar.Bomb);
        Assert.Equal(["bomb"], table.Requests);
    }

    [Fact]
    public void A_play_that_meets_a_request_to_bomb_stays_in_the_hand()
    {
        using var table = OwnTurn(Hand, "s8", ButtonSteps.CanDraw);
        (table.Round.PlayStep, table.Round.BomberId) = (PlaySteps.BombInterrupt, 3);

        table.Tap("b9");
        table.Tap(table.Buttons.Play);

        Assert.False(table.IsAsked);
        Assert.Empty(table.Requests);
    }

    [Fact]
    public void A_pass_that_comes_before_its_question_is_offered_again()
    {
        using var table = new TestScreen("r2");
        table.Trick("sa");
        // Only the buttons are set here, not the wait flag, so no question is open and the pass
        // must not be stored as an answer.
        table.Buttons.SetButtons(ButtonSteps.NoDraw);
        table.Tap(table.Buttons.Pass);
        Assert.False(table.Table.UserResponse.Pass);

        // The flag alone opens the question. The buttons are not set again, so Pass has to be
        // usable once more by itself.
        table.Round.setWaitFlag(WaitFor.UserInput);
        table.App.Run();
        table.Tap(table.Buttons.Pass);

        Assert.False(table.IsAsked);
    }

    [Fact]
    public void The_small_call_needs_a_long_press_and_ends_with_the_first_card_however_it_was_played()
    {
        using var table = new TestScreen(Hand);
        table.Buttons.SetButtons(ButtonSteps.Exchange);
        table.Trick("s8", turn: 3);

        table.Tap(table.Buttons.Varlo);
        Assert.Empty(table.Requests);
        table.Hold(table.Buttons.Varlo);
        Assert.Equal(["call"], table.Requests);

        table.Buttons.SetButtons(ButtonSteps.Exchange);
        // The card leaves the hand without a tap on the screen. With 13 cards left the call is
        // over, and the button must notice that by itself.
        table.Table.me.HandCards.RemoveCard(Card.Dragon);
        table.App.Run(100);
        Assert.False(table.Buttons.Varlo.Interactable);
    }

    [Theory]
    [InlineData(Bets.None, false)]
    [InlineData(Bets.GrandVarlo, true)]
    public void The_grand_call_is_refused_once_the_partner_has_made_it(string partnersBet, bool refused)
    {
        // players[2] is the partner, in seat 3. Holding the button closes the question in both
        // cases; a call already made by the partner turns the answer into a pass.
        using var table = new TestScreen(Hand);
        (table.Round.PlayStep, table.Table.players[2].Bet) = (PlaySteps.First8Cards, partnersBet);
        table.Ask(ButtonSteps.GrandVarlo);

        table.Hold(table.Buttons.Varlo);

        Assert.Equal((false, refused), (table.IsAsked, table.Table.UserResponse.Pass));
    }

    [Fact]
    public void The_tally_of_no_proposals_is_zero_percent()
    {
        using var table = OwnTurn(Hand, "s8", ButtonSteps.KiDecision);

        table.Tap(table.Buttons.Pass);
        // With both counts at zero the share would be 0 divided by 0, which must show as 0.0%.
        Assert.Equal("Good 0, Wrong 0 - 0.0%", table.Screen.Tooltips.Current?.Content);
        table.App.Run(3000);

        Assert.Equal(["exit to MainMenu"], table.Requests);
    }

    /// <summary>
    /// Puts the play to beat on the table before the question opens, so the buttons are set for the
    /// right trick. An empty toBeat means that the player leads. The caller disposes the table.
    /// </summary>
    private static TestScreen OwnTurn(string hand, string toBeat, string step)
    {
        var table = new TestScreen(hand);
        table.Trick(toBeat);
        table.Ask(step);
        return table;
    }
}
