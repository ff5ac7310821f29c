using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;

namespace Varlo.Platform.Controls;

/// <summary>A picture, as large as fits the node's box.</summary>
public class Sprite(string name = "", Picture? picture = null) : Node(name)
{
    public Picture? Picture { get; set => Set(ref field, value); } = picture;

    /// <summary>Multiplies the picture's colours, so a white icon takes this colour.</summary>
    public Color Tint { get; set => Set(ref field, value); } = Color.White;

    /// <summary>
    /// How far a soft shadow of the picture's outline reaches beyond it, as a share of the node's width.
    /// </summary>
    public float Shadow { get; init; }
}
