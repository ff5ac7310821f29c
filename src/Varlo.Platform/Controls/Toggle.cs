/*
 * Flips IsOn when activated by a click, Enter or Space, then calls OnChanged. The IsOn setter
 * recolours the switch through Restyle and slides the knob with MoveTo. Restyle leaves the knob's
 * place alone, so hovering or pressing does not set it anew during a slide.
 */
using System.Numerics;
using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;

namespace Varlo.Platform.Controls;

/// <summary>A caption on the left and a switch on the right.</summary>
public sealed class Toggle : Control
{
    private const float Travel = 24;
    private const int SlideMilliseconds = 120;

    /// <summary>
    /// Starts on the left to match IsOn, which begins as false; its x counts from the track's
    /// centre.
    /// </summary>
    private readonly Panel knob = new() { Size = new(52), Radius = 26, X = -Travel, Fill = Theme.Paper, Shadow = 6 };
    private readonly Panel track = new() { Size = new(116, 68), Radius = 34, Border = Theme.Line };

    public Toggle(string name = "", string text = "")
        : base(name)
    {
        Caption = new Label(text: text) { Align = Align.Left };
        track.Add(knob);
        Add(Caption, track);
        Size = UsualSize with { Y = 100 };
    }

    public Label Caption { get; }

    /// <summary>Setting it does not call <see cref="OnChanged"/>.</summary>
    public bool IsOn
    {
        get;
        set
        {
            Restyle(Set(ref field, value));
            knob.MoveTo(new Vector2(value ? Travel : -Travel, 0), SlideMilliseconds);
        }
    }

    public Action<bool>? OnChanged { get; set; }

    internal override void Activate()
    {
        IsOn = !IsOn;
        OnChanged?.Invoke(IsOn);
    }

    protected override void Restyle()
    {
        Alpha = Interactable ? 1 : 0.45f;
        track.Fill = (IsOn ? Theme.Accent : Theme.FeltDark).Towards(Color.White, IsHovered && !IsPressed ? 0.12f : 0);
        track.X = (Width - track.Width) / 2;
        Caption.Size = new Vector2(Width - track.Width - Theme.Space, Height);
        // Puts the caption's left edge on the control's left edge, whatever room the track leaves.
        Caption.X = (Caption.Width - Width) / 2;
    }
}
