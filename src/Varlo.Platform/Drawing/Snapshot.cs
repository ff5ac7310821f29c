/*
 * Renders a stage into an image in memory. Png and Jpeg go through Encode, which calls Take. Each
 * call makes and disposes its own Renderer, so felt and sprites are rasterised anew each time.
 */
using SkiaSharp;
using Varlo.Platform.Scenes;

namespace Varlo.Platform.Drawing;

/// <summary>The current scene drawn without a window.</summary>
public static class Snapshot
{
    /// <summary>
    /// Matters for JPEG only; PNG loses nothing.
    /// </summary>
    private const int Quality = 85;

    public static void Png(Stage stage, int width, int height, string path)
    {
        // The full path gives even a bare file name a folder.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, Encode(stage, new Viewport(width, height), SKEncodedImageFormat.Png));
    }

    public static byte[] Jpeg(Stage stage, int width, int height) =>
        Encode(stage, new Viewport(width, height), SKEncodedImageFormat.Jpeg);

    /// <inheritdoc cref="Renderer.ClippedTexts"/>
    public static List<string> ClippedTexts(Stage stage)
    {
        using var renderer = new Renderer();
        // Collected into a list before the renderer is disposed, as the query runs only when read.
        return [.. renderer.ClippedTexts(stage.Scene)];
    }

    public static SKImage Take(Stage stage, Viewport viewport)
    {
        using var renderer = new Renderer();
        using var surface = SKSurface.Create(new SKImageInfo(viewport.Width, viewport.Height));
        renderer.Draw(stage.Scene, surface.Canvas, viewport);
        return surface.Snapshot();
    }

    /// <summary>
    /// The image is 2 pixels wider than asked, from Rasterise's margin. The caller disposes it.
    /// </summary>
    public static SKImage Take(Picture picture, int width) =>
        SpritePainter.Rasterise(picture.Drawing, width, shadow: 0);

    private static byte[] Encode(Stage stage, Viewport viewport, SKEncodedImageFormat format)
    {
        using var image = Take(stage, viewport);
        using var encoded = image.Encode(format, Quality);
        return encoded.ToArray();
    }
}
