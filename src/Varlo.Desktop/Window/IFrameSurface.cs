using SkiaSharp;
using Varlo.Platform.Drawing;

namespace Varlo.Desktop.Window;

/// <summary>The pixels of a window.</summary>
internal interface IFrameSurface : IDisposable
{
    void Present(Action<SKCanvas, Viewport> draw);
}
