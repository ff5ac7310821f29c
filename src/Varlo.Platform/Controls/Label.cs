using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;

namespace Varlo.Platform.Controls;

public enum Align
{
    Center,
    Left,
    Right,
}

/// <summary>Text in a box, centred from top to bottom. It wraps, and shrinks until it fits.</summary>
public class Label : Node
{
    /// <summary>The distance between two lines, in font sizes.</summary>
    public const float LineSpacing = 1.28f;

    /// <summary>
    /// Text shrinks to this share of its font size at most; what still does not fit counts as clipped.
    /// </summary>
    public const float SmallestShare = 0.5f;

    public Label(string name = "", string text = "")
        : base(name)
    {
        Size = new(Theme.ControlWidth, Theme.TextBody * 1.5f);
        Text = text;
    }

    public string Text { get; set => Reflow(Set(ref field, value)); } = "";

    public float FontSize { get; set => Reflow(Set(ref field, value)); } = Theme.TextBody;

    public Color Color { get; set => Set(ref field, value); } = Theme.Paper;

    public bool Bold { get; set => Set(ref field, value); }

    public Align Align { get; set => Set(ref field, value); }

    /// <summary>Makes the height follow the text, for paragraphs in a <see cref="Column"/>.</summary>
    public bool GrowsWithText { get; init => Reflow(Set(ref field, value)); }

    protected override void OnResized() => Reflow(true);

    private void Reflow(bool changed)
    {
        if (changed && GrowsWithText)
            Height = TextEstimate.Lines(Text, FontSize, Width) * FontSize * LineSpacing;
    }
}
