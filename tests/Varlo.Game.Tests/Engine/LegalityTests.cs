/*
 * Sends commands from one seat of a bot table past the checks of its screen, and looks at what all
 * the devices make of them. All but the push test start from the known hands and reach the moment
 * of the breach by ordinary plays. AssertNotBelieved then expects a table that is unchanged and
 * still waiting, AssertDealtAgain a round that is discarded and dealt afresh.
 */
using Varlo.Game.Messaging;
using Varlo.Rules;

namespace Varlo.Game.Tests.Engine;

/// <summary>
/// One device sends what its screen would never allow. No device applies it: a move that is not the seat's to make is
/// not believed, and the table waits on for a real one; any other breach deals the round again.
/// </summary>
public class LegalityTests
{
    [Theory]
    [InlineData(1, "g2")] // not its turn
    [InlineData(2, "")] // a lead cannot be passed
    [InlineData(2, "d")] // not its card
    [InlineData(2, "r2 r3")] // no combination
    [InlineData(2, "r2 r2")] // no pair either
    public void An_illegal_lead_is_played_by_no_device_and_the_leader_is_still_to_play(int seat, string cards)
    {
        using var table = BotTable.WithKnownHands();
        table.Send(seat, Commands.GetDraw, BotTable.Cards(cards).ToIds());
        AssertNotBelieved(table, plays: 0);

        // The real lead still goes through after the refused one, which shows that the table has
        // not stalled.
        table.Play(2, "1");
        table.RunUntilAll(live => live.Trick.Participants.Length == 1);
    }

    [Theory]
    [InlineData(0, "h")] // not higher
    [InlineData(7, "g8")] // the wish could be served
    [InlineData(7, "")]
    public void An_illegal_reply_is_played_by_no_device(int wish, string cards)
    {
        using var table = BotTable.WithKnownHands();
        table.Play(2, "1");
        table.WaitForQuestion(2);
        // The wish is entered as the player's answer while the question for it is open, and the
        // play without cards below confirms it.
        table[2].Table.UserResponse.MahjongRequest = wish;
        table.Play(2, "");
        table.WaitForQuestion(1);
        table.Send(1, Commands.GetDraw, BotTable.Cards(cards).ToIds());
        AssertNotBelieved(table, plays: 1);
    }

    [Fact]
    public void A_wish_above_the_ace_discards_the_round()
    {
        using var table = BotTable.WithKnownHands();
        table.Play(2, "1");
        table.Send(2, Commands.SetMahjongRequest, "15");
        AssertDealtAgain(table, plays: 1);
    }

    [Fact]
    public void A_second_and_different_wish_discards_the_round()
    {
        using var table = BotTable.WithKnownHands();
        table.Play(2, "1");
        table.Send(2, Commands.SetMahjongRequest, "7");
        table.Send(2, Commands.SetMahjongRequest, "7");
        // Gives both messages time to reach the devices, as the repeat of the same wish must
        // change nothing.
        table.World.Run(1000);
        Assert.All(
            table.Tables, live => Assert.Equal((7, false), (live.Round.MahjongRequest, live.Round.DiscardRound)));

        table.Send(2, Commands.SetMahjongRequest, "8");
        AssertDealtAgain(table, plays: 1);
    }

    [Fact]
    public void A_gift_to_the_partner_discards_the_round()
    {
        using var table = BotTable.WithKnownHands();
        table.Play(2, "r2");
        table.Pass(1);
        table.Play(4, "d");
        // Turns go 2, 1, 4, 3, so these three passes leave the trick to seat 4, which is then
        // asked who is to get it.
        table.Pass(3, 2, 1);
        table.WaitForQuestion(4);
        table.Send(4, Commands.DragonRecipient, "2");
        AssertDealtAgain(table, plays: 2);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 1, 1)]
    [InlineData(0, 1, 14)] // the next seat's card
    public void A_push_of_anything_but_three_own_cards_discards_the_round(params int[] places)
    {
        using var table = new BotTable(4);
        table.RunUntilAll(live => live.Round.PlayStep == PlaySteps.SendExchangeCards);
        // Fourteen cards for each seat in turn: places 0 to 13 are seat 1's and place 14 is the
        // first of seat 2. The bots rest from here on, so that seat 1's bot does not push cards of
        // its own first.
        var dealt = table.TakeSeats()[1].Table.Round.All14Cards.SelectMany(cards => cards).ToList();
        table.Send(1, Commands.LayDownExchangeCards, string.Concat(places.Select(place => dealt[place].Id)));
        AssertDealtAgain(table, plays: 0);
    }

    private static void AssertNotBelieved(BotTable table, int plays)
    {
        // Three seconds in which a device could still act on the command, so that an unchanged
        // table means a refusal and not a delay.
        table.World.Run(3000);
        Assert.All(table.Tables, live => Assert.Equal(
            (plays, false, 0, true),
            (live.Trick.Participants.Length, live.Round.DiscardRound, live.NumberOfDiscards, live.Round.hasWaitFlag(WaitFor.GotDraw))));
    }

    private static void AssertDealtAgain(BotTable table, int plays)
    {
        // The world is asked directly, with a limit of two seconds, since the table's own RunUntil
        // would wait for up to two hours.
        Assert.True(
            table.World.RunUntil(() => table.Tables.All(live => live.Round.DiscardRound), TimeSpan.FromSeconds(2)));
        // Counted while the discarded round is still in place, to show that the breach itself was
        // not played.
        Assert.All(table.Tables, live => Assert.Equal(plays, live.Trick.Participants.Length));
        table.RunUntilAll(live => !live.Round.DiscardRound && live.Round.First8Cards[0].Count > 0);
        // The new deal keeps round number 1, and the table has counted one discard.
        Assert.All(table.Tables, live => Assert.Equal((1, 1), (live.Round.RoundNumber, live.NumberOfDiscards)));
    }
}
