using Varlo.Game.Messaging;
using Varlo.Game.Table;
using Varlo.Rules;

namespace Varlo.Game.Engine;

/// <summary>The admitted bomber names the bomb, which every seat then takes as the next move.</summary>
public sealed class BombChoice(
    LiveTable table, TableMessaging messaging, UserInput screen, Interaction interaction, CardPlay cardPlay,
    BombRequests requests, ITableCore core)
{
    private const int ChoiceLimit = 15_000;
    private const int AdmissionLimit = 3000;
    private const int MostCardsOfOnlyOneBomb = 5;
    private const int MostCardsRaised = 7;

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
            await messaging.Timeouts.HandleWaitTimeout(null, WaitFor.BombSelected);
        }

        requests.Collect();
        return !Round.DiscardRound;
    }

    public Task SelectForComputer()
    {
        var request = requests.Admitted!;
        return Select(table.Seats[request.BomberId], ChoiceOf(request));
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
        }
    }

    private bool IsDue(int bomberId, List<Card> cards) =>
        requests.Expects(bomberId) && !requests.WasNamed(bomberId, cards);

    /// <summary>
    /// The bomber and a master that has taken over the seat before the bomber's naming reached it may each name a bomb,
    /// and the devices learn of the two in either order. All play the computer's choice then: the master names a bomb
    /// only while it has none of the bomber's, and a seat acts on a naming only once every seat has it, so the master's
    /// has reached a device before the bomber's can be played there.
    /// </summary>
    private bool IsOutranked(RpcInfo rpc, int bomberId, List<Card> cards)
    {
        var computers = CardFunctions.cardIdsToList(ChoiceOf(requests.Admitted!)).Sorted().ToIds();
        var own = cards.ToIds();
        bool Precedes(string other) => other == computers
            || (own != computers && string.CompareOrdinal(other, own) < 0);

        return messaging.RPCs.Any(record =>
            record is { IsTaken: true, CompletelyDone: false } && record.RpcId != rpc.RpcId
            && record.Command == Commands.BombInterruptSelected.Name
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
        messaging.RPCs.findRPC(rpc.RpcId)?.IsTaken = false;
    }

    private async Task ChooseIfDueHere(Player bomber)
    {
        // A bomber replaced after naming the bomb has named it already: a second name could differ from the first.
        if (IsComputersChoice && messaging.Seats.IsMaster)
        {
            if (!messaging.RPCs.HasOpen(Commands.BombInterruptSelected, bomber.PlayerId))
                await SelectForComputer();
        }
        else if (!IsComputersChoice && bomber == table.me)
            await Select(bomber, (await AskForBomb()).ToIds());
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
        await interaction.WaitForInteraction(ChoiceLimit);
        return table.BombCheckOf(me).IsWinningBomb(response.SelectedCards) ? response.SelectedCards : FirstBombOf(me);
    }
}
