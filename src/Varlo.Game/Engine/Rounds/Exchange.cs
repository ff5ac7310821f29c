/*
 * Runs four steps in a fixed order and skips the rest once the round is discarded. ExchangeCards
 * turns the pushes in Round.ExchangeCards into Round.ReceiveCards and lays them on the fields;
 * TakeUp then sends TakeExchangeCards, which puts them into the sender's hand. The StartRound flag
 * holds TakeUp back until all hands are full. A resumed round takes RedoExchangeFromDB instead,
 * which picks up only the own cards.
 */
using Varlo.Game.Assets;
using Varlo.Game.Messaging;
using Varlo.Game.Table;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Engine;

/// <summary>
/// From the first eight cards to the start hands: grand calls, pushing, and taking up what was received.
/// </summary>
public sealed class Exchange(
    LiveTable table, GameLoop loop, TableMessaging messaging, UserInput screen, Interaction interaction,
    ComputerSeats computer, Calls calls, Pushing pushing, ITableCore core)
{
    private const int ProposalPause = 3000;
    private const int TakeUpLimit = 15_000;
    private const int StartRoundLimit = 50_000;

    private VarloRound Round => table.Round;

    public async Task ExchangeStep()
    {
        foreach (var step in (Func<Task>[])[calls.AskForGrandCalls, pushing.PushCards, ExchangeCards, TakeUp])
        {
            if (!Round.DiscardRound)
                await step();
        }
    }

    public async Task ExchangeCards()
    {
        // Brings each push to three cards first, as the indexing below would fail on a shorter
        // one.
        await pushing.RepairMissingPushes();
        foreach (var receiver in table.players.OrderBy(player => player.TablePosition))
        {
            // A seat's left opponent has that seat as its right opponent, so the fields mirror the pushes.
            int[] givers = [receiver.LeftOpponentId, receiver.PartnerId, receiver.RightOpponentId];
            var fields = givers.Index();
            // Only the order of the moves is reversed for the top seat; the field numbers were
            // paired with the givers before.
            foreach (var (field, giver) in receiver.TablePosition == TablePosition.Top ? fields.Reverse() : fields)
            {
                if (Round.DiscardRound)
                    return;
                // A push is ordered left, partner, right as its giver sees it, so it is read from
                // the end: field 0 takes index 2 of the left opponent's push, field 1 index 1 of
                // the partner's, field 2 index 0 of the right opponent's. Player ids count from 1,
                // hence giver - 1.
                var card = Round.ExchangeCards[giver - 1][^(field + 1)];
                Round.ReceiveCards[receiver.Index, field] = card;
                await MoveToField(card, receiver, field, TableTimes.ExchangeMove);
            }
        }
    }

    public async Task TakeExchangeCards(RpcInfo rpc)
    {
        if ((await messaging.Acks.SendAndWaitForAcknowledge(rpc)).Discard)
            return;
        // A faster seat's command can arrive while cards still move here, so it waits for this
        // device to reach the step; one that comes after the step has passed is dropped.
        await loop.Until(() => Round.PlayStep >= PlaySteps.ReceiveExchangeCards || Round.DiscardRound, table.ctDestroy);
        if (Round.DiscardRound || Round.PlayStep != PlaySteps.ReceiveExchangeCards)
            return;

        var player = table.Seats[rpc.SenderId];
        // A hand holds eleven cards after the push; a repeated command finds fourteen and adds
        // nothing.
        if (player.HandCards.Count() < VarloRound.FullHand)
            PickUpExchangeCards(player);
        if (table.players.All(seat => seat.HandCards.Count() == VarloRound.FullHand))
            Round.clearWaitFlag(WaitFor.StartRound);
    }

    /// <summary>Shows the player of a resumed round once more what they had received.</summary>
    public async Task RedoExchangeFromDB()
    {
        var (me, received) = (table.me, Round.CardsReceivedBy(table.me));
        TakeUpStoredCalls();
        screen.Display.ShowGameObject(TableObjects.ExchangeFields(TablePosition.Bottom));
        foreach (var (field, card) in received.Index())
            await MoveToField(card, me, field, 0);
        // The stored hand already contains the received cards, so they are taken out while they
        // lie on the fields, and PickUpExchangeCards adds them again.
        me.HandCards.RemoveCards(received);
        screen.Layout.CollapseHandCards(me.PlayerId, me.HandCards.Cards, 0, sort: true);

        Round.PlayStep = PlaySteps.ReceiveExchangeCards;
        screen.Buttons.SetButtons(ButtonSteps.PickExCards);
        screen.Buttons.DisplayOwnBombs(allowBomb: false);
        screen.Buttons.SetButton(screen.Buttons.Varlo, ButtonLabels.Varlo, "", interactable: me.Bet == Bets.None);
        await interaction.WaitForInteraction();
        PickUpExchangeCards(me);
    }

    /// <summary>Lets the computer know of calls that were made before the round was stored.</summary>
    public void TakeUpStoredCalls()
    {
        foreach (var caller in table.players.Where(player => player.Bet == Bets.GrandVarlo || Bets.IsSmall(player.Bet)))
            computer.AdjustRoundFlags(caller);
        computer.AdjustRoleForEachAI(RoundEvent.StartRound, 0);
    }

    private Task MoveToField(Card card, Player receiver, int field, int milliseconds)
    {
        var name = TableObjects.ExchangeField(receiver.TablePosition, field);
        return screen.Motion.MoveCardToField(card, name, CardTags.Exchanged, receiver.PlayerId, milliseconds);
    }

    private async Task TakeUp()
    {
        Round.PlayStep = PlaySteps.ReceiveExchangeCards;
        screen.Buttons.SetButtons(ButtonSteps.PickExCards);
        Round.setWaitFlag(WaitFor.StartRound);
        computer.RunForEachAI(Commands.TakeExchangeCards, _ => "");
        computer.AdjustRoleForEachAI(RoundEvent.StartRound, 0);
        if (table.KiProposals)
        {
            await loop.Delay(ProposalPause, table.ctDestroy);
        }
        else
        {
            screen.Sounds.sound(Sounds.YourTurn);
            // The result is not used: when the limit runs out, the cards are taken up as if the
            // player had asked.
            await interaction.WaitForInteraction(TakeUpLimit);
        }

        await messaging.Sender.AllPlayersRun(Commands.TakeExchangeCards);
        screen.Buttons.DisplayOwnBombs(allowBomb: false);
        if (!await messaging.Flags.WaitUntilCleared(WaitFor.StartRound, StartRoundLimit))
            core.launchDiscardRound("missing syncPoint StartRound");
        await messaging.Sync.Synchronize(new Syncpoint(S_Points.StartRound));
    }

    private void PickUpExchangeCards(Player p)
    {
        var received = Round.CardsReceivedBy(p);
        StartHand.TakeUp(p.HandCards, received);
        // Pushing builds UnknownCards from all cards outside the dealt fourteen, so the received
        // ones must leave it now.
        p.UnknownCards.RemoveCards(received);
        screen.Layout.CollapseHandCards(p.PlayerId, p.HandCards.Cards, TableTimes.ExchangeCloseUp, sort: true);
        screen.Display.HideGameObject(TableObjects.ExchangeFields(p.TablePosition));
    }
}
