using System.Numerics;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;
using Varlo.Platform.Text;
using Varlo.Rules;

namespace Varlo.Game.Table;

/// <summary>The slider on which the player of the Mah Jong chooses a rank, or none.</summary>
public sealed class WishPanel : Panel
{
    /// <summary>The slider's lowest position.</summary>
    public const int NoWish = 1;

    private const float StopWidth = 56;

    private readonly Label wish =
        new(TableObjects.Wish) { FontSize = Theme.TextTitle, Color = Theme.Ink, Bold = true };
    private readonly Label[] stops;

    public WishPanel(StringTable texts)
        : base(TableObjects.MahjongPanel)
    {
        (Size, Radius, Shadow) = (new Vector2(940, 300), Theme.RadiusLarge, Theme.SpaceLarge);
        (Fill, Border) = (Theme.FeltDark, Theme.Line);
        (Tag, Hittable, Visible) = (TableObjects.UiBlock, true, false);

        // The slider is as tall as its scale too, so that a tap on a rank chooses it.
        Slider = new Slider(TableObjects.WishSlider, NoWish, CardValue.Ace).Sized(830, 160);
        stops = [.. Enumerable.Range(NoWish, CardValue.Ace).Select(Stop)];
        Add(
            Ui.Heading(texts["TableWishTitle"]).Wide(740).At(-70, 78),
            new Panel { Fill = Theme.Paper, Radius = Theme.SpaceSmall, Children = [wish.Sized(96, 96)] }
                .Sized(104, 104).At(372, 78),
            Slider.At(0, -40));
        Add(new Node { Children = stops });
    }

    public Slider Slider { get; }

    /// <param name="value">The wished value, or 0 for none.</param>
    public void Choose(int value)
    {
        wish.Text = Ranks.Text(value);
        foreach (var stop in stops)
            stop.Color = stop.Text == wish.Text ? Theme.Accent : Theme.Muted;
    }

    private Label Stop(int value) =>
        new Label(text: Ranks.Text(value == NoWish ? 0 : value)) { Bold = true }
            .Sized(StopWidth, 60).At(Slider.PointOf(value).X, -104);
}
