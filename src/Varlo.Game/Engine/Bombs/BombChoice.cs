using Varlo.Game.Messaging;
using Varlo.Game.Table;
using Varlo.Rules;

namespace Varlo.Game.Engine;

/// <summary>
/// The admitted bomber names the bomb, which every seat then takes as the next move. Every seat plays what the master
/// names: the bomber's own naming is held until the master has spoken for the bomb, by passing it on or, for a seat
/// that the computer has taken over meanwhile, by naming the computer's choice. So no device can play a naming that
/// the master has overruled, however late either reaches it.
/// </summary>
public sealed class BombChoice(
    LiveTable table, TableMessaging messaging, UserInput screen, Interaction interaction, CardPlay cardPlay,
    BombRequests requests, ITableCore core)
{
    private const int ChoiceLimit = 15_000;
    private const int AdmissionLimit = 3000;
    private const int MostCardsOfOnlyOneBomb = 5;
    private const int MostCardsRaised = 7;

    /// <summary>The local player is choosing the bomb.</summary>
    private bool isAsking;

    private VarloRound Round => table.Round;

    /// <summary>The computer has asked for the admitted bomb, or has taken the bomber's seat since.</summary>
    public bool IsComputersChoice =>
        requests.Admitted is { } request && (request.Cards.Length > 0 || table.Seats[request.BomberId].IsAI);

    /// <summary>Whether a bomb has been stored as the next move.</summary>
    public async Task<bool> HandleBombInterrupt()
    {
        if (!await requests.WaitForVerdicts() || requests.Admitted is not { } request)
            return false;

        var bomber = table.Seats[request.BomberId];
        cardPlay.TakeBackUnplayedCards(except: []);
        screen.Buttons.SetButtons(ButtonSteps.NotMyTurn);
        if (Round.hasWaitFlag(WaitFor.BombSelected))
            await ChooseIfDueHere(bomber);

        if (!await messaging.Flags.WaitUntilCleared(WaitFor.BombSelected, TableTimes.mSecondsDrawWaitTime))
        {
            messaging.Log.Debug2("HandleBombCards: BombSelected not cleared!", LogLevel.Warning);
            await messaging.Timeouts.HandleWaitTimeout(WaitFor.BombSelected);
        }

        requests.Collect();
        return !Round.DiscardRound;
    }

    public Task SelectForComputer()
    {
        var request = requests.Admitted!;

        // The bomber's own naming, where it has come, is the one that the master passes on.
        return messaging.RPCs.HasOpen(Commands.BombInterruptSelected, request.BomberId)
            ? Task.CompletedTask
            : Select(table.Seats[request.BomberId], ChoiceOf(request));
    }

    private string ChoiceOf(BombRequest request) =>
        request.Cards.Length > 0 ? request.Cards : FirstBombOf(table.Seats[request.BomberId]).ToIds();

    public async Task BombInterruptSelected(RpcInfo rpc)
    {
        if ((await messaging.Acks.SendAndWaitForAcknowledge(rpc)).Discard)
        {
            messaging.Log.Debug2("BombInterruptSelected: discard RPC", LogLevel.Warning);
            return;
        }

        var (bomberId, ids) = BombSelection.Of(rpc);
        var cards = CardFunctions.cardIdsToList(ids).Sorted();
        if (!rpc.FromMasterclient)
        {
            await HoldForMaster(rpc, bomberId);
            return;
        }

        bool IsUpToThisNaming() => !IsDue(bomberId, cards) || Round.hasWaitFlag(WaitFor.BombSelected);
        var isAdmitted = await messaging.Waits.Until(IsUpToThisNaming, AdmissionLimit);
        if (!IsDue(bomberId, cards))
        {
            Disregard(rpc, "its bomb is named already");
        }
        else if (!isAdmitted || bomberId != Round.BomberId)
        {
            core.launchDiscardRound("BombInterruptSelected problem!");
        }
        else if (IsOutranked(rpc, bomberId, cards))
        {
            Disregard(rpc, "the computer's choice is played");
        }
        else if (!cards.IsBomb())
        {
            core.launchDiscardRound($"RPC BombInterrupt called with bombCards = {cards.ToSingle()}");
        }
        else
        {
            var printed = cards.Print(readable: true, markBomb: true, sort: true);
            messaging.Log.Debug2($"BombInterruptSelected: PlayerId {bomberId} plays bomb {printed}");
            requests.Name(requests.Admitted!, cards);
            table.Draw.CurrentDraw(bomberId, cards, isBomb: true);
            Round.clearWaitFlag(WaitFor.BombSelected);
            if (isAsking)
                Round.clearWaitFlag(WaitFor.UserInput);
        }
    }

    /// <summary>
    /// Until the bomb is named here or its admission is over. Whichever device is the master meanwhile passes the
    /// naming on, unless a master has named the bomb already.
    /// </summary>
    private async Task HoldForMaster(RpcInfo rpc, int bomberId)
    {
        messaging.Log.Debug2($"BombInterruptSelected: {rpc.RpcId} waits for the master's word");
        bool IsSpokenFor() => !requests.Expects(bomberId) || messaging.RPCs.HasMastersNaming(bomberId);
        do
        {
            if (messaging.Seats.IsMaster && !IsSpokenFor())
                await messaging.Sender.AllPlayersRun(Commands.BombInterruptSelected, NamingToPassOn(rpc, bomberId), bomberId);
        }
        while (!await messaging.Waits.Within(() => !requests.Expects(bomberId), TableTimes.ResendAfter));

        messaging.RPCs.SetAside(rpc);
    }

    /// <summary>
    /// A naming of cards that are no bomb of the bomber's, which its screen would never send, is not passed on: the
    /// master names the bomber's first bomb in its place, as for a seat that the computer has taken over.
    /// </summary>
    private string NamingToPassOn(RpcInfo rpc, int bomberId)
    {
        var bomber = table.Seats[bomberId];
        var cards = CardFunctions.cardIdsToList(BombSelection.Of(rpc).bombCards).Sorted();
        if (table.BombCheckOf(bomber).IsWinningBomb(cards))
            return rpc.Value;

        messaging.Log.Debug2($"BombInterruptSelected: '{cards.ToSingle()}' is no bomb of player {bomberId}", LogLevel.Warning);
        return new BombSelection(bomberId, FirstBombOf(bomber).ToIds()).ToJson();
    }

    private bool IsDue(int bomberId, List<Card> cards) =>
        requests.Expects(bomberId) && !requests.WasNamed(bomberId, cards);

    /// <summary>
    /// Two masters in turn may each have spoken for the bomb, one passing on the bomber's naming and the other naming
    /// the computer's choice, and the devices learn of the two in either order. Where a device holds both, the
    /// computer's choice is played.
    /// </summary>
    private bool IsOutranked(RpcInfo rpc, int bomberId, List<Card> cards)
    {
        var computers = CardFunctions.cardIdsToList(ChoiceOf(requests.Admitted!)).Sorted().ToIds();
        var own = cards.ToIds();
        bool Precedes(string other) => other == computers
            || (own != computers && string.CompareOrdinal(other, own) < 0);

        return messaging.RPCs.Any(record =>
            record.IsOpen && record.RpcId != rpc.RpcId && CommandList.IsMastersNaming(record)
            && BombSelection.Of(record.Origin) is var rival && rival.bomberId == bomberId
            && Precedes(CardFunctions.cardIdsToList(rival.bombCards).Sorted().ToIds()));
    }

    /// <summary>
    /// A second naming of a bomb is acknowledged like any command, but its record must not stand beside the first one's
    /// at the meeting on the bomb, where it would take the seats' arrivals away from it.
    /// </summary>
    private void Disregard(RpcInfo rpc, string reason)
    {
        messaging.Log.Debug2($"BombInterruptSelected: {rpc.RpcId} is not played, {reason}", LogLevel.Warning);
        messaging.RPCs.SetAside(rpc);
    }

    private async Task ChooseIfDueHere(Player bomber)
    {
        if (IsComputersChoice && messaging.Seats.IsMaster)
        {
            await SelectForComputer();
        }
        else if (!IsComputersChoice && bomber == table.me)
        {
            var bomb = await AskForBomb();

            // The master may have named the bomb while the player was choosing.
            if (requests.Expects(bomber.PlayerId))
                await Select(bomber, bomb.ToIds());
        }
    }

    /// <summary>In the bomber's name, so that the seat recovery sees that this choice has been made.</summary>
    private Task Select(Player bomber, string cards) => messaging.Sender.AllPlayersRun(
        Commands.BombInterruptSelected, new BombSelection(bomber.PlayerId, cards).ToJson(), bomber.PlayerId);

    private List<Card> FirstBombOf(Player player) => table.BombCheckOf(player).FirstWinningBomb() ?? [];

    private async Task<List<Card>> AskForBomb()
    {
        var (me, response) = (table.me, table.UserResponse);
        screen.Buttons.DisplayOwnBombs(allowBomb: false);
        if (me.HandCards.Bombs.Count <= MostCardsOfOnlyOneBomb)
            return me.HandCards.Bombs.Sorted();

        screen.Buttons.SetButtons(ButtonSteps.LaunchBomb);
        screen.Tooltips.Show(Tips.SelectBombCards);
        await screen.Selection.DeselectCards(setButtons: false);
        if (me.HandCards.Bombs.Count <= MostCardsRaised)
        {
            await screen.Selection.SelectCards(me.HandCards.Bombs);
            screen.Buttons.Play.Interactable = true;
        }

        response.SelectedCards = [];
        isAsking = true;
        try
        {
            // The master may have named the bomb while the cards were moving, before there was a question to close.
            if (requests.Expects(me.PlayerId))
                await interaction.WaitForInteraction(ChoiceLimit);
        }
        finally
        {
            isAsking = false;
        }

        if (!requests.Expects(me.PlayerId))
        {
            if (screen.Tooltips.Current?.Content == screen.Tooltips.Text(Tips.SelectBombCards))
                screen.Tooltips.Hide();
            await screen.Selection.DeselectCards(setButtons: false);
            screen.Buttons.SetButtons(ButtonSteps.NotMyTurn);
            return [];
        }

        return table.BombCheckOf(me).IsWinningBomb(response.SelectedCards) ? response.SelectedCards : FirstBombOf(me);
    }
}
