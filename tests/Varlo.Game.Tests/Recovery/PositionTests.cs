using Varlo.Game.Engine;
using Varlo.Game.Tests.Engine;
using Varlo.Rules;

namespace Varlo.Game.Tests.Recovery;

/// <summary>
/// At a table of two players a seat whose wait for a move runs out has one other device to ask where the round stands.
/// It takes up that device's word only of what that device may say.
/// </summary>
public class PositionTests
{
    public enum Claim
    {
        /// <summary>The seat on turn is the other's own, and it has moved: true, and believed.</summary>
        OwnMove,

        /// <summary>The computer's seat on turn has moved, says the master, who plays it: believed.</summary>
        ComputersMoveFromMaster,

        /// <summary>The seat on turn is the asking seat's own, which has not moved.</summary>
        AskersMove,

        /// <summary>A computer seat has moved, says a device that does not play the computer's seats.</summary>
        ComputersMoveFromClient,
    }

    [Theory]
    [InlineData(Claim.OwnMove)]
    [InlineData(Claim.ComputersMoveFromMaster)]
    [InlineData(Claim.AskersMove)]
    [InlineData(Claim.ComputersMoveFromClient)]
    public void A_seat_believes_the_one_other_device_only_of_the_moves_that_it_makes(Claim claim)
    {
        using var table = new BotTable(2);
        table.RunInto(PlaySteps.TrickByTrick);
        table.TakeSeats();
        table.RunUntilAll(live => live.Round.hasWaitFlag(WaitFor.GotDraw) && live.Trick.CurrentPlayer is { IsAI: false }
            && !live.Round.GetDrawTakeTrickInProgress);
        var onTurn = table[1].Table.Trick.CurrentPlayer!.PlayerId;
        var liar = claim switch
        {
            Claim.OwnMove => onTurn,
            Claim.AskersMove => 3 - onTurn,
            Claim.ComputersMoveFromMaster => table.MasterSeat(),
            _ => 3 - table.MasterSeat(),
        };
        var (lying, honest) = (table[liar].Table, table[3 - liar].Table);
        var mover = claim is Claim.ComputersMoveFromClient or Claim.ComputersMoveFromMaster
            ? lying.players.First(player => player.IsAI)
            : lying.Seats[onTurn];

        // The master's word counts for the seat that is on turn, as the computer's would be when its move went astray.
        if (claim == Claim.ComputersMoveFromMaster)
            honest.Trick.CurrentPlayer = honest.Seats[mover.PlayerId];

        // What the liar reports from now on: the mover has played, and the table meets at that move.
        var cards = AnyMove(lying, mover);
        lying.Trick.CurrentPlayer = mover;
        lying.Draw.CurrentDraw(mover.PlayerId, cards, isBomb: false);
        lying.Round.CurrentSyncPoint = Syncpoint.AfterPlay(mover.PlayerId, cards);
        lying.Round.clearWaitFlag(WaitFor.GotDraw);

        var isTakenUp = CheckWaitflag(table, 3 - liar);

        if (claim is Claim.OwnMove or Claim.ComputersMoveFromMaster)
        {
            Assert.True(isTakenUp);
            Assert.Equal(mover.PlayerId, honest.Draw.PlayerId);
            Assert.Equal(cards, honest.Draw.PlayedCards);
            return;
        }

        Assert.False(isTakenUp);
        Assert.Equal(0, honest.Draw.PlayerId);
        Assert.True(honest.Round.DiscardRound);
        Assert.Contains(table.MachineOf(3 - liar).Log.Lines, line => line.EndsWith($"(player {liar})", StringComparison.Ordinal));
    }

    /// <summary>A move that the seat may make in the trick as it stands: a card of its hand, or a pass.</summary>
    private static List<Card> AnyMove(LiveTable live, Player seat)
    {
        var check = live.CheckOf(seat);
        var singles = seat.HandCards.Cards.Select(card => new List<Card> { card });
        return singles.Append([]).First(cards =>
            (cards.Count == 0 ? !check.IsLead : check.Fits(cards)) && !check.BreaksWish(cards)).Sorted();
    }

    private static bool CheckWaitflag(BotTable table, int seat)
    {
        var check = Task.FromResult(false);
        table.MachineOf(seat).Device.Loop.Start(() => check = table[seat].Recovery.checkWrongWaitflag(WaitFor.GotDraw));
        table.RunUntil(() => check.IsCompleted);
        return check.GetAwaiter().GetResult();
    }
}
