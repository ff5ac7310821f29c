/*
 * Judges one captured picture of a window by the colours at given points, each turned into a pixel
 * through the function that came with the picture, and disposes the picture at the end.
 */
using System.Numerics;
using SkiaSharp;
using Varlo.Platform.Controls;

namespace Varlo.Desktop.Tests;

/// <summary>What a window showed at one moment. Points are in screen units.</summary>
public sealed class Sight(SKBitmap picture, Func<Vector2, SKPointI> pixelOf) : IDisposable
{
    private const int Tolerance = 60;

    public bool Shows(Button button, ButtonStyle style)
    {
        var besideCaption = button.ToScreen(new Vector2(button.Width * 0.45f, 0));
        var (seen, fill) = (ColorAt(besideCaption), style.Fill);
        // Channel differences are summed: 10 + 20 + 10 = 40 still matches, 20 + 20 + 20 = 60 does
        // not.
        return Math.Abs(seen.Red - fill.Red) + Math.Abs(seen.Green - fill.Green) + Math.Abs(seen.Blue - fill.Blue)
            < Tolerance;
    }

    /// <summary>
    /// Green must be 46 to 124, at least 16 above red, and above blue: (60, 90, 70) passes, (80,
    /// 90, 70) fails.
    /// </summary>
    public bool IsFelt(Vector2 point) =>
        ColorAt(point) is { Green: > 45 and < 125 } color && color.Green > color.Red + 15 && color.Green > color.Blue;

    public void Dispose() => picture.Dispose();

    private SKColor ColorAt(Vector2 point)
    {
        var pixel = pixelOf(point);
        return picture.GetPixel(pixel.X, pixel.Y);
    }
}
