using Varlo.Game.Engine;
using Varlo.Rules;

namespace Varlo.Game.Table;

/// <summary>The bomb button: on the own turn it plays a bomb, out of turn it asks the table to stop for one.</summary>
internal sealed class BombAction(
    LiveTable table,
    ITableLink link,
    ActionButtons buttons,
    Question question,
    HandSelection selection,
    PlayAction play,
    TooltipSystem tooltips)
{
    /// <summary>A longer bomb is only raised: the player may want to keep some of its cards.</summary>
    private const int LongestPlayedAtOnce = 5;

    public async Task onClickBomb()
    {
        if (table.Round.PlayStep < PlaySteps.TrickByTrick || table.me.IsAbsent)
            return;

        link.Log("onClickBomb");
        buttons.DisplayOwnBombs(allowBomb: false);
        await selection.DeselectCards(setButtons: true);
        if (question.Check.ChooseBomb() is not { } bomb)
            Refuse();
        else if (question.IsOwnTurn)
            await PlayInTurn(bomb);
        else
            await link.AskToBomb();
    }

    private static string Readable(List<Card> cards) => cards.Print(readable: true, markBomb: false, sort: true);

    private void Refuse()
    {
        tooltips.Show(Tips.InvalidBomb, Readable(table.me.HandCards.Bombs), Readable(table.Trick.Challenge));
        if (question.IsOwnTurn && question.IsOpen)
            buttons.SetButtons(ButtonSteps.NoDraw);
    }

    private async Task PlayInTurn(List<Card> bomb)
    {
        await selection.SelectCards(bomb, moveTime: 0);
        if (table.Round.PlayStep != PlaySteps.TrickByTrick)
            return;

        selection.FollowWithButtons();
        if (bomb.Count <= LongestPlayedAtOnce)
            await play.onClickPlayFunction();
    }
}
