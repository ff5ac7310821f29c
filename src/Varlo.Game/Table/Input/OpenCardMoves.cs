/*
 * Writes a move as a short text for the link, and MoveCard applies such a text to the two hands. A
 * take puts the round into the Stealing step and remembers the step before, which the return
 * restores.
 */
using Varlo.Game.Engine;
using Varlo.Rules;

namespace Varlo.Game.Table;

/// <summary>
/// With open cards a developer may take a card from another hand and give one of the own in its place.
/// </summary>
internal sealed class OpenCardMoves(LiveTable table, ITableLink link, CardLayout layout)
{
    private const char Take = 'S';
    private const char GiveBack = 'R';

    private int victimId;
    private PlaySteps stepBefore;

    public Task StealHandCard(Card card, int ownerId)
    {
        victimId = ownerId;
        var step = (int)table.Round.PlayStep;
        return link.MoveCard($"{card.Id}{victimId}{table.me.PlayerId}{Take}{step}");
    }

    public Task ReplaceStolenCard(Card card) => victimId == 0
        ? Task.CompletedTask
        : link.MoveCard($"{card.Id}{table.me.PlayerId}{victimId}{GiveBack}");

    public void MoveCard(string move)
    {
        // One character each for card, giver, receiver and kind: after the card, "13S" moves it
        // from player 1 to player 3, at indexes 0 and 2.
        var card = CardFunctions.getCard[move[0]];
        var (from, to) = (table.players[move[1] - '1'].HandCards, table.players[move[2] - '1'].HandCards);
        var isTake = move[3] == Take;
        // A take is refused while one is open, and a return unless one is, so stepBefore cannot
        // become Stealing itself.
        if (!from.Cards.Contains(card) || isTake == (table.Round.PlayStep == PlaySteps.Stealing))
            return;

        from.RemoveCard(card);
        to.AddCard(card);
        to.SortCards();
        to.PopulateBombs();
        layout.SortAndDisplayHandCards();
        if (isTake)
            (stepBefore, table.Round.PlayStep) = (table.Round.PlayStep, PlaySteps.Stealing);
        else
            (victimId, table.Round.PlayStep) = (0, stepBefore);
    }
}
