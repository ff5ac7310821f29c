/*
 * Owns the SDL video system, the window and the surface that frames are drawn on. The constructor
 * tries a GL window first and falls back to a second window with a software surface. The window
 * stays hidden until Show has given it an icon; after that Draw passes each scene through the
 * renderer to the surface. Sizes come in two units, points for the pointer and pixels for drawing,
 * and Points and Display keep them apart.
 */
using System.Numerics;
using SDL;
using SkiaSharp;
using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;
using static SDL.SDL3;

namespace Varlo.Desktop.Window;

/// <summary>The game's one window, drawn with GL where that can be had and in software elsewhere.</summary>
internal sealed unsafe class GameWindow : IDisposable
{
    public const string Title = "Varlo";

    private const float ShareOfDesktop = 0.9f;
    private const int SmallestWidth = 225;
    private const int SmallestHeight = 400;
    private const int IconSize = 128;
    private const int UsualRefreshRate = 60;

    private const SDL_WindowFlags Flags =
        SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY
        | SDL_WindowFlags.SDL_WINDOW_HIDDEN;

    private readonly IFrameSurface surface;
    private readonly Renderer renderer = new();

    public GameWindow()
    {
        SDL_SetHint(SDL_HINT_APP_NAME, Title);
        // Tells SDL that the game draws the text being composed itself, while the system still
        // shows the candidate list.
        SDL_SetHint(SDL_HINT_IME_IMPLEMENTED_UI, "composition");
        // The click that brings the window to the front also counts as a click in the game.
        SDL_SetHint(SDL_HINT_MOUSE_FOCUS_CLICKTHROUGH, "1");
        // SDL would otherwise keep the screen awake from the start; here that is left to
        // KeepScreenAwake.
        SDL_SetHint(SDL_HINT_VIDEO_ALLOW_SCREENSAVER, "1");
        SDL_SetHint(SDL_HINT_VIDEO_X11_NET_WM_BYPASS_COMPOSITOR, "0");
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
            throw new WindowException();

        // GL attributes only count for windows created after they are set, so this precedes
        // Create.
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_STENCIL_SIZE, GlSurface.StencilBits);
        Handle = Create(Flags | SDL_WindowFlags.SDL_WINDOW_OPENGL);
        if (Handle is not null && GlSurface.TryOpen(Handle) is { } gl)
        {
            surface = gl;
        }
        else
        {
            // The failed attempt's window carries the OpenGL flag, so the software path starts
            // over with a new one.
            SDL_DestroyWindow(Handle);
            if (SDL_GetCurrentVideoDriver() == "x11")
                SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
            Handle = Create(Flags);
            surface = Handle is null ? throw new WindowException() : new SoftwareSurface(Handle);

            // The first request for its pixels may replace the system's window, which is best done before it shows.
            SDL_GetWindowSurface(Handle);
        }

        SDL_SetWindowMinimumSize(Handle, SmallestWidth, SmallestHeight);
    }

    public SDL_Window* Handle { get; }

    public bool UsesGl => surface is GlSurface;

    public bool IsOutOfSight =>
        (SDL_GetWindowFlags(Handle)
            & (SDL_WindowFlags.SDL_WINDOW_MINIMIZED | SDL_WindowFlags.SDL_WINDOW_OCCLUDED)) != 0;

    /// <summary>The game's screen within the window, in pixels.</summary>
    public Display Display
    {
        get
        {
            // Scale turns game units into points and the density turns points into pixels; a
            // density of 2 doubles both sides.
            var size = Screen.Size * Points.Scale * SDL_GetWindowPixelDensity(Handle);
            var mode = SDL_GetCurrentDisplayMode(SDL_GetDisplayForWindow(Handle));
            // A rate of 59.94 is reported as 60; a missing mode or a rate of zero gives the usual
            // rate.
            var refreshRate =
                mode is not null && mode->refresh_rate > 0 ? (int)MathF.Round(mode->refresh_rate) : UsualRefreshRate;
            return new Display((int)MathF.Round(size.X), (int)MathF.Round(size.Y), refreshRate);
        }
    }

    /// <summary>
    /// The window in the units that the pointer is reported in; on a dense screen they are not pixels.
    /// </summary>
    public Viewport Points
    {
        get
        {
            int width, height;
            SDL_GetWindowSize(Handle, &width, &height);
            return new Viewport(width, height);
        }
    }

    public static void KeepScreenAwake(bool awake) => _ = awake ? SDL_DisableScreenSaver() : SDL_EnableScreenSaver();

    public static void Browse(Uri page) => SDL_OpenURL(page.AbsoluteUri);

    public void Show(Picture icon)
    {
        using var image = Snapshot.Take(icon, IconSize);
        // SDL expects straight alpha, hence Unpremul. Bgra8888 names the order of bytes and
        // ARGB8888 that of bits in a word, which is the same layout on a little-endian processor.
        using var bitmap = new SKBitmap(
            new SKImageInfo(image.Width, image.Height, SKColorType.Bgra8888, SKAlphaType.Unpremul));
        image.ReadPixels(bitmap.Info, bitmap.GetPixels());
        // The surface borrows the bitmap's memory, so it must be destroyed before the bitmap is
        // disposed.
        var pixels = SDL_CreateSurfaceFrom(bitmap.Width, bitmap.Height, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888,
            bitmap.GetPixels(), bitmap.RowBytes);
        SDL_SetWindowIcon(Handle, pixels);
        SDL_DestroySurface(pixels);
        SDL_ShowWindow(Handle);
    }

    public void Draw(Scene scene) => surface.Present((canvas, viewport) => renderer.Draw(scene, canvas, viewport));

    public Vector2 ToScreen(float x, float y) => Points.ToScreen(new Vector2(x, y));

    public void Dispose()
    {
        // Goes from the inside out: the renderer and surface are released while the window still
        // exists, and SDL itself ends last.
        renderer.Dispose();
        surface.Dispose();
        SDL_DestroyWindow(Handle);
        SDL_Quit();
    }

    private static SDL_Window* Create(SDL_WindowFlags flags)
    {
        SDL_Rect desktop;
        var height = SDL_GetDisplayUsableBounds(SDL_GetPrimaryDisplay(),
            &desktop) ? desktop.h * ShareOfDesktop : 2 * SmallestHeight;
        // Whole sixteenths keep the shape at exactly 9:16. A usable height of 1080 gives 972, then
        // 60 per sixteenth and a window of 540 x 960; without known bounds it is 450 x 800.
        var sixteenth = (int)(height / 16);
        return SDL_CreateWindow(Title, 9 * sixteenth, 16 * sixteenth, flags);
    }
}

/// <summary>
/// Reads SDL's last error while being constructed, so create it before another SDL call can replace
/// that message.
/// </summary>
internal sealed class WindowException() : Exception($"No window could be opened: {SDL_GetError()}");
