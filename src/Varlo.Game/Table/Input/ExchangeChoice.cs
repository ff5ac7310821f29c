using Varlo.Game.Engine;
using Varlo.Rules;

namespace Varlo.Game.Table;

/// <summary>
/// The own three cards on their way to the exchange fields and back. A card on a field is out of the hand.
/// </summary>
internal sealed class ExchangeChoice(
    LiveTable table, Question question, CardObjects cards, CardMotion motion, CardLayout layout, ActionButtons buttons)
{
    private CardDeck Hand => table.me.HandCards;

    private Card? Raised => cards.TaggedObjectToCard(CardTags.Selected);

    /// <summary>Once the choice is confirmed or left to the computer, a card taken back would exist twice.</summary>
    private bool IsChoosing =>
        table.Round.PlayStep == PlaySteps.SendExchangeCards && question.IsOpen && !table.me.IsAbsent
        && buttons.Play.Tag == ButtonTags.ConfirmExchange;

    public async Task MoveToExchangeField(ExchangeField field)
    {
        if (field.IsOwn && IsChoosing && Raised is { } raised)
            await Swap(field.Index, raised);
    }

    public async Task ReplaceExchangeChoice(SwapCard touched)
    {
        if (IsChoosing)
            await Swap(CardTags.Send.ToList().IndexOf(touched.Tag), Raised);
    }

    public void readyForExchange() => buttons.Play.Interactable = IsComplete(out _) && !table.me.IsAbsent;

    /// <param name="chosen">The cards for the left opponent, the partner and the right opponent.</param>
    public bool IsComplete(out List<Card> chosen) =>
        (chosen = cards.TaggedObjectsToList(CardTags.AnySend)).Count == VarloRound.CardsExchanged;

    /// <summary>Takes back whatever lies on a field, and lays the given card there.</summary>
    private Task Swap(int index, Card? next)
    {
        var tag = CardTags.Send[index];
        if (cards.TaggedObjectToCard(tag) is { } previous)
            Hand.AddCard(previous);
        if (next is not null)
            Hand.RemoveCard(next);
        Hand.SortCards();
        Hand.PopulateBombs();
        layout.CollapseHandCards(table.me.PlayerId, Hand.Cards, TableTimes.AnimationTime, sort: true);

        var field = TableObjects.ExchangeField(TablePosition.Bottom, index);
        var laying = next is null
            ? Task.CompletedTask
            : motion.MoveCardToField(next, field, tag, table.me.PlayerId, TableTimes.AnimationTime);
        readyForExchange();
        return laying;
    }
}
