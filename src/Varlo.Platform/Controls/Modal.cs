using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;

namespace Varlo.Platform.Controls;

/// <summary>
/// A darkening layer over the whole screen that keeps pointer and keys for its own children. It is added to the scene
/// itself; the last one added lies on top. As every dialog brings its own, none can be left behind.
/// </summary>
public class Modal : Panel
{
    public const float Depth = -10_000;

    public Modal(string name)
        : base(name)
    {
        (Position, Size, Z) = (Screen.Center, Screen.Size, Depth);
        (Fill, Radius, Hittable) = (Theme.Shade, 0, true);
    }

    /// <summary>The button that Enter presses.</summary>
    public Button? DefaultButton { get; set; }

    public Action? OnEscape { get; set; }
}
