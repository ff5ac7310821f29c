using System.Numerics;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Text;
using Varlo.Rules;

namespace Varlo.Game.Table;

/// <summary>
/// Where a seat lays the card for one of the other three, and finds the card that it gets from there.
/// </summary>
public sealed class ExchangeField : Panel
{
    private const float Spread = 190;
    private const float Rim = 14;
    private const float PartnerAhead = 44;

    private static readonly string[] Captions = ["TablePushLeft", "TablePushPartner", "TablePushRight"];

    public ExchangeField(TablePosition seat, int index, TableGeometry geometry, StringTable texts)
        : base(TableObjects.ExchangeFieldNames[index])
    {
        var side = index - 1;
        (Index, IsOwn, Turn) = (index, seat == TablePosition.Bottom, -90 * side);
        Position = Place = geometry.PlayCentre(seat) + TableGeometry.Along(seat) * Spread * side
            + TableGeometry.Inwards(seat) * (side == 0 ? PartnerAhead : Rim);

        var crosswise = (TableGeometry.Degree(seat) + Turn) % 180 != 0;
        var card = geometry.Card.Size + new Vector2(Rim);
        (Size, Radius) = (crosswise ? new Vector2(card.Y, card.X) : card, Theme.SpaceSmall);
        (Tag, Hittable) = (TableObjects.ExchangeFieldTags[index], true);
        Invite(false);
        if (!IsOwn)
            return;

        var caption = Add(new Label(text: texts[Captions[index]]).Sized(Width - Rim, Height - Rim));
        (caption.FontSize, caption.Color, caption.Bold) = (TableLook.TextTiny, Theme.Muted, true);
    }

    /// <summary>0 for the left opponent, 1 for the partner, 2 for the right opponent.</summary>
    public int Index { get; }

    public bool IsOwn { get; }

    public Vector2 Place { get; }

    /// <summary>The degrees by which a card is turned on its way here.</summary>
    public int Turn { get; }

    /// <summary>Lights the field up while a raised card could be laid on it.</summary>
    public void Invite(bool inviting)
    {
        Fill = inviting ? Theme.Accent.WithAlpha(0.16f) : Theme.Well.WithAlpha(IsOwn ? 0.5f : 0.25f);
        Border = inviting ? Theme.Accent : Theme.Paper.WithAlpha(IsOwn ? 0.45f : 0.1f);
    }
}
