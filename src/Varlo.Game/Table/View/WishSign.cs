/*
 * Builds a hidden tag with a caption on the left and the wished rank on a paper square on the
 * right. Setting Rank's text does not show the tag, so Visible must be set as well.
 */
using System.Numerics;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Text;

namespace Varlo.Game.Table;

/// <summary>The rank that the Mah Jong has wished for, until somebody plays it.</summary>
public sealed class WishSign : Panel
{
    private static readonly Color Violet = Color.Hex(0x55409B);

    public WishSign(StringTable texts)
        : base(TableObjects.MaWi)
    {
        (Size, Radius, Shadow) = (new Vector2(240, 92), Theme.Radius, Theme.SpaceSmall);
        (Fill, Border, Visible) = (Violet, Theme.Line, false);
        // Rank can be used here because property initializers run before the constructor's body.
        Add(
            new Label(text: texts["TableWish"]) { FontSize = Theme.TextSmall, Bold = true }.Sized(140, 60).At(-38, 0),
            new Panel { Fill = Theme.Paper, Radius = Theme.SpaceSmall, Children = [Rank.Sized(64, 68)] }
                .Sized(68, 68).At(74, 0));
    }

    public Label Rank { get; } =
        new(TableObjects.MahjongWish) { FontSize = Theme.TextLarge, Color = Violet, Bold = true };
}
