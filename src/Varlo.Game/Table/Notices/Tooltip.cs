using System.Numerics;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;

namespace Varlo.Game.Table;

/// <summary>The box of a notice. It lets every touch through.</summary>
public sealed class Tooltip : Panel
{
    private const float WidestText = 900;
    private const float NarrowestText = 320;
    private const float HeaderHeight = 52;

    /// <summary>
    /// Plain notices hang from the head bar over the partner's cards, and one of a line leaves their corners clear
    /// for a replay or an open hand; those with a header are meant to be studied.
    /// </summary>
    private const float PlainTop = 1918;
    private const float HeadedY = 1110;

    private readonly Label headerField = new()
    {
        FontSize = Theme.TextSmall,
        Color = Theme.Ink.WithAlpha(0.7f),
        Bold = true,
    };
    private readonly Label contentField = new() { Color = Theme.Ink, Bold = true };

    public Tooltip()
        : base(nameof(Tooltip))
    {
        (Fill, Shadow, Visible) = (Theme.Paper, Theme.Space, false);
        Add(headerField, contentField);
    }

    public void SetText(string content, string header)
    {
        var headed = header.Length > 0;
        var isScore = headed && !content.Any(char.IsLetter);
        var fontSize = isScore ? Theme.TextDisplay : Theme.TextBody;
        var wanted = content.Split('\n').Max(line => TextEstimate.Width(line, fontSize));
        wanted = MathF.Max(wanted, TextEstimate.Width(header, Theme.TextSmall));
        var width = Math.Clamp(wanted + Theme.Space, NarrowestText, WidestText);
        var height = TextEstimate.Lines(content, fontSize, width) * fontSize * Label.LineSpacing;
        var head = headed ? HeaderHeight : 0;

        (headerField.Text, headerField.Visible) = (header, headed);
        (headerField.Size, headerField.Y) = (new Vector2(width, HeaderHeight), height / 2);
        (contentField.Text, contentField.FontSize) = (content, fontSize);
        (contentField.Size, contentField.Y) = (new Vector2(width, height), -head / 2);
        Size = new Vector2(width + 2 * Theme.Space, height + head + 2 * Theme.Space);
        Position = new Vector2(Screen.CenterX, headed ? HeadedY : PlainTop - Height / 2);
    }
}
