using Varlo.Game.Engine;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Table;

/// <summary>
/// What the bet button does, by its tag. A call needs a long press, so that nobody makes one by accident.
/// </summary>
internal sealed class CallAction(
    GameLoop loop,
    LiveTable table,
    ITableLink link,
    ActionButtons buttons,
    Question question,
    HandSelection selection,
    Absence absence,
    TooltipSystem tooltips)
{
    private const int HintMilliseconds = 4000;
    private const int DebuggerPromptMilliseconds = 10_000;

    /// <summary>A seat calls once, before its first card and before anybody has gone out.</summary>
    public static bool MayCall(LiveTable table) =>
        !Bets.IsSmall(table.me.Bet) && table.me.Bet != Bets.GrandVarlo && table.Round.NumberOfPlayers == Seats.Count
        && (table.Round.PlayStep is < PlaySteps.TrickByTrick or PlaySteps.Stealing
            || table.me.HandCards.Count() == VarloRound.FullHand);

    public async Task onClickVarlo(bool longpress)
    {
        var (tag, step) = (buttons.Varlo.Tag, table.Round.PlayStep);
        buttons.Varlo.Interactable = false;
        await loop.NextFrame(table.ctDestroy);
        link.Log($"onClickVarlo: tag = {tag}");
        if (buttons.Varlo.Tag != tag)
            return;

        if (tag == ButtonTags.Varlo && longpress)
            Call(step);
        else if (tag == ButtonTags.Varlo)
            RemindToHold();
        else if (tag == ButtonTags.StopAi)
            await absence.TakeSeatBack();
        else if (tag == ButtonTags.Replay)
            ToggleAutoplay();
        else if (tag == ButtonTags.Debug)
            await QuestionTheProposal();
    }

    /// <summary>
    /// A first card that was played by time-out, by the computer or as a bomb ends the chance to call too.
    /// </summary>
    public void WithdrawLapsedCall()
    {
        if (buttons.Varlo is { Interactable: true, Tag: ButtonTags.Varlo }
            && table.Round.PlayStep >= PlaySteps.TrickByTrick && !MayCall(table))
            buttons.Varlo.Interactable = false;
    }

    private void Call(PlaySteps step)
    {
        if (step == PlaySteps.First8Cards)
            AnswerGrandCall();
        else if (step != PlaySteps.WaitForCards && MayCall(table))
            loop.Start(link.CallVarlo);
        buttons.SetButton(buttons.Varlo, ButtonLabels.Varlo, ButtonTags.Varlo, interactable: false);
    }

    private void AnswerGrandCall()
    {
        if (!question.IsOpen)
            return;

        var partnerHasCalled = table.players[table.me.PartnerId - 1].Bet == Bets.GrandVarlo;
        if (partnerHasCalled)
            tooltips.Show(Tips.PartnerGV, Tips.GVcancelled);
        buttons.Pass.Interactable = false;
        question.Release(pass: partnerHasCalled);
    }

    private void RemindToHold()
    {
        tooltips.Show(Tips.VarloHint, HintMilliseconds);
        buttons.Varlo.Interactable = table.Round.PlayStep == PlaySteps.First8Cards ? question.IsOpen : MayCall(table);
    }

    private void ToggleAutoplay()
    {
        var response = table.UserResponse;
        (response.ReplayNext, response.ReplayAuto) = (false, !response.ReplayAuto);
        var label = response.ReplayAuto ? ButtonLabels.Pause : ButtonLabels.AutoPlay;
        buttons.SetButton(buttons.Varlo, label, ButtonTags.Replay, interactable: true);
        buttons.Play.Interactable = !response.ReplayAuto;
    }

    /// <summary>
    /// A check belongs to the question that shows the proposal: between turns the button keeps its label, but there is
    /// nothing to check, and a check taken then would answer some later question in the player's place.
    /// </summary>
    private async Task QuestionTheProposal()
    {
        if (!question.Takes(buttons.Varlo))
            return;

        table.UserResponse.Debug = true;
        tooltips.Show("Attach a debugger now. Is the proposal right?", DebuggerPromptMilliseconds);
        buttons.SetButtons(ButtonSteps.YesNo);
        await selection.DeselectCards(setButtons: false);
        buttons.Varlo.Interactable = true;
    }
}
