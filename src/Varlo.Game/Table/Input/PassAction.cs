/*
 * Reads the tag at the press, disables the button, waits a frame and goes on only if the tag is
 * still the same. Leaving a replay or the proposal mode is handled here directly. Other tags
 * answer the open question as a pass, provided that the question takes this button.
 */
using System.Globalization;
using Varlo.Game.Engine;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Table;

/// <summary>What the pass button does, by its tag.</summary>
internal sealed class PassAction(
    GameLoop loop,
    LiveTable table,
    ITableCore core,
    ITableLink link,
    ActionButtons buttons,
    Question question,
    TooltipSystem tooltips)
{
    private const int FarewellMilliseconds = 3000;

    public async Task onClickPass()
    {
        var tag = buttons.Pass.Tag;
        buttons.Pass.Interactable = false;
        link.Log($"onClickPass: tag = {tag}");
        if (table.Round.PlayStep == PlaySteps.First8Cards && buttons.Varlo.Tag == ButtonTags.Varlo)
            buttons.Varlo.Interactable = false;

        await loop.NextFrame(table.ctDestroy);
        if (buttons.Pass.Tag != tag)
            return;

        if (tag == ButtonTags.ExitReplay)
            ExitReplay();
        else if (tag == ButtonTags.KiExit)
            await LeaveWithTheTally();
        else if ((tag != ButtonTags.Pass || MayPass()) && question.Takes(buttons.Pass))
            Answer(tag);
    }

    /// <summary>
    /// Whoever leads must play, and an empty answer must not break a wish; without a check there is
    /// no passing either.
    /// </summary>
    private bool MayPass() => question.Check is { IsLead: false } check && !check.BreaksWish([]);

    private void Answer(string tag)
    {
        if (tag == ButtonTags.Dragon)
        {
            table.UserResponse.DragonRecipientId = table.me.LeftOpponentId;
        }
        else if (tag == ButtonTags.NoDebug)
        {
            // Moves one proposal from good to wrong: 5 and 1 become 4 and 2.
            table.KiProposalOkCounter--;
            table.KiProposalFailedCounter++;
        }

        question.Release(pass: true);
    }

    private void ExitReplay()
    {
        table.Round.DiscardRound = true;
        core.ShowGameOverScreenSingleplayer();
        if (question.IsOpen)
            question.Release(pass: true);
    }

    private async Task LeaveWithTheTally()
    {
        var (good, wrong) = (table.KiProposalOkCounter, table.KiProposalFailedCounter);
        // With 7 good and 1 wrong this gives 87.5; without any proposals it is 0 instead of a
        // division by zero.
        var share = good + wrong == 0 ? 0 : 100f * good / (good + wrong);
        tooltips.Show("Good {0}, Wrong {1} - {2}%", good, wrong, share.ToString("N1", CultureInfo.InvariantCulture));
        await loop.Delay(FarewellMilliseconds, table.ctDestroy);
        core.ExitGame(SceneNames.MainMenu, debugLog: false);
    }
}
