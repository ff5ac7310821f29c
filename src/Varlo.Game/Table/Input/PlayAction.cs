/*
 * Carries a press from onClickPlay, which disables the button, to onClickPlayFunction, which waits
 * for a frame and for moving cards before Run acts on the tag. BombAction enters at the second
 * method, after raising a bomb, without a press. Some tags act here, while cards and bombs go to
 * OwnPlay, which checks them again.
 */
using Varlo.Game.Engine;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Table;

/// <summary>What the play button does, by its tag, once the cards have come to rest.</summary>
internal sealed class PlayAction(
    GameLoop loop,
    LiveTable table,
    ITableLink link,
    ActionButtons buttons,
    CardObjects cards,
    Question question,
    HandSelection selection,
    PlayHint hint,
    ExchangeChoice exchange,
    OwnPlay ownPlay)
{
    private const int LongestCardWaitMilliseconds = 2000;

    private UserResponse Response => table.UserResponse;

    public void onClickPlay()
    {
        link.Log($"onClickPlay: tag = {buttons.Play.Tag}");
        buttons.Play.Interactable = false;
        loop.Start(onClickPlayFunction);
    }

    public async Task onClickPlayFunction()
    {
        var tag = buttons.Play.Tag;
        await loop.NextFrame(table.ctDestroy);
        await WaitForCards();

        // A button that has been given another meaning meanwhile must not do what the player never asked for.
        if (buttons.Play.Tag == tag)
            await Run(tag);
    }

    private async Task WaitForCards()
    {
        // The wait is limited: after two seconds the press goes on even if a card still moves, and
        // outside single player that is logged and diagnostics are requested. A discarded round
        // ends the wait early.
        var atRest = await loop.Until(
            () => !cards.IsACardInMove() || table.Round.DiscardRound, LongestCardWaitMilliseconds, table.ctDestroy);
        if (atRest || table.singleplayerMode)
            return;
        link.Log("IsACardInMove too long", Severity.Error);
        await link.RequestDiagnostics(forReport: false);
    }

    private async Task Run(string tag)
    {
        switch (tag)
        {
            // The button comes back at once for the next step, but stays off while autoplay runs.
            case ButtonTags.ReplayNext:
                (Response.ReplayNext, buttons.Play.Interactable) = (true, !Response.ReplayAuto);
                break;
            case ButtonTags.Select:
                await hint.GetDrawTip();
                break;
            case ButtonTags.Deselect:
                await selection.DeselectCards(setButtons: true);
                break;
            case ButtonTags.ConfirmExchange:
                ConfirmExchange();
                break;
            case ButtonTags.ConfirmBomb:
                ownPlay.ConfirmBomb();
                break;
            case ButtonTags.Play:
                await ownPlay.Play();
                break;
            case ButtonTags.Dragon when question.IsOpen:
                // The pass button with the same tag names the left opponent. The recipient is
                // stored before the release, so that it is there when the answer is used.
                Response.DragonRecipientId = table.me.RightOpponentId;
                question.Release(pass: false);
                break;
            default:
                question.Answer(buttons.Play, pass: false);
                break;
        }
    }

    private void ConfirmExchange()
    {
        // With a field still empty the question stays open, and the button stays off until the
        // next change on the fields checks it again.
        if (!exchange.IsComplete(out var chosen))
            return;

        // The computer confirms here too, after the player's time has run out and the question is closed.
        Response.SelectedCards = chosen;
        // Cards that the player laid on a field left the hand in ExchangeChoice.Swap, so this
        // matters for cards that came there another way.
        table.me.HandCards.RemoveCards(chosen);
        question.Answer(buttons.Play, pass: false);
    }
}
