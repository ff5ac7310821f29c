using System.Numerics;
using Varlo.Game.Assets;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;
using Varlo.Platform.Text;

namespace Varlo.Game.Table;

/// <summary>The middle of the table: the play to beat, upright and in words, and what is at stake.</summary>
public sealed class CentreView : Node
{
    private readonly Label kind = new() { FontSize = TableLook.TextTiny, Color = Theme.Muted, Bold = true };
    private readonly Label ranks = new() { FontSize = Theme.TextTitle, Bold = true };
    private readonly Panel toBeat = new("ToBeat") { Fill = TableLook.Plate, Border = Theme.Line, Visible = false };

    public CentreView(StringTable texts)
    {
        Info = new CentreInfo(texts) { Y = -150 };
        toBeat.Add(kind.Sized(240, 40).At(0, 44), ranks.Sized(240, 88).At(0, -18));
        Add(
            new Panel { Size = new Vector2(700, 1000), Radius = 350, Fill = Color.White.WithAlpha(0.025f), Border = Theme.Paper.WithAlpha(0.07f) },
            new Sprite(picture: Art.Emblem) { Size = new Vector2(230), Alpha = 0.1f },
            toBeat.Sized(264, 150).At(0, 10),
            Info);
    }

    public CentreInfo Info { get; }

    public void ShowToBeat(PlayName? play)
    {
        toBeat.Visible = play is not null;
        (kind.Text, ranks.Text) = (play?.Kind ?? "", play?.Values ?? "");
    }
}
