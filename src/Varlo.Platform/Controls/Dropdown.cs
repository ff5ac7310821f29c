/*
 * Shows the chosen option's text and, when activated, opens a modal layer with a backdrop and a
 * scrolling list of buttons. Activate builds the layer, OptionList sizes and places the list, and
 * Option makes each button. A click on a button closes the layer, then sets Value and calls
 * OnChanged if the choice differs. Restyle copies the resulting Text into the caption.
 */
using System.Numerics;
using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;

namespace Varlo.Platform.Controls;

/// <summary>A choice among texts, which opens as a list of buttons named by <see cref="OptionName"/>.</summary>
public sealed class Dropdown : Control
{
    private const float OptionHeight = 104;
    private const float MostListHeight = 8.5f * OptionHeight;

    private readonly Label caption = new() { Align = Align.Left };
    private readonly Sprite arrow = new(picture: Glyphs.Down) { Size = new(48), Tint = Theme.Accent };

    public Dropdown(string name, IReadOnlyList<string>? options = null)
        : base(name)
    {
        Add(caption, arrow);
        Options = options ?? [];
        Size = UsualSize;
    }

    public IReadOnlyList<string> Options { get; set => Restyle(Set(ref field, value)); } = [];

    /// <summary>
    /// The chosen option's place, kept within the list. Setting it does not call <see cref="OnChanged"/>.
    /// </summary>
    public int Value
    {
        // Clamped when read, not when stored, so Options and Value can be set in either order. A
        // stored 5 reads as 2 with three options and as 0 with none.
        get => Math.Clamp(field, 0, Math.Max(0, Options.Count - 1));
        set => Restyle(Set(ref field, value));
    }

    public string Text => Options.Count == 0 ? "" : Options[Value];

    public Action<int>? OnChanged { get; set; }

    public static string OptionName(int index) => $"Option{index}";

    internal override void Activate()
    {
        if (Options.Count == 0 || Scene is not { } scene)
            return;

        var layer = new Modal($"{Name}Options") { Fill = Color.Transparent };
        // Read before the layer opens and the focus moves to an option; Close gives the focus back
        // only if it was here.
        var byKey = IsFocused;
        void Close()
        {
            layer.Destroy();
            if (byKey)
                scene.Stage.Input.Focus(this);
        }

        layer.OnEscape = Close;
        layer.Add(new Backdrop(layer.Destroy) { Size = Screen.Size });
        var list = layer.Add(OptionList(Close));
        scene.Add(layer);

        // The buttons were made in the order of Options, so Value is also the index of the chosen
        // one.
        var chosen = (Button)list.Content.Children[Value];
        list.Reveal(chosen);
        if (byKey)
            scene.Stage.Input.Focus(chosen);
    }

    protected override void Restyle()
    {
        Alpha = Interactable ? 1 : 0.45f;
        Fill = Theme.FeltDark.Towards(Color.White, IsHovered && !IsPressed ? 0.07f : 0);
        Border = Theme.Line;
        arrow.X = (Width - arrow.Width) / 2 - Theme.Space;
        caption.Text = Text;
        // The three spaces are the left margin, the gap before the arrow and the right margin.
        caption.Size = new Vector2(Width - arrow.Width - 3 * Theme.Space, Height - Theme.SpaceSmall);
        caption.X = (caption.Width - Width) / 2 + Theme.Space;
    }

    private ScrollView OptionList(Action close)
    {
        var options = new Column
        {
            Spacing = 0,
            Padding = Theme.SpaceTiny,
            Children = [.. Options.Select((_, i) => Option(i, close))],
        };
        var list = new ScrollView(content: options)
        {
            Size = new Vector2(Width, MathF.Min(options.Height, MostListHeight)),
            Fill = Theme.Surface.Towards(Color.White, 0.05f),
            Border = Theme.Line,
            Shadow = Theme.Space,
        };

        var reach = (Height + list.Height) / 2 + Theme.SpaceTiny;
        // Y grows upwards from the screen's lower edge. With a height of 100 and a list of 300 the
        // two centres lie 200 apart, plus the gap, so the list opens below only while this centre
        // is higher than 350 plus the gap.
        var fitsBelow = ScreenPosition.Y - reach - list.Height / 2 > 0;
        // The layer is centred on the screen, so its children's positions count from there.
        list.Position = ScreenPosition - Screen.Center + new Vector2(0, fitsBelow ? -reach : reach);
        return list;
    }

    private Button Option(int index, Action close) => new(OptionName(index), Options[index], () =>
    {
        // Closing first lets OnChanged run with the list gone and the focus returned.
        close();
        if (index == Value)
            return;
        Value = index;
        OnChanged?.Invoke(index);
    })
    {
        Size = new Vector2(Width - 2 * Theme.SpaceTiny, OptionHeight),
        Radius = Theme.Radius - Theme.SpaceTiny,
        Style = index == Value ? ButtonStyle.Quiet with { Text = Theme.Accent } : ButtonStyle.Quiet,
        Caption = { Align = Align.Left, Bold = index == Value },
    };

    /// <summary>Everything beside the open list: a click there closes it.</summary>
    private sealed class Backdrop(Action close) : Control("")
    {
        internal override bool TakesFocus => false;

        internal override void Activate() => close();

        protected override void Restyle()
        {
        }
    }
}
