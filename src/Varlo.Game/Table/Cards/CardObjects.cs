using System.Numerics;
using Varlo.Game.Engine;
using Varlo.Platform.Scenes;
using Varlo.Rules;

namespace Varlo.Game.Table;

/// <summary>
/// The 56 card objects. They are moved and retagged for as long as the table stands, never made anew.
/// </summary>
public sealed class CardObjects
{
    public static readonly Vector3 hiddenPlace = new(-200, 0, 0);

    private readonly LiveTable table;
    private readonly SwapCard[] objects;
    private readonly int[] fanSizes = new int[Seats.Count];

    public CardObjects(LiveTable table, Node layer, CardSizeInfo size)
    {
        this.table = table;
        objects = [.. CardFunctions.allCards.Select(card => layer.Add(new SwapCard(card, size.Size)))];
        HideAll();
    }

    public SwapCard this[Card card] => objects[card.Offset];

    public bool IsACardInMove() => Array.Exists(objects, static card => card.inMove);

    /// <summary>How many cards the seat's fan was last laid out with. A replay shows fans that no hand holds.</summary>
    public int LaidOut(TablePosition seat) => fanSizes[(int)seat];

    public void ChangeCardTags(IEnumerable<Card> cards, string newTag)
    {
        foreach (var card in cards)
            this[card].Tag = newTag;
    }

    public Card? TaggedObjectToCard(string objectTag) => Array.Find(objects, card => card.Tag == objectTag)?.Card;

    /// <summary>
    /// The cards with a tag, strongest first; those of <see cref="CardTags.AnySend"/> in the fields' order.
    /// </summary>
    public List<Card> TaggedObjectsToList(string objectTag) => objectTag == CardTags.AnySend
        ? [.. CardTags.Send.Select(TaggedObjectToCard).OfType<Card>()]
        : [.. objects.Where(card => card.Tag == objectTag).Select(card => card.Card)];

    /// <summary>
    /// Turns a card up if the local player may see it, else shows the back that tells who plays the seat.
    /// </summary>
    public void Show(Card card, Player holder, bool isOwn) => this[card].ShowCard(
        isOwn || table.Round.Type == VarloRoundType.Replay || table.PlayWithOpenCards,
        table.singleplayerMode ? SwapCard.backFace.human
        : holder.IsAI ? SwapCard.backFace.ai
        : holder.IsAbsent ? SwapCard.backFace.afk
        : SwapCard.backFace.human);

    internal void NoteFan(TablePosition seat, int size) => fanSizes[(int)seat] = size;

    internal void HideAll()
    {
        Array.Clear(fanSizes);
        foreach (var card in objects)
        {
            card.ResetLook();
            card.Place(hiddenPlace, 0);
            card.Tag = CardTags.Gone;
        }
    }
}
