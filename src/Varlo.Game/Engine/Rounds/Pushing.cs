/*
 * Collects three cards from each seat into Round.ExchangeCards, from which the exchange later
 * reads them. PushCards shows the fourteen cards, has the computer seats choose, lets the player
 * choose in PutExchangeCards and then waits for the ReadyForExchange flag. Each choice travels as
 * a LayDownExchangeCards command, which checks it, stores it and clears the flag once the last
 * push is in. The order of the cards in a push decides who receives them, so it must be kept
 * throughout.
 */
using Varlo.Ai;
using Varlo.Game.Messaging;
using Varlo.Game.Table;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Engine;

/// <summary>The first half of the exchange: every seat lays one card aside for each of the three others.</summary>
public sealed class Pushing(
    LiveTable table, GameLoop loop, TableMessaging messaging, UserInput screen, Interaction interaction,
    ComputerSeats computer, SingleChoices choices, ITableCore core)
{
    private const int PushLimit = 60_000;

    private VarloRound Round => table.Round;

    private UserResponse Response => table.UserResponse;

    public async Task PushCards()
    {
        ShowAll14Cards();
        screen.Buttons.DisplayOwnBombs(allowBomb: false);
        screen.Buttons.SetButtons(ButtonSteps.Exchange);
        if (table.me.Bet == Bets.GrandVarlo && screen.Buttons.Varlo.Tag == ButtonTags.Varlo)
            screen.Buttons.Varlo.Interactable = false;
        // Lets pushes that arrived early go on; no await follows until the flag is up, so none of
        // them can clear it too soon.
        Round.PlayStep = PlaySteps.SendExchangeCards;
        if (Round.RoundNumber == 1)
            screen.Tooltips.Show(Tips.ExchangeTip);

        // Starts the 60 seconds that the own choice and the wait for the others share: a choice
        // made after 20 seconds leaves 40,000 ms, or SynchronizeTime if that is longer.
        var began = loop.Elapsed;
        Round.setWaitFlag(WaitFor.ReadyForExchange);
        computer.RunForEachAI(Commands.LayDownExchangeCards, player => table.KI.exchangeCards(player.PlayerId).ToIds());
        await PutExchangeCards();
        if (Round.DiscardRound)
            return;

        screen.Buttons.DisplayOwnBombs(allowBomb: false);
        Round.PlayStep = PlaySteps.ExchangingCards;

        // A seat may use up the whole time, and its push must still be able to come round.
        var left = Math.Max(TableTimes.SynchronizeTime, PushLimit - (int)(loop.Elapsed - began).TotalMilliseconds);
        if (!await messaging.Flags.WaitUntilCleared(WaitFor.ReadyForExchange, left))
            await messaging.Timeouts.HandleWaitTimeout(WaitFor.ReadyForExchange);
        await messaging.Sync.Synchronize(new Syncpoint(S_Points.BeforeExchange));
    }

    public async Task LayDownExchangeCards(RpcInfo rpc)
    {
        if (!await choices.Accept(rpc))
            return;
        var (player, cards) = (table.Seats[rpc.SenderId], CardFunctions.cardIdsToList(rpc.Value));
        if (Round.PlayStep < PlaySteps.SendExchangeCards)
        {
            messaging.Log.Debug2(
                $"LayDownExchangeCards: Player {player.PlayerId} has {player.HandCards.Count()} cards instead of 14",
                LogLevel.Warning);
        }

        await loop.Until(() => Round.PlayStep >= PlaySteps.SendExchangeCards || Round.DiscardRound, table.ctDestroy);
        // Checked after the wait and with no await before the push is stored, so of two commands
        // for one seat the second finds the push and is dropped.
        if (Round.DiscardRound || Round.ExchangeCards[player.Index].Count > 0)
            return;
        // Three different cards are required, and another seat must hold them all; anything else
        // discards the round and names the seat that broke it.
        if (!IsPushOf(player, cards))
        {
            core.launchDiscardRound(
                $"LayDownExchangeCards: Player {player.PlayerId} cannot push '{cards.ToSingle()}'",
                brokenBy: player.PlayerId);
            return;
        }

        // Unsorted, because the position decides the receiver: index 0 goes to the left opponent,
        // 1 to the partner, 2 to the right opponent.
        Round.ExchangeCards[player.Index].Generate(cards, sort: false);
        player.HandCards.RemoveCards(cards);
        messaging.Log.Debug2($"Player {player.PlayerId} schupft Karten {cards.ToSingle()}");
        if (player != table.me)
            await screen.Motion.PutExchangeCards(player.PlayerId, cards);
        if (Round.DiscardRound)
            return;
        screen.Layout.CollapseHandCards(
            player.PlayerId, player.HandCards.Cards, TableTimes.ExchangeCloseUp, sort: true);
        if (Round.ExchangeCards.All(pushed => pushed.Count == VarloRound.CardsExchanged))
            Round.clearWaitFlag(WaitFor.ReadyForExchange);
    }

    /// <summary>Chooses for seats whose push never came, with dice that fall the same way on every device.</summary>
    public async Task RepairMissingPushes()
    {
        foreach (var player in table.players)
        {
            var pushed = Round.ExchangeCards[player.Index];
            if (pushed.Count == VarloRound.CardsExchanged)
                continue;

            messaging.Log.Debug2(
                $"ExchangeCards: Player Id {player.PlayerId} has {pushed.Count} exchange cards instead of 3",
                LogLevel.Error);
            await messaging.Sender.AllPlayersRun(Commands.WriteDebugInfo);
            // The hand is rebuilt from the deal, so the choice does not depend on what this device
            // has already removed from it.
            GiveAllFourteen(player);
            // The round number as seed gives each device the same draws, and a new generator for
            // each seat keeps them independent of how many seats were repaired before.
            var sameEverywhere = new KI(Round, table.Trick, new Random(Round.RoundNumber), () => CategoryScores.Empty);
            player.HandCards.RemoveCards(pushed.Generate(sameEverywhere.exchangeCards(player.PlayerId), sort: false));
        }
    }

    // With open cards a hand may have changed since the deal, and the own cards have left the hand for the fields.
    private bool IsPushOf(Player player, List<Card> cards) =>
        cards.Count == VarloRound.CardsExchanged && cards.Distinct().Count() == cards.Count
        && (player == table.me || cards.TrueForAll(player.HandCards.Cards.Contains));

    private void ShowAll14Cards()
    {
        foreach (var player in table.players)
        {
            GiveAllFourteen(player);
            table.Match.RoundLogs[^1].All14Cards[player.Index] = Round.All14Cards[player.Index].ToIds();
        }

        screen.Layout.SortAndDisplayHandCards();
        screen.Display.ShowGameObject(TableObjects.AllExchangeFields);
    }

    /// <summary>
    /// The category and the unknown cards are derived from the new hand, so it must be set first.
    /// Besides the start of the push, this serves the repair and a declined proposal, whose cards
    /// had left the hand.
    /// </summary>
    private void GiveAllFourteen(Player player)
    {
        player.HandCards = CardDeck.WithBombs(Round.All14Cards[player.Index]);
        player.HandCards.Category = player.HandCards.AssignCategory();
        player.NumberOfCards = VarloRound.FullHand;
        player.UnknownCards = [.. CardFunctions.allCards.Except(player.HandCards.Cards)];
    }

    private async Task PutExchangeCards()
    {
        // Emptied first, as whatever SelectedCards holds at the end goes out as the push.
        Response.SelectedCards = [];
        if (table.KiProposals)
            await Propose();
        if (!await interaction.WaitForInteraction(PushLimit, table.KiProposals))
            await core.clientIsAbsent();
        // Null means there is no verdict, and the selection goes out at once; either verdict,
        // accepted or declined, leads to a second wait in AskAgain.
        if (interaction.TakeVerdictOnProposal() is { } declined)
            await AskAgain(declined);
        await messaging.Sender.AllPlayersRun(Commands.LayDownExchangeCards, Response.SelectedCards);
    }

    private async Task Propose()
    {
        var me = table.me;
        Response.SelectedCards = table.KI_new.exchangeCards(me.PlayerId);
        // The index of a card picks both its field and its tag, so the proposal lies in the order
        // in which it is sent.
        foreach (var (field, card) in Response.SelectedCards.Index())
        {
            var name = TableObjects.ExchangeField(TablePosition.Bottom, field);
            await screen.Motion.MoveCardToField(card, name, CardTags.Send[field], me.PlayerId, TableTimes.ExchangeMove);
        }

        me.HandCards.RemoveCards(Response.SelectedCards);
        screen.Layout.CollapseHandCards(me.PlayerId, me.HandCards.Cards, 0, sort: true);
        screen.Buttons.SetButtons(ButtonSteps.KiDecision);
        screen.Buttons.SetButton(screen.Buttons.Play, ButtonLabels.Exchange, ButtonTags.StartRound, interactable: true);
    }

    private async Task AskAgain(bool declined)
    {
        screen.Buttons.SetButtons(ButtonSteps.Exchange);
        // An accepted proposal can be sent as it lies; after a declined one the button starts
        // switched off, as the cards go back to the hand.
        screen.Buttons.Play.Interactable = !declined;
        if (declined)
        {
            GiveAllFourteen(table.me);
            screen.Layout.SortAndDisplayHandCards();
        }

        if (!await interaction.WaitForInteraction())
            await core.clientIsAbsent();
    }
}
