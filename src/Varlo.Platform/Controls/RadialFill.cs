using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;

namespace Varlo.Platform.Controls;

/// <summary>A ring along the edge of the node's box, filled clockwise from the top.</summary>
public sealed class RadialFill(string name = "") : Node(name)
{
    /// <summary>From 0 (empty) to 1 (full).</summary>
    public float Amount { get; set => Set(ref field, Math.Clamp(value, 0, 1)); }

    public Color Color { get; set => Set(ref field, value); } = Theme.Accent;

    /// <summary>The colour of the part that is not filled.</summary>
    public Color Track { get; init; }

    public float Thickness { get; init; } = 10;

    /// <summary>The corners' radius. Left alone, a square box gives a circle and a wide one a pill.</summary>
    public float Radius { get; init; } = float.MaxValue;
}
