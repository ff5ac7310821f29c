/*
 * Draws sprites through a cache of bitmaps. Draw works out how many pixels wide the picture
 * appears, gets a bitmap of that width from BitmapOf, which calls Rasterise on a miss, and copies
 * it to the canvas. The cache owns its images, and Forget empties it as a whole.
 */
using SkiaSharp;
using Varlo.Platform.Controls;

namespace Varlo.Platform.Drawing;

/// <summary>Draws sprites from bitmaps, each rasterised once for the size in pixels at which it is shown.</summary>
internal sealed class SpritePainter(SKPaint paint) : IDisposable
{
    private const long MostPixelsKept = 24_000_000;

    private static readonly SKSamplingOptions Smooth = new(SKFilterMode.Linear);

    /// <summary>
    /// The shadow is part of the key because it is drawn into the bitmap; tint and opacity are
    /// applied while copying.
    /// </summary>
    private readonly Dictionary<(Picture, int Width, float Shadow), SKImage> bitmaps = [];
    private long pixelsKept;

    public void Draw(SKCanvas canvas, Sprite sprite, float opacity)
    {
        if (sprite.Picture is not { } picture)
            return;

        var source = picture.Drawing.CullRect;
        // Fits the picture into the sprite and keeps its proportions: one of 40 by 80 in a sprite
        // of 100 by 50 becomes 25 wide.
        var width = MathF.Min(sprite.Width, sprite.Height * source.Width / source.Height);
        var matrix = canvas.TotalMatrix;
        // The length of the transformed x axis, which gives the scale at any rotation.
        var pixels = width * float.Hypot(matrix.ScaleX, matrix.SkewY);
        if (pixels < 1)
            return;

        var bitmapWidth = (int)MathF.Round(pixels);
        var bitmap = BitmapOf(picture, bitmapWidth, sprite.Shadow);

        using var tint = sprite.Tint == Color.White ? null : SKColorFilter.CreateBlendMode(
            sprite.Tint.ToSkia(), SKBlendMode.Modulate);
        paint.With(Color.White.ToSkia(opacity)).ColorFilter = tint;
        // The bitmap brings its own smooth edges inside a transparent margin.
        paint.IsAntialias = false;

        // Maps bitmap pixels to the canvas, centred on the node. A width of 60.4 uses a bitmap of
        // 60, so each pixel covers about 1.007.
        var placed = matrix.PreConcat(SKMatrix.CreateScale(width / bitmapWidth, width / bitmapWidth))
            .PreConcat(SKMatrix.CreateTranslation(-bitmap.Width / 2f, -bitmap.Height / 2f));
        // At a multiple of 90 degrees one of the two is almost zero. Rounding then turns 1.007
        // into 1 and moves the bitmap onto whole pixels; at other angles it would distort the
        // picture.
        var square = MathF.Min(MathF.Abs(placed.ScaleX), MathF.Abs(placed.SkewY)) < 0.001f;
        canvas.SetMatrix(square ? OnWholePixels(placed) : placed);
        canvas.DrawImage(bitmap, 0, 0, square ? SKSamplingOptions.Default : Smooth, paint);
        canvas.SetMatrix(matrix);
    }

    public void Forget()
    {
        foreach (var bitmap in bitmaps.Values)
            bitmap.Dispose();
        bitmaps.Clear();
        pixelsKept = 0;
    }

    public void Dispose() => Forget();

    /// <summary>
    /// A sprite that stands upright or on its side is copied pixel for pixel, which is both sharper and quicker.
    /// </summary>
    private static SKMatrix OnWholePixels(SKMatrix m) => new(
        MathF.Round(m.ScaleX), MathF.Round(m.SkewX), MathF.Round(m.TransX),
        MathF.Round(m.SkewY), MathF.Round(m.ScaleY), MathF.Round(m.TransY),
        0, 0, 1);

    /// <summary>
    /// The shadow is a share of the width: 0.05 at a width of 200 reaches 10 pixels, which makes
    /// the margin 11 and the image 222 wide. The caller owns the image.
    /// </summary>
    public static SKImage Rasterise(SKPicture drawing, int width, float shadow)
    {
        var source = drawing.CullRect;
        // A very flat picture still gets one row, as a surface needs some height.
        var height = Math.Max(1, (int)MathF.Round(width * source.Height / source.Width));
        var reach = shadow * width;
        var margin = (int)MathF.Ceiling(reach) + 1;

        using var surface = SKSurface.Create(new SKImageInfo(width + 2 * margin, height + 2 * margin));
        using var filter = reach > 0 ? SKImageFilter.CreateDropShadow(0, 0, reach / 2.5f, reach / 2.5f,
            Color.Black.ToSkia(0.6f)) : null;
        using var shadowed = new SKPaint { ImageFilter = filter };
        var canvas = surface.Canvas;
        // The layer gathers the whole drawing, so that Restore casts one shadow for it rather than
        // one for each shape inside.
        canvas.SaveLayer(shadowed);
        canvas.Translate(margin, margin);
        canvas.Scale(width / source.Width, height / source.Height);
        canvas.Translate(-source.Left, -source.Top);
        canvas.DrawPicture(drawing);
        canvas.Restore();
        return surface.Snapshot();
    }

    private SKImage BitmapOf(Picture picture, int width, float shadow)
    {
        if (bitmaps.TryGetValue((picture, width, shadow), out var bitmap))
            return bitmap;

        // Checked before adding, so the total can pass the limit by the newest bitmap. Emptying at
        // this point cannot touch the image about to be returned.
        if (pixelsKept > MostPixelsKept)
            Forget();
        bitmap = bitmaps[(picture, width, shadow)] = Rasterise(picture.Drawing, width, shadow);
        pixelsKept += bitmap.Width * bitmap.Height;
        return bitmap;
    }
}
