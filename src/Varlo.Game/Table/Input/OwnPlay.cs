using Varlo.Game.Engine;
using Varlo.Rules;

namespace Varlo.Game.Table;

/// <summary>
/// Takes the raised cards as the answer. They are checked when they are taken, not when Play was pressed.
/// </summary>
internal sealed class OwnPlay(
    LiveTable table,
    ITableCore core,
    ITableLink link,
    ActionButtons buttons,
    Question question,
    HandSelection selection,
    TooltipSystem tooltips)
{
    public async Task Play()
    {
        if (table.me.IsAbsent || !question.IsOwnTurn || !question.Takes(buttons.Play))
            return;

        var (selected, check) = (selection.Cards, question.Check);
        var isProposedPass = selected.Count == 0 && table.KiProposals && !check.IsLead;
        if (!isProposedPass && !check.Fits(selected))
        {
            tooltips.Show(Tips.NoValidDraw);
            selection.FollowWithButtons();
        }
        else if (check.BreaksWish(selected))
        {
            tooltips.Show(Tips.InvalidMahjong, Ranks.Text(table.Round.MahjongRequest));
            buttons.SetButtons(ButtonSteps.MahjongDraw);
            await selection.DeselectCards(setButtons: false);
        }
        else
        {
            await Give(selected);
        }
    }

    public void ConfirmBomb()
    {
        var selected = selection.Cards;
        if (!question.Check.IsWinningBomb(selected) || !question.Takes(buttons.Play))
            return;

        link.Log($"Bomb confirmed. Selected cards are {selected.Print(readable: true, markBomb: false, sort: true)}");
        buttons.SetButtons(ButtonSteps.NotMyTurn);
        table.UserResponse.SelectedCards = selected;
        question.Release(pass: false);
    }

    private Task Give(List<Card> selected)
    {
        // Cards that the player plays are the answer, even after he asked to check the computer's proposal: the check
        // was never answered, and the proposal must not be played in their place.
        (table.UserResponse.SelectedCards, table.UserResponse.Debug) = (selected, false);
        if (selected.Count > 0 && buttons.Varlo.Tag == ButtonTags.Varlo)
            buttons.Varlo.Interactable = false;
        if (selected.Count > 0 && table.KiProposals)
            table.KiProposalOkCounter++;

        // The engine lays bombs down itself, and it drops a play that meets somebody's request to bomb.
        var laysDown = selected.Count > 0 && !selected.IsBomb() && table.Round.PlayStep != PlaySteps.BombInterrupt;
        var layingDown = laysDown
            ? core.PlayCards(table.me.PlayerId, selected, drawIsConfirmed: false)
            : Task.CompletedTask;

        // Released at once: during the pause after a round's last play the time could run out on cards already laid.
        question.Release(pass: false);
        return layingDown;
    }
}
