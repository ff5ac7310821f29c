/*
 * Turns the platform's colours and nodes into Skia's terms and holds the drawing helpers that the
 * painters share. Rounded shapes and clips go through the same Limit, so their outlines match.
 */
using SkiaSharp;
using Varlo.Platform.Scenes;

namespace Varlo.Platform.Drawing;

internal static class SkiaForms
{
    /// <summary>
    /// Opacity must lie between 0 and 1 for the product to fit a byte. The fraction is dropped: 255
    /// at 0.5 gives 127.
    /// </summary>
    public static SKColor ToSkia(this Color color, float opacity = 1) =>
        new(color.Red, color.Green, color.Blue, (byte)(color.Alpha * opacity));

    public static SKRect Box(this Node node) => new(-node.Width / 2, -node.Height / 2, node.Width / 2, node.Height / 2);

    /// <summary>Draws a rounded rectangle whose ends are half circles at most.</summary>
    public static void DrawRounded(this SKCanvas canvas, SKRect box, float radius, SKPaint paint)
    {
        radius = box.Limit(radius);
        canvas.DrawRoundRect(box, radius, radius, paint);
    }

    public static void ClipRounded(this SKCanvas canvas, SKRect box, float radius)
    {
        using var outline = new SKRoundRect(box, box.Limit(radius));
        canvas.ClipRoundRect(outline, antialias: true);
    }

    /// <summary>
    /// A box of 120 by 40 limits a radius of 100 to 20; a negative radius becomes 0.
    /// </summary>
    public static float Limit(this SKRect box, float radius) =>
        MathF.Max(0, MathF.Min(radius, MathF.Min(box.Width, box.Height) / 2));

    /// <summary>Sets a shared paint up afresh: for filling, or for a line of the given width.</summary>
    public static SKPaint With(this SKPaint paint, SKColor color, float lineWidth = 0)
    {
        // Clears any shader, filter or effect that the last user left, which would otherwise show
        // in the next shape.
        paint.Reset();
        paint.IsAntialias = true;
        paint.Color = color;
        if (lineWidth > 0)
            (paint.Style, paint.StrokeWidth, paint.StrokeCap) = (SKPaintStyle.Stroke, lineWidth, SKStrokeCap.Round);
        return paint;
    }
}
