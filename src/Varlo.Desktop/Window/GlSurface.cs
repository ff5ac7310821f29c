/*
 * Wraps the window's GL back buffer in a Skia surface for each frame and swaps it to the screen.
 * TryOpen returns null when GL is missing or merely emulated, which sends GameWindow to software
 * drawing. The window belongs to the caller; the GL context and the Skia context belong to this
 * object.
 */
using System.Runtime.InteropServices;
using SDL;
using SkiaSharp;
using Varlo.Platform.Drawing;
using static SDL.SDL3;

namespace Varlo.Desktop.Window;

/// <summary>Draws with the graphics card, straight into the window's back buffer.</summary>
internal sealed unsafe class GlSurface : IFrameSurface
{
    /// <summary>
    /// GameWindow requests this many bits before creating the window and Present reports them to
    /// Skia, so both must use the same number.
    /// </summary>
    public const int StencilBits = 8;

    private const uint RendererName = 0x1F01;

    private readonly SDL_Window* window;
    private readonly SDL_GLContextState* gl;
    private readonly GRContext context;

    private GlSurface(SDL_Window* window, SDL_GLContextState* gl, GRContext context)
    {
        this.window = window;
        this.gl = gl;
        this.context = context;
    }

    public static GlSurface? TryOpen(SDL_Window* window)
    {
        var gl = SDL_GL_CreateContext(window);
        if (gl is null)
            return null;

        // Under X11 the loader hands out an address for any name, and calling the EGL ones would crash.
        var isX11 = SDL_GetCurrentVideoDriver() == "x11";
        using var functions = GRGlInterface.Create(name =>
            isX11 && name.StartsWith("egl", StringComparison.Ordinal) ? 0 : SDL_GL_GetProcAddress(name));
        // The checks run in this order because the Skia context comes last: on failure only the GL
        // context needs destroying. The emulation check needs a current context, which
        // SDL_GL_CreateContext has provided.
        if (functions is null || IsEmulatedUnasked() || GRContext.CreateGl(functions) is not { } context)
        {
            SDL_GL_DestroyContext(gl);
            return null;
        }

        SDL_GL_SetSwapInterval(1);
        return new GlSurface(window, gl, context);
    }

    public void Present(Action<SKCanvas, Viewport> draw)
    {
        int width, height;
        SDL_GetWindowSizeInPixels(window, &width, &height);
        // Framebuffer 0 is the window's own.
        var backBuffer = new GRGlFramebufferInfo(0, SKColorType.Rgba8888.ToGlSizedFormat());
        using var target = new GRBackendRenderTarget(width, height, sampleCount: 0, StencilBits, backBuffer);
        // GL counts rows from the bottom; with a top-left origin the picture would be upside down.
        using var surface = SKSurface.Create(context, target, GRSurfaceOrigin.BottomLeft, SKColorType.Rgba8888);
        if (surface is null)
            return;

        draw(surface.Canvas, new Viewport(width, height));
        // Skia's queued commands must reach GL before the swap, or the frame would be shown
        // without them.
        context.Flush();
        SDL_GL_SwapWindow(window);
    }

    public void Dispose()
    {
        // Skia frees its GL objects here, so the GL context has to outlive this call.
        context.AbandonContext(releaseResources: true);
        context.Dispose();
        SDL_GL_DestroyContext(gl);
    }

    /// <summary>GL without a graphics card draws with the processor too, and takes far more memory to do so.</summary>
    private static bool IsEmulatedUnasked()
    {
        // Whoever sets this variable wants emulated GL, so it is then accepted.
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true")
            return false;

        var getString = (delegate* unmanaged<uint, nint>)SDL_GL_GetProcAddress("glGetString");
        return Marshal.PtrToStringUTF8(getString(RendererName))?.StartsWith("llvmpipe", StringComparison.Ordinal)
            ?? false;
    }
}
