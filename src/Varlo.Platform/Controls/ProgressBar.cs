/*
 * A child panel serves as the fill; a new Amount and a resize both lay it out through OnResized.
 */
using System.Numerics;
using Varlo.Platform.Drawing;

namespace Varlo.Platform.Controls;

/// <summary>A bar filled from the left.</summary>
public sealed class ProgressBar : Panel
{
    private readonly Panel filled = new() { Fill = Theme.Accent };

    public ProgressBar(string name = "")
        : base(name)
    {
        (Fill, Border) = (Theme.FeltDark, Theme.Line);
        Add(filled);
        Size = new Vector2(Theme.ControlWidth, Theme.Space);
    }

    /// <summary>From 0 (empty) to 1 (full).</summary>
    public float Amount
    {
        get;
        set
        {
            // Math.Clamp lets NaN through, which would end up in the fill's size.
            field = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
            OnResized();
        }
    }

    protected override void OnResized()
    {
        filled.Size = Size with { X = Width * Amount };
        // Keeps the left edges together: 50 of 200 filled puts the centre at -75.
        filled.X = (filled.Width - Width) / 2;
    }
}
