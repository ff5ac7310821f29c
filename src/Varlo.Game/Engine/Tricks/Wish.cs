using Varlo.Game.Messaging;
using Varlo.Game.Table;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Engine;

/// <summary>The wish of the seat that has led the Mah Jong.</summary>
public sealed class Wish(
    LiveTable table, GameLoop loop, TableMessaging messaging, UserInput screen, Interaction interaction,
    ComputerSeats computer, CardPlay cardPlay, SingleChoices choices, ITableCore core)
{
    private const int AnswerLimit = 15_000;
    private const int ArrivalLimit = 17_000;

    private readonly OwnersChoice owed =
        new(table, loop, messaging, WaitFor.GotMahjongRequest, Commands.SetMahjongRequest);

    private VarloRound Round => table.Round;

    /// <summary>How long a wish may be awaited before it counts as kept back: longer than its seat has for it.</summary>
    public static TimeSpan Overdue => TimeSpan.FromMilliseconds(ArrivalLimit);

    public async Task Make(Player leader)
    {
        Round.PlayStep = PlaySteps.Mahjong;
        Round.setWaitFlag(WaitFor.GotMahjongRequest);
        if (computer.Owns(leader))
        {
            var wish = leader.IsAI ? await ComputersWish(leader) : await AskMahjongRequest();
            await messaging.Sender.AllPlayersRun(Commands.SetMahjongRequest, wish, leader.PlayerId);
        }

        owed.Await();
        try
        {
            if (!await messaging.Flags.WaitUntilCleared(WaitFor.GotMahjongRequest, ArrivalLimit))
                await messaging.Timeouts.HandleWaitTimeout(WaitFor.GotMahjongRequest, () => OverdueSeat(TimeSpan.Zero));
        }
        finally
        {
            owed.Done();
        }

        await messaging.Sync.Synchronize(new Syncpoint(S_Points.Mahjong));
        Round.PlayStep = PlaySteps.TrickByTrick;
        if (Round.MahjongRequest > 0)
            table.Trick.ModifyLastHistoryEntry(Ranks.Text(Round.MahjongRequest));
    }

    /// <summary>The seat that owes the wish, once this device has waited for it this long; 0 for none.</summary>
    public int OverdueSeat(TimeSpan waited) => owed.OverdueSeat(waited);

    public async Task SetMahjongRequest(RpcInfo rpc)
    {
        if (!await choices.Accept(rpc))
            return;
        var isExpected = await messaging.Flags.WaitUntilWaitStateEquals(WaitFor.GotMahjongRequest, ArrivalLimit);
        if (!isExpected || Round.DiscardRound)
            return;
        if (rpc.SenderId != table.Trick.Owner?.PlayerId || rpc.Number > CardValue.Ace)
        {
            core.launchDiscardRound($"Player {rpc.SenderId} may not wish {rpc.Number}", brokenBy: rpc.SenderId);
            return;
        }

        // A wish for the Mah Jong's own value could never be served.
        Round.MahjongRequest = rpc.Number > CardValue.Mahjong ? rpc.Number : 0;
        messaging.Log.Debug2($"Mahjong wishes {Ranks.Text(Round.MahjongRequest)}");
        if (Round.MahjongRequest > 0)
            screen.Display.ShowWish(Round.MahjongRequest);
        cardPlay.OpenCardsIfOut();
        Round.clearWaitFlag(WaitFor.GotMahjongRequest);
    }

    private async Task<int> ComputersWish(Player leader)
    {
        await loop.Delay(TableTimes.AnimationTime, table.ctDestroy);
        return Round.DiscardRound ? 0 : table.KI.setMahjongRequest(leader.PlayerId);
    }

    private async Task<int> AskMahjongRequest()
    {
        var proposal = table.KiProposals ? table.KI_new.setMahjongRequest(table.me.PlayerId) : 0;
        await Ask(proposal, table.KiProposals ? TableTimes.mSecondsDrawWaitTime : AnswerLimit, table.KiProposals);
        if (interaction.TakeVerdictOnProposal() is { } declined)
            await Ask(declined ? 0 : proposal, TableTimes.mSecondsDrawWaitTime, checkable: false);
        screen.Display.CloseWishPanel();
        return table.UserResponse.MahjongRequest;
    }

    /// <param name="checkable">Whether the player may still check the proposal; a second check would go unheard.</param>
    private Task<bool> Ask(int preset, int limit, bool checkable)
    {
        screen.Buttons.SetButtons(ButtonSteps.MahjongWish);
        screen.Display.OpenWishPanel(preset);
        return interaction.WaitForInteraction(limit, checkable);
    }
}
