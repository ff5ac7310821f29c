using System.Numerics;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;

namespace Varlo.Game.Widgets;

/// <summary>The pieces that every screen and dialog is made of, so that they all look alike.</summary>
public static class Ui
{
    public const float IconButtonSize = 108;

    /// <summary>The width of what a <see cref="Section"/> holds.</summary>
    public const float SectionWidth = Theme.ContentWidth - 2 * Theme.SpaceLarge;

    public static Button Primary(string name, string text, Action onClick) =>
        new(name, text, onClick) { Style = ButtonStyle.Primary };

    public static Button Primary(string name, string text, Func<Task> onClick) =>
        new(name, text, onClick) { Style = ButtonStyle.Primary };

    public static Button Secondary(string name, string text, Action onClick) => new(name, text, onClick);

    public static Button Secondary(string name, string text, Func<Task> onClick) => new(name, text, onClick);

    /// <summary>Makes a button one of a screen's main ways on.</summary>
    public static Button Large(Button button, Picture icon)
    {
        const float Height = 150;
        (button.Height, button.Icon, button.Caption.FontSize) = (Height, icon, Theme.TextLarge);
        return button;
    }

    public static Button IconButton(string name, Picture icon, Action onClick) => new(name, "", onClick)
    {
        Icon = icon,
        Style = ButtonStyle.Flat,
        Size = new Vector2(IconButtonSize),
        Radius = IconButtonSize / 2,
    };

    public static Label Heading(string text, string name = "") =>
        new(name, text) { FontSize = Theme.TextLarge, Bold = true, Height = Theme.TextLarge * 1.5f };

    /// <summary>Running text that takes as many lines as it needs.</summary>
    public static Label Paragraph(string text, string name = "") => new(name, text) { GrowsWithText = true };

    /// <summary>A quiet line over a control or under a heading.</summary>
    public static Label Note(string text, string name = "") =>
        new(name, text) { FontSize = Theme.TextSmall, Color = Theme.Muted, Height = Theme.TextSmall * 1.5f };

    /// <summary>A sunken group as wide as the screen's content; its children are given its inner width.</summary>
    public static Column Section(params IReadOnlyList<Node> children) => new()
    {
        Fill = Theme.Well,
        Border = Theme.Line.WithAlpha(0.08f),
        Radius = Theme.RadiusLarge,
        Padding = Theme.SpaceLarge,
        Spacing = Theme.SpaceSmall,
        Children = [.. children.Select(child => child is Lineup ? child : child.Wide(SectionWidth))],
    };

    /// <summary>Nodes that share a width in equal parts.</summary>
    public static Row SideBySide(float width, params IReadOnlyList<Node> children) => new()
    {
        Children = [.. children.Select(child => child.Wide((width + Theme.Space) / children.Count - Theme.Space))],
    };

    /// <summary>Empty room in a row or column.</summary>
    public static Node Gap(float size = 0) => new() { Size = new Vector2(size) };

    public static T At<T>(this T node, float x, float y)
        where T : Node
    {
        node.Position = new Vector2(x, y);
        return node;
    }

    public static T Sized<T>(this T node, float width, float height)
        where T : Node
    {
        node.Size = new Vector2(width, height);
        return node;
    }

    public static T Wide<T>(this T node, float width)
        where T : Node => node.Sized(width, node.Height);
}
