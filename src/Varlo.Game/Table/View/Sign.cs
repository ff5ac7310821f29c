using System.Numerics;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;

namespace Varlo.Game.Table;

/// <summary>A word or two on a coloured tab, which is there only while it has something to say.</summary>
public sealed class Sign : Panel, ITextHolder
{
    private readonly Label label;

    public Sign(string name, Vector2 size, Color fill, Color ink)
        : base(name)
    {
        (Size, Fill, Radius, Visible) = (size, fill, Theme.SpaceSmall + Theme.SpaceTiny, false);
        label = Add(new Label { FontSize = Theme.TextSmall, Color = ink, Bold = true });
        label.Size = size - new Vector2(Theme.SpaceSmall, 12);
    }

    public string Text
    {
        get => label.Text;
        set => (label.Text, Visible) = (value, value.Length > 0);
    }
}
