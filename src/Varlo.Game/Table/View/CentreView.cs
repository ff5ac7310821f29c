using System.Numerics;
using Varlo.Game.Assets;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;
using Varlo.Platform.Text;

namespace Varlo.Game.Table;

/// <summary>
/// The middle of the table: the play to beat, upright and in words, and what is at stake. Those two lie over the
/// cards, and the plays stop short of them.
/// </summary>
public sealed class CentreView : Node
{
    private static readonly Vector2 ToBeatSize = new(232, 150);
    private static readonly Vector2 ToBeatAt = new(0, 24);
    private static readonly Vector2 CoinAt = new(0, -128);

    private readonly Label kind = new() { FontSize = TableLook.TextTiny, Color = Theme.Muted, Bold = true };
    private readonly Label ranks = new() { FontSize = Theme.TextTitle, Bold = true };
    private readonly Panel toBeat = new("ToBeat")
    {
        Fill = TableLook.Plate,
        Border = Theme.Line,
        Visible = false,
        Size = ToBeatSize,
        Position = ToBeatAt,
    };
    private readonly Sprite emblem = new(picture: Art.Emblem) { Size = new Vector2(200), Y = 40, Alpha = 0.14f };

    public CentreView(StringTable texts)
    {
        Info = new CentreInfo(texts) { Position = CoinAt };
        toBeat.Add(kind.Sized(212, 40).At(0, 44), ranks.Sized(208, 88).At(0, -18));
        Add(
            Inlay(inset: 0, Color.White.WithAlpha(0.035f), Theme.Paper.WithAlpha(0.14f)),
            Inlay(inset: Theme.SpaceSmall, Color.Transparent, Theme.Paper.WithAlpha(0.06f)),
            emblem);
        Signs = new Node("Centre over Cards") { Children = [toBeat, Info] };
    }

    /// <summary>The corners, from the middle, of what the play to beat and the coin may cover.</summary>
    public static (Vector2 Low, Vector2 High) SignsReach
    {
        get
        {
            var coin = new Vector2(CentreInfo.Diameter) / 2;
            return (Vector2.Min(ToBeatAt - ToBeatSize / 2, CoinAt - coin),
                Vector2.Max(ToBeatAt + ToBeatSize / 2, CoinAt + coin));
        }
    }

    public CentreInfo Info { get; }

    /// <summary>The play to beat and the coin; the table puts them over the cards, in the same place.</summary>
    public Node Signs { get; }

    public void ShowToBeat(PlayName? play)
    {
        (toBeat.Visible, emblem.Visible) = (play is not null, play is null);
        (kind.Text, ranks.Text) = (play?.Kind ?? "", play?.Values ?? "");
    }

    /// <summary>An oval in the felt around the places where cards are played.</summary>
    private static Panel Inlay(float inset, Color fill, Color line) => new()
    {
        Size = new Vector2(680 - 2 * inset, 1000 - 2 * inset),
        Radius = 340 - inset,
        Y = 8,
        Fill = fill,
        Border = line,
    };
}
