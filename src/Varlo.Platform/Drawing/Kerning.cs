using System.Text;
using HarfBuzzSharp;
using SkiaSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace Varlo.Platform.Drawing;

/// <summary>How much closer or further apart a typeface wants two neighbouring letters.</summary>
public sealed class Kerning : IDisposable
{
    /// <summary>
    /// Far more pairs than the game's texts in any language hold; chat can bring any letters at all, and those must not
    /// stay for the rest of the run.
    /// </summary>
    public const int MostKept = 8192;

    private readonly Feature[] withoutLigatures = [Feature.Parse("-liga"), Feature.Parse("-calt")];
    private readonly Dictionary<(Rune, Rune), float> pairs = [];
    private readonly Buffer buffer = new();
    private readonly Font font;
    private readonly float unitsPerEm;

    public Kerning(SKTypeface typeface)
    {
        // Table by table, since the outlines, which are most of a font, are not needed.
        using var face = new Face((_, tag) => TableOf(typeface, tag));
        font = new Font(face);
        unitsPerEm = face.UnitsPerEm;
    }

    /// <summary>In font sizes; negative for closer.</summary>
    public float Between(Rune left, Rune right)
    {
        if (pairs.TryGetValue((left, right), out var known))
            return known;
        if (pairs.Count == MostKept)
            pairs.Clear();
        return pairs[(left, right)] = Measure(left, right);
    }

    /// <summary>The pairs measured and kept.</summary>
    public int Count => pairs.Count;

    public void Dispose()
    {
        buffer.Dispose();
        font.Dispose();
    }

    private static Blob TableOf(SKTypeface typeface, Tag tag)
    {
        if (!typeface.TryGetTableData(tag, out var table))
            return Blob.Empty;
        var data = SKData.CreateCopy(table);
        return new Blob(data.Data, table.Length, MemoryMode.ReadOnly, data.Dispose);
    }

    private float Measure(Rune left, Rune right)
    {
        buffer.ClearContents();
        buffer.AddUtf16($"{left}{right}");
        buffer.GuessSegmentProperties();
        font.Shape(buffer, withoutLigatures);
        return buffer.GetGlyphInfoSpan() is [var first, _]
            ? (buffer.GetGlyphPositionSpan()[0].XAdvance - font.GetHorizontalGlyphAdvance(first.Codepoint)) / unitsPerEm
            : 0;
    }
}
