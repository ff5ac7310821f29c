/*
 * Maps a range of whole numbers evenly onto the knob's path. Presses and drags turn a point into a
 * number, and Left and Right step by one; both go through Choose, which calls OnChanged. The Value
 * setter clamps and restyles, and Restyle places knob and fill through OffsetOf.
 */
using System.Numerics;
using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;

namespace Varlo.Platform.Controls;

/// <summary>A choice among the whole numbers of a range.</summary>
public sealed class Slider : Control
{
    private const float KnobSize = 60;
    private const float TrackHeight = 16;

    private readonly Panel track = new() { Fill = Theme.Line };
    private readonly Panel filled = new() { Fill = Theme.Accent };
    private readonly Panel knob = new() { Size = new(KnobSize), Radius = KnobSize / 2, Shadow = 10, BorderWidth = 6 };

    public Slider(string name, int minimum, int maximum)
        : base(name)
    {
        // An empty range would make OffsetOf divide by zero.
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(maximum, minimum);
        (Minimum, Maximum) = (minimum, maximum);
        // Needs Minimum and Maximum already set, as the setter clamps to them.
        Value = minimum;
        Add(track, filled, knob);
        Size = UsualSize with { Y = 84 };
    }

    public int Minimum { get; }

    public int Maximum { get; }

    /// <summary>Kept within the range. Setting it does not call <see cref="OnChanged"/>.</summary>
    public int Value { get; set => Restyle(Set(ref field, Math.Clamp(value, Minimum, Maximum))); }

    public Action<int>? OnChanged { get; set; }

    internal override bool KeepsDrag => true;

    /// <summary>
    /// The path of the knob's centre, one knob shorter than the box so that the knob stays inside
    /// at both ends.
    /// </summary>
    private float Span => Width - KnobSize;

    /// <summary>Where on the screen a press chooses this value.</summary>
    public Vector2 PointOf(int value) => ToScreen(new Vector2(OffsetOf(value), 0));

    internal override void OnPress(Vector2 point) => OnDrag(point);

    /// <summary>
    /// The reverse of OffsetOf. With a width of 460 the span is 400, so x = 80 in a range of 0 to
    /// 10 gives 0.7 and chooses 7. Points beyond the ends are clamped by Value.
    /// </summary>
    internal override void OnDrag(Vector2 point) =>
        Choose((int)MathF.Round(float.Lerp(Minimum, Maximum, FromScreen(point).X / Span + 0.5f)));

    internal override bool OnKey(Key key, bool shift)
    {
        if (key is not (Key.Left or Key.Right))
            return false;
        Choose(Value + (key == Key.Left ? -1 : 1));
        return true;
    }

    protected override void Restyle()
    {
        Alpha = Interactable ? 1 : 0.45f;
        knob.X = OffsetOf(Value);
        knob.Fill = IsPressed ? Theme.Accent : Theme.Paper;
        knob.Border = IsHovered ? Theme.Accent : Color.Transparent;
        track.Size = new Vector2(Width, TrackHeight);
        // The fill ends under the knob's centre.
        filled.Size = new Vector2(knob.X + Width / 2, TrackHeight);
        filled.X = (filled.Width - Width) / 2;
    }

    private float OffsetOf(int value) => ((float)(value - Minimum) / (Maximum - Minimum) - 0.5f) * Span;

    private void Choose(int value)
    {
        // Compared after clamping, so a step past the end or a drag within the same number does
        // not call OnChanged.
        var before = Value;
        Value = value;
        if (Value != before)
            OnChanged?.Invoke(Value);
    }
}
