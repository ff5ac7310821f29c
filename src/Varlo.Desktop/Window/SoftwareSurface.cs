/*
 * Keeps a Skia surface of the window's size between frames, draws into it, then converts the
 * pixels into SDL's window surface and shows that.
 */
using SDL;
using SkiaSharp;
using Varlo.Platform.Drawing;
using static SDL.SDL3;

namespace Varlo.Desktop.Window;

/// <summary>Draws with the processor and copies the result to the window, whatever its pixel format.</summary>
internal sealed unsafe class SoftwareSurface(SDL_Window* window) : IFrameSurface
{
    private SKSurface? surface;
    private Viewport viewport;

    public void Present(Action<SKCanvas, Viewport> draw)
    {
        // Asked for anew each frame, because resizing the window invalidates the earlier surface.
        var target = SDL_GetWindowSurface(window);
        if (target is null)
            return;

        if (surface is null || viewport != new Viewport(target->w, target->h))
        {
            surface?.Dispose();
            viewport = new Viewport(target->w, target->h);
            surface = SKSurface.Create(new SKImageInfo(viewport.Width, viewport.Height, SKColorType.Bgra8888));
        }

        draw(surface.Canvas, viewport);
        using var drawn = surface.PeekPixels();
        // The source is read as XRGB, so its alpha is ignored; the two row lengths are passed
        // separately because they may differ.
        SDL_ConvertPixels(
            drawn.Width, drawn.Height, SDL_PixelFormat.SDL_PIXELFORMAT_XRGB8888, drawn.GetPixels(), drawn.RowBytes,
            target->format, target->pixels, target->pitch);
        SDL_UpdateWindowSurface(window);
    }

    public void Dispose() => surface?.Dispose();
}
