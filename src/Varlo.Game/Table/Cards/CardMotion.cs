using System.Numerics;
using Varlo.Game.Engine;
using Varlo.Platform.Loop;
using Varlo.Platform.Scenes;
using Varlo.Rules;

namespace Varlo.Game.Table;

/// <summary>Moves single cards. Each task ends when its last move has begun, not when the card has arrived.</summary>
public sealed class CardMotion(GameLoop loop, LiveTable table, CardObjects cards, TableDisplay display)
{
    private const float FieldDepth = -0.1f;
    private const float TurningShare = 0.95f;
    private const int PushMilliseconds = 1000;
    private const int TrickMilliseconds = 600;
    private const int SpecialTrickMilliseconds = 1500;

    /// <summary>Waits for the card's running move, at most as long as this one takes, and sets the card off.</summary>
    public async Task MoveCardOnTable(
        Card card, Vector3 position, int degree, int milliseconds, bool rotationIsRelative)
    {
        var moved = cards[card];
        var order = moved.Order(position, rotationIsRelative ? moved.FinalRotation + degree : degree);
        if (moved.inMove)
            await loop.Until(() => !moved.inMove || table.Round.DiscardRound, milliseconds, table.ctDestroy);

        // A move that was overtaken while it waited would drag the card back to where it no longer belongs.
        if (!moved.IsLatest(order))
            return;

        moved.InMove(true);
        if (moved.Rotation != moved.FinalRotation)
            moved.RotateTo(moved.FinalRotation, (int)(TurningShare * milliseconds));
        moved.MoveTo(position, milliseconds, Ease.InOutSine, () => moved.InMove(false));
    }

    /// <summary>Lays a card on an exchange field; the two outer fields lie crosswise.</summary>
    /// <param name="newTag">Empty to keep the card's tag.</param>
    /// <param name="playerId">The seat whose back the card shows if it stays hidden.</param>
    public async Task MoveCardToField(Card card, string fieldName, string newTag, int playerId, int milliseconds)
    {
        var field = display.Get<ExchangeField>(fieldName);
        if (newTag.Length > 0)
            cards[card].Tag = newTag;
        var place = new Vector3(field.Place, FieldDepth);
        await MoveCardOnTable(card, place, field.Turn, milliseconds, rotationIsRelative: true);
        cards.Show(card, table.players[playerId - 1], field.IsOwn);
    }

    public async Task PutExchangeCards(int playerId, IReadOnlyList<Card> exchangeCards)
    {
        var seat = table.players[playerId - 1].TablePosition;
        foreach (var (index, card) in exchangeCards.Take(VarloRound.CardsExchanged).ToList().Index())
            await MoveCardToField(card, TableObjects.ExchangeField(seat, index), "", playerId, PushMilliseconds);
    }

    /// <summary>
    /// Sends a trick to a pile; slowly, if the Dragon or the Dog makes it worth seeing where it goes.
    /// </summary>
    public async Task RemoveCardsFromTable(IReadOnlyList<Card> trick, string targetField)
    {
        if (display.Find(targetField) is not { } pile)
            return;

        var isSpecial = trick.Contains(Card.Dragon) || trick.Contains(Card.Dog);
        var milliseconds = isSpecial ? SpecialTrickMilliseconds : TrickMilliseconds;
        foreach (var card in trick.ToList())
        {
            // All at one depth, the cards of a trick would change their order in flight.
            var target = new Vector3(pile.ScreenPosition, cards[card].Destination.Z - CardLayout.FirstDepth);
            await MoveCardOnTable(card, target, 0, milliseconds, rotationIsRelative: true);
            (cards[card].Scale, cards[card].Tag) = (1, CardTags.Gone);
        }
    }
}
