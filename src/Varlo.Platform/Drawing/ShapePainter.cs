/*
 * Draws a panel in layers, from the bottom up: shadow, fill, hold progress, border and focus ring.
 * Rings are a track with a trimmed line over it. Boxes are centred on zero, as Renderer has
 * already moved the canvas to the node. Filters and shaders are hung on the shared paint for one
 * shape, and the next call of With takes them off again.
 */
using SkiaSharp;
using Varlo.Platform.Controls;

namespace Varlo.Platform.Drawing;

/// <summary>Draws panels, rings and what controls show of their state.</summary>
internal sealed class ShapePainter(SKPaint paint)
{
    private const float FocusRingWidth = 4;
    private const float FocusRingGap = 8;

    public void Draw(SKCanvas canvas, Panel panel, float opacity)
    {
        var box = panel.Box();
        // A shadow of 20 is blurred with a sigma of 10 and lies 8 lower than the panel.
        if (panel.Shadow > 0)
        {
            using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, panel.Shadow / 2);
            paint.With(Color.Black.ToSkia(0.38f * opacity)).MaskFilter = blur;
            canvas.DrawRounded(
                box with { Location = box.Location + new SKPoint(0, panel.Shadow / 2.5f) }, panel.Radius, paint);
        }

        // A bottom colour takes precedence over the plain fill, even if the upper colour is
        // transparent.
        if (panel.FillBottom is { } bottom)
        {
            using var gradient = SKShader.CreateLinearGradient(
                new SKPoint(0, box.Top), new SKPoint(0, box.Bottom), [panel.Fill.ToSkia(), bottom.ToSkia()],
                SKShaderTileMode.Clamp);
            // With a shader only the alpha of the paint's colour counts, so this white carries the
            // opacity. Dithering hides the steps in a gentle gradient.
            paint.With(Color.White.ToSkia(opacity)).Shader = gradient;
            paint.IsDither = true;
            canvas.DrawRounded(box, panel.Radius, paint);
        }
        else if (panel.Fill.Alpha > 0)
        {
            canvas.DrawRounded(box, panel.Radius, paint.With(panel.Fill.ToSkia(opacity)));
        }

        if (panel is Button { HoldProgress: > 0 } held)
            DrawHold(canvas, held, opacity);
        // The line is centred half its width inside the edge, so a border of 4 covers the
        // outermost 4 units and does not enlarge the panel.
        if (panel.Border.Alpha > 0 && panel.BorderWidth > 0)
            Outline(canvas, panel, -panel.BorderWidth / 2, paint.With(panel.Border.ToSkia(opacity), panel.BorderWidth));
        // The ring covers 6 to 10 units outside the box. Input fields go without, as their caret
        // shows the focus.
        if (panel is Control { IsFocused: true } and not InputField)
            Outline(canvas, panel, FocusRingGap, paint.With(Theme.Paper.ToSkia(opacity), FocusRingWidth));
    }

    public void Draw(SKCanvas canvas, RadialFill ring, float opacity)
    {
        // Half the thickness inwards, so that the line's outer edge meets the box.
        var box = SKRect.Inflate(ring.Box(), -ring.Thickness / 2, -ring.Thickness / 2);
        if (ring.Track.Alpha > 0)
            canvas.DrawRounded(box, ring.Radius, paint.With(ring.Track.ToSkia(opacity), ring.Thickness));
        if (ring.Amount <= 0)
            return;

        using var path = ClockwiseFromTop(box, box.Limit(ring.Radius));
        // Keeps the first part of the path's length: on a square ring, 0.25 ends at the middle of
        // the right side.
        using var trim = SKPathEffect.CreateTrim(0, ring.Amount);
        paint.With(ring.Color.ToSkia(opacity), ring.Thickness).PathEffect = trim;
        canvas.DrawPath(path, paint);
    }

    /// <summary>
    /// The radius changes along with the box, which keeps the line parallel to the panel's edge at
    /// the corners.
    /// </summary>
    private static void Outline(SKCanvas canvas, Panel panel, float outwards, SKPaint line) =>
        canvas.DrawRounded(SKRect.Inflate(panel.Box(), outwards, outwards), panel.Radius + outwards, line);

    /// <summary>
    /// The trim follows the path, so its start and direction decide where a ring begins to fill.
    /// Starting at x = 0 relies on a centred box. The caller disposes the path.
    /// </summary>
    private static SKPath ClockwiseFromTop(SKRect box, float radius)
    {
        using var path = new SKPathBuilder();
        path.MoveTo(0, box.Top);
        path.ArcTo(new SKPoint(box.Right, box.Top), new SKPoint(box.Right, 0), radius);
        path.ArcTo(new SKPoint(box.Right, box.Bottom), new SKPoint(0, box.Bottom), radius);
        path.ArcTo(new SKPoint(box.Left, box.Bottom), new SKPoint(box.Left, 0), radius);
        path.ArcTo(new SKPoint(box.Left, box.Top), new SKPoint(0, box.Top), radius);
        path.Close();
        return path.Detach();
    }

    private void DrawHold(SKCanvas canvas, Button button, float opacity)
    {
        var box = button.Box();
        // An accent button gets the paper colour, as accent on accent would not show.
        var color = button.Style.Fill == Theme.Accent ? Theme.Paper : Theme.Accent;
        canvas.Save();
        // Cuts the full rounded shape off with a straight edge, so the left corners stay round: at
        // 0.25, a button 200 wide is covered for 50.
        canvas.ClipRect(box with { Right = box.Left + box.Width * button.HoldProgress }, antialias: true);
        canvas.DrawRounded(box, button.Radius, paint.With(color.ToSkia(0.7f * opacity)));
        canvas.Restore();
    }
}
