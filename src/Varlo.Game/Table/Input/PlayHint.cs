/*
 * Deselects the hand, raises a suggested lead or the first legal reply, and then sets the play
 * button for the raised cards. The method pauses at several awaits, so it compares the button
 * revision from its start with the current one before it touches the buttons.
 */
using Varlo.Game.Engine;
using Varlo.Platform.Loop;

namespace Varlo.Game.Table;

/// <summary>Proposes a play by raising it.</summary>
internal sealed class PlayHint(
    GameLoop loop,
    LiveTable table,
    Question question,
    HandSelection selection,
    ActionButtons buttons,
    TooltipSystem tooltips)
{
    private const int PauseMilliseconds = 500;

    public async Task GetDrawTip()
    {
        // Must be read before the first await; read later, it would miss a button change made
        // while the cards are being lowered.
        var revision = buttons.Revision;
        await selection.DeselectCards(setButtons: false);
        var check = question.Check;
        if (check.IsLead)
        {
            var hand = table.me.HandCards;
            hand.AssignCategory();
            var longest = hand.FindCombinationWithMostCards();
            // For a lead, BreaksWish is true only if the hand holds the wished value and the
            // longest combination lacks it.
            var lead = check.BreaksWish(longest) ? hand.FindCardsByValue(table.Round.MahjongRequest) : longest;
            await selection.SelectCards(lead);
        }
        else if (check.LegalReplies(out _) is [var lowest, ..])
        {
            await selection.SelectCards(lowest);
            await loop.Delay(PauseMilliseconds, table.ctDestroy);
        }
        else
        {
            tooltips.Show(Tips.NoValidDraw);
            return;
        }

        // Meanwhile the player may have passed or chosen other cards, and the buttons may belong to another question.
        if (buttons.Revision != revision)
            return;
        buttons.SetButton(buttons.Play, ButtonLabels.Play, ButtonTags.Play, question.IsOpen);
        if (question.IsOpen && !question.Check.Fits(selection.Cards))
            selection.FollowWithButtons();
    }
}
