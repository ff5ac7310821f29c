/*
 * Keeps the selection in the cards' tags and not in a list of its own: Move tags a card as
 * selected or as part of the hand, and Cards reads the tags back. Raising cards through
 * SelectCards leaves the buttons alone, so the caller follows it with FollowWithButtons, as
 * BombAction does. A click on a card does both.
 */
using System.Numerics;
using Varlo.Game.Engine;
using Varlo.Rules;

namespace Varlo.Game.Table;

/// <summary>Raises and lowers the own hand's cards; the buttons follow what is raised.</summary>
public sealed class HandSelection(
    LiveTable table,
    TableGeometry geometry,
    CardObjects cards,
    CardMotion motion,
    ActionButtons buttons,
    Question question)
{
    public const int MoveMilliseconds = 150;

    /// <summary>The raised cards, strongest first.</summary>
    public List<Card> Cards => cards.TaggedObjectsToList(CardTags.Selected);

    public Task SelectCards(IEnumerable<Card> cardsToSelect, int moveTime = MoveMilliseconds) =>
        Task.WhenAll([.. cardsToSelect.Select(card => Move(card, raised: true, moveTime))]);

    public async Task DeselectCards(bool setButtons)
    {
        await Task.WhenAll([.. Cards.Select(card => Move(card, raised: false, MoveMilliseconds))]);
        if (setButtons)
            buttons.Restore();
    }

    internal async Task onClickHandCard(SwapCard card)
    {
        var step = table.Round.PlayStep;
        if (step is PlaySteps.First8Cards or PlaySteps.ExchangingCards or PlaySteps.ReceiveExchangeCards
            || table.me.IsAbsent || table.RestoreRoundForReplay)
            return;

        // In the exchange step a second card cannot be raised: with one card up, a click on
        // another changes nothing until the first is lowered or laid on a field.
        if (card.Tag == CardTags.Selected)
            await Move(card.Card, raised: false, MoveMilliseconds);
        else if (step != PlaySteps.SendExchangeCards || Cards.Count == 0)
            await Move(card.Card, raised: true, MoveMilliseconds);
        FollowWithButtons();
    }

    internal void FollowWithButtons()
    {
        var round = table.Round;
        if (round.PlayStep is not (PlaySteps.TrickByTrick or PlaySteps.BombInterrupt))
            return;

        var selected = Cards;
        if (round.PlayStep == PlaySteps.BombInterrupt && round.BomberId == table.me.PlayerId && question.IsOpen)
        {
            buttons.SetButtons(ButtonSteps.LaunchBomb);
            // Must follow SetButtons, which puts the bomb button in its disabled state.
            buttons.Play.Interactable = question.Check.IsWinningBomb(selected);
        }
        else if (selected.Count == 0 || !question.IsOwnTurn)
        {
            buttons.Restore();
        }
        else
        {
            // Can only switch passing off, so a step that forbids it stays that way. Lowering all
            // cards restores the step's own state.
            buttons.Pass.Interactable &= !table.DisablePassWhenSelected;
            if (question.Check.Fits(selected))
                buttons.Apply(ButtonSteps.PlayButton);
            else
                buttons.Play.Interactable = false;
        }
    }

    private Task Move(Card card, bool raised, int milliseconds)
    {
        var moved = cards[card];
        // Tagged before the motion starts, so a selection read while the card still moves already
        // counts it.
        moved.Tag = raised ? CardTags.Selected : CardTags.OwnHand;
        var y = geometry.HandCentre(TablePosition.Bottom).Y + (raised ? geometry.Raise : 0);
        // Built from the destination and not the current position, so a card caught in motion
        // keeps its place in the row.
        var place = new Vector3(moved.Destination.X, y, moved.Destination.Z);
        return motion.MoveCardOnTable(card, place, 0, milliseconds, rotationIsRelative: true);
    }
}
