using SkiaSharp;
using Svg.Skia;

namespace Varlo.Platform.Drawing;

/// <summary>An SVG drawing. Its source is not even asked for until a renderer first draws it.</summary>
public sealed class Picture(string name, Func<string> svg)
{
    // The SVG library makes no promise about being used from several threads.
    private static readonly Lock Parsing = new();

    // The document owns its drawing, so the document is what is kept.
    private readonly Lazy<SKSvg> document = new(() =>
    {
        lock (Parsing)
            return SKSvg.CreateFromSvg(svg());
    });

    public string Name => name;

    internal SKPicture Drawing =>
        document.Value.Picture ?? throw new InvalidDataException($"The picture '{name}' is no SVG drawing.");

    /// <summary>Reads the source ahead of the first drawing. Safe from any thread.</summary>
    public void Prepare() => _ = Drawing;

    public override string ToString() => name;
}
