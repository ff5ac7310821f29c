using System.Numerics;
using Varlo.Platform.Scenes;

namespace Varlo.Platform.Drawing;

/// <summary>Where the screen lies in a window of so many pixels: the largest 9:16 rectangle, in the middle.</summary>
public readonly record struct Viewport(int Width, int Height)
{
    /// <summary>Pixels to the screen unit.</summary>
    public float Scale => MathF.Min(Width / Screen.Width, Height / Screen.Height);

    private Vector2 Middle => new(Width / 2f, Height / 2f);

    private Vector2 Stretch => new(Scale, -Scale);

    public Vector2 ToScreen(Vector2 pixel) => (pixel - Middle) / Stretch + Screen.Center;

    public Vector2 ToPixel(Vector2 point) => (point - Screen.Center) * Stretch + Middle;
}
