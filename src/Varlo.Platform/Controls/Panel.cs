using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;

namespace Varlo.Platform.Controls;

/// <summary>A rounded rectangle; without a fill or border it is only a box.</summary>
public class Panel(string name = "") : Node(name)
{
    public Color Fill { get; set => Set(ref field, value); }

    /// <summary>Turns the fill into a gradient that ends in this colour at the bottom.</summary>
    public Color? FillBottom { get; set => Set(ref field, value); }

    public Color Border { get; set => Set(ref field, value); }

    public float BorderWidth { get; set => Set(ref field, value); } = Theme.Hairline;

    public float Radius { get; set => Set(ref field, value); } = Theme.Radius;

    /// <summary>How far the panel's soft shadow reaches.</summary>
    public float Shadow { get; set => Set(ref field, value); }
}
