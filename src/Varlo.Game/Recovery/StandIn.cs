/*
 * Finds out which question is open from the table's wait flags, lets the table's computer player
 * decide, and writes the result into the UserResponse that the player's own input would fill. A
 * call made while an answer is in progress gets the same task, so a slow answer is not given
 * twice.
 */
using Varlo.Game.Engine;
using Varlo.Game.Table;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Recovery;

/// <summary>The computer answers the local player's pending question, as if the player had.</summary>
internal sealed class StandIn(GameLoop loop, LiveTable table, UserInput screen, ITableCore core)
{
    /// <summary>
    /// Starts out completed so that the first call begins an answer; a failed or cancelled one
    /// counts as completed too, and the next call tries again.
    /// </summary>
    private Task answering = Task.CompletedTask;

    private Player Me => table.me;

    private UserResponse Response => table.UserResponse;

    /// <summary>The time can run out while the computer is already answering, and there is only one answer.</summary>
    public Task clientIsAbsent() => answering.IsCompleted ? answering = Answer() : answering;

    private async Task Answer()
    {
        // Only the first raised flag in this order is answered. With none raised, or the round
        // discarded, the response stays untouched.
        if (IsAsked(WaitFor.GVarloAnswers))
            Response.Pass = table.KI.checkCallingGV(Me.PlayerId) != Bets.GrandVarlo;
        else if (IsAsked(WaitFor.ReadyForExchange))
            await Push();
        else if (IsAsked(WaitFor.StartRound))
            Response.Pass = false;
        else if (IsAsked(WaitFor.GotDraw))
            await Play();
        else if (IsAsked(WaitFor.GotMahjongRequest))
            (Response.MahjongRequest, Response.Pass) = (table.KI.setMahjongRequest(Me.PlayerId), false);
        else if (IsAsked(WaitFor.DragonGifted))
            Response.DragonRecipientId = table.KI.setDragonRecipient(Me.PlayerId);
        else if (IsAsked(WaitFor.BombSelected))
            Response.SelectedCards = screen.Question.Check.FirstWinningBomb() ?? [];
    }

    private bool IsAsked(WaitFor flag) => table.Round.hasWaitFlag(flag) && !table.Round.DiscardRound;

    private async Task Push()
    {
        // Cards that the player had already laid out to send go back into the hand, or the
        // computer would choose from too few.
        Me.HandCards = CardDeck.WithBombs(Me.HandCards.Cards.Union(screen.Cards.TaggedObjectsToList(CardTags.AnySend)));
        Me.HandCards.Category = Me.HandCards.AssignCategory();
        Me.NumberOfCards = Me.HandCards.Count();
        screen.Layout.CollapseHandCards(Me.PlayerId, Me.HandCards.Cards, 0, sort: true);
        var chosen = table.KI.exchangeCards(Me.PlayerId);
        await loop.Delay(TableTimes.DelaySomeMoments, table.ctDestroy);
        foreach (var (index, card) in chosen.Index())
        {
            // A discard can come during the delay or any card's move; leaving here gives no answer
            // and takes no cards from the hand.
            if (table.Round.DiscardRound)
                return;
            var field = TableObjects.ExchangeField(TablePosition.Bottom, index);
            await screen.Motion.MoveCardToField(
                card, field, CardTags.Send[index], Me.PlayerId, TableTimes.AnimationTime);
        }

        Me.HandCards.RemoveCards(chosen);
        (Response.SelectedCards, Response.Pass) = (chosen, false);
    }

    private async Task Play()
    {
        // An empty move is a pass: no cards give Pass true, one card or more gives false.
        var play = await core.Owed.ChooseMove(Me);
        (Response.SelectedCards, Response.Pass) = (play, play.Count == 0);
    }
}
