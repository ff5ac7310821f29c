/*
 * Turns the local player's answer, or a computer's proposal, into the cards of a move and returns
 * them; sending the move is left to the caller. Leads and replies take much the same road: set the
 * buttons, empty the last answer in table.UserResponse, wait in interaction, then read the verdict
 * on the proposal before the cards picked. That verdict has three values: null for no decision,
 * true for declined, false for accepted.
 */
using Varlo.Game.Messaging;
using Varlo.Game.Table;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Engine;

/// <summary>Asks the local player for a lead or a reply, and chooses one for a player whose time has run out.</summary>
public sealed class OwnMoves(
    LiveTable table,
    GameLoop loop,
    UserInput screen,
    Interaction interaction,
    ComputerSeats computer,
    DiagnosticsLog log,
    ITableCore core)
{
    /// <summary>
    /// Looked at only after an answer that brought no cards, so it does not cut short a wait that
    /// is still running.
    /// </summary>
    private static readonly TimeSpan EmptyLeadLimit = TimeSpan.FromSeconds(35);

    private UserResponse Response => table.UserResponse;

    private ActionButtons Buttons => screen.Buttons;

    private PlayCheck Check => table.CheckOf(table.me);

    public async Task<List<Card>> PrepareInitialDraw()
    {
        var proposal = table.KiProposals ? await ProposeLead() : null;
        if (proposal is null)
            Buttons.SetButtons(ButtonSteps.InitialDraw);
        FollowSelection();

        Response.SelectedCards = [];
        var deadline = loop.Elapsed + EmptyLeadLimit;
        // The loop also ends without cards, once the move is no longer awaited or the round is
        // discarded, so the returned lead may be empty.
        while (table.Round.hasWaitFlag(WaitFor.GotDraw) && !table.Round.DiscardRound)
        {
            if (!await interaction.WaitForInteraction(proposal: proposal is not null))
                return LowestLead();
            var declined = interaction.TakeVerdictOnProposal();
            if (declined is false && proposal is not null)
                return await Take(proposal);
            // With the proposal gone, the next wait is for the player's own cards, and the
            // comparison after the loop no longer applies.
            if (declined is true)
                proposal = null;
            if (Response.SelectedCards.Count > 0)
                break;

            Buttons.SetButtons(ButtonSteps.InitialDraw);
            if (!table.singleplayerMode && loop.Elapsed >= deadline)
                core.launchDiscardRound("InitialDraw is empty after long time");
        }

        var lead = Response.SelectedCards;
        // Picking exactly the proposed cards by hand counts as accepting them, in whatever order:
        // if two are proposed and the same two selected, they go through Take and the call that
        // came with them is made too.
        return proposal is not null && lead.Count == proposal.Cards.Count && !lead.Except(proposal.Cards).Any()
            ? await Take(proposal)
            : lead;
    }

    /// <summary>Empty for a pass.</summary>
    public async Task<List<Card>> GetNextDraw()
    {
        var draws = Check.LegalReplies(out var mandatory);
        var step = Check.ReplyStep();
        var proposal = table.KiProposals && draws.Count > 0 ? await ProposeReply() : null;
        if (proposal is null)
            Buttons.SetButtons(step);
        if (draws.Count == 0)
            Buttons.Play.Interactable = table.KiProposals;
        FollowSelection();

        (Response.Pass, Response.SelectedCards) = (false, []);
        var answered = await interaction.WaitForInteraction(proposal: proposal is not null);
        var declined = interaction.TakeVerdictOnProposal();
        if (declined is true)
        {
            // Declining ends only the first wait. The second one replaces the result, so that
            // running out of time there counts as no answer.
            Buttons.SetButtons(step);
            answered = await interaction.WaitForInteraction();
        }

        screen.Rings.Hide(TablePosition.Bottom);
        Buttons.SetButtons(ButtonSteps.NotMyTurn);
        Buttons.DisplayOwnBombs(allowBomb: true);
        if (declined is false && proposal is not null)
            return proposal;
        // Out of time, the player passes, unless a reply is mandatory: then the first legal one is
        // played.
        if (!answered)
            return mandatory && draws.Count > 0 ? draws[0] : [];
        return Response.Pass ? [] : Response.SelectedCards;
    }

    private async Task<LeadProposal> ProposeLead()
    {
        var cards = table.KI_new.findInitialDraw(table.me, table.Round.MahjongRequest, out var calls);
        await screen.Selection.SelectCards(cards);
        Buttons.SetButtons(ButtonSteps.KiDecision);
        return new(cards, calls);
    }

    /// <summary>A call that came with the proposal goes out before the proposed cards, if the seat may still call.</summary>
    private async Task<List<Card>> Take(LeadProposal proposal)
    {
        // Only a seat with no bet and its full hand may call. Awaiting the call here puts it ahead
        // of the move, which the caller sends after this returns.
        if (proposal.Calls && table.me is { Bet: Bets.None, NumberOfCards: VarloRound.FullHand })
            await computer.Call(table.me);
        return proposal.Cards;
    }

    private async Task<List<Card>> ProposeReply()
    {
        var proposal = table.KI_new.NextDraw(table.me, bombsOnly: false);
        Buttons.SetButtons(ButtonSteps.KiDecision);
        await screen.Selection.SelectCards(proposal);
        // An empty proposal means a pass, so the Play button is relabelled after the buttons for
        // the decision have been set.
        if (proposal.Count == 0)
            Buttons.SetButton(Buttons.Play, ButtonLabels.Pass, ButtonTags.Play, interactable: true);
        return proposal;
    }

    /// <summary>
    /// Cards may be selected before the buttons are set, so the buttons are matched to them here;
    /// with nothing selected they stay as they are.
    /// </summary>
    private void FollowSelection()
    {
        if (screen.Selection.Cards is not { Count: > 0 } selected)
            return;
        var fits = Check.Fits(selected);
        Buttons.Apply(fits ? ButtonSteps.PlayButton : ButtonSteps.DeselectButton);
        if (fits && table.DisablePassWhenSelected && !Check.IsLead)
            Buttons.Pass.Interactable = false;
    }

    private sealed record LeadProposal(List<Card> Cards, bool Calls);

    /// <summary>The Dog is no single, so a hand of nothing else finds none.</summary>
    private List<Card> LowestLead()
    {
        log.Debug2("Slow player: lowest possible Card played");
        var hand = table.me.HandCards;
        var singles = hand.GetAllPossibleDraws(CombinationCode.Single, 0, table.Round.MahjongRequest, out _);
        // Find gives null when no single respects the wish or there is none; the last card is
        // taken instead, which needs a hand of at least one card.
        return singles.Find(lead => !Check.BreaksWish(lead)) ?? [hand.Cards[^1]];
    }
}
