/*
 * Paints the background image for one viewport size. Weave fills an opaque surface with a radial
 * gradient, then lays the small tile from Grain over it, repeated. The caller owns the image
 * returned and must dispose it.
 */
using SkiaSharp;

namespace Varlo.Platform.Drawing;

/// <summary>The cloth behind every scene: lit in the middle, with a fine grain.</summary>
internal static class Felt
{
    private const int GrainTile = 192;
    private const int MostGrainAlpha = 7;

    public static SKImage Weave(Viewport viewport)
    {
        using var surface = SKSurface.Create(
            new SKImageInfo(viewport.Width, viewport.Height, SKImageInfo.PlatformColorType, SKAlphaType.Opaque));
        // A circle of radius 0.74 around zero, which the matrix stretches to the viewport and
        // centres a little above the middle.
        using var light = SKShader.CreateRadialGradient(
            SKPoint.Empty,
            0.74f,
            [Theme.Felt.Towards(Color.Hex(0x2A9577), 0.24f).ToSkia(), Theme.Felt.ToSkia(), Theme.FeltDark.ToSkia()],
            [0, 0.45f, 1],
            SKShaderTileMode.Clamp,
            SKMatrix.CreateScaleTranslation(MathF.Max(viewport.Width, viewport.Height * 0.7f), viewport.Height,
                viewport.Width / 2f, viewport.Height * 0.46f));
        using var tile = Grain();
        using var grain = tile.ToShader(SKShaderTileMode.Repeat, SKShaderTileMode.Repeat);
        using var paint = new SKPaint { Shader = light };
        surface.Canvas.DrawPaint(paint);
        paint.Shader = grain;
        surface.Canvas.DrawPaint(paint);
        return surface.Snapshot();
    }

    private static SKImage Grain()
    {
        // The fixed seed gives the same grain at each weaving, so a resize does not change the
        // pattern.
        var random = new Random(1);
        var pixels = new byte[GrainTile * GrainTile * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            // From -14 to 6: negative values give black with alpha up to 14, positive ones a faint
            // grey. Colour stays at or below alpha, as premultiplied pixels require.
            var fibre = random.Next(-2 * MostGrainAlpha, MostGrainAlpha);
            pixels.AsSpan(i, 3).Fill((byte)Math.Max(0, fibre / 2));
            pixels[i + 3] = (byte)Math.Abs(fibre);
        }

        return SKImage.FromPixelCopy(
            new SKImageInfo(GrainTile, GrainTile, SKColorType.Rgba8888, SKAlphaType.Premul), pixels);
    }
}
