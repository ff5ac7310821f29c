using System.Text;
using SkiaSharp;

namespace Varlo.Platform.Drawing;

/// <summary>Measures and sets text of one weight, each letter in the first of the system's fonts that has it.</summary>
internal sealed class Typesetter(bool bold) : IDisposable
{
    /// <summary>How far the baseline lies below the middle of a line, in font sizes.</summary>
    public const float Baseline = 0.36f;

    private const float MeasuringSize = 100;

    private static readonly string[] PreferredFamilies =
    [
        "Noto Sans", "Segoe UI", "Helvetica Neue", "Noto Sans CJK KR", "NanumBarunGothic", "Malgun Gothic",
        "Apple SD Gothic Neo",
    ];

    private readonly SKFontStyle style = bold ? SKFontStyle.Bold : SKFontStyle.Normal;
    private readonly Dictionary<Rune, Glyph> glyphs = [];
    private readonly Dictionary<string, SKFont?> fonts = [];
    private readonly Dictionary<SKFont, Kerning> kernings = [];

    public float Width(ReadOnlySpan<char> text, float fontSize)
    {
        var pen = default(Pen);
        foreach (var letter in text.EnumerateRunes())
            pen = MoveOn(pen, letter);
        return pen.End * fontSize;
    }

    /// <summary>
    /// Where the letters' ink begins and ends, in font sizes from the point where they start; null where there is none.
    /// </summary>
    public (float Left, float Right)? Ink(ReadOnlySpan<char> text)
    {
        (float Left, float Right)? ink = null;
        var pen = default(Pen);
        foreach (var letter in text.EnumerateRunes())
        {
            pen = MoveOn(pen, letter);
            if (pen.Glyph.Ink is { IsEmpty: false } own)
                ink = (MathF.Min(ink?.Left ?? float.MaxValue, pen.X + own.Left), MathF.Max(ink?.Right ?? float.MinValue, pen.X + own.Right));
        }

        return ink;
    }

    /// <summary>Adds one line, starting at a point of its baseline.</summary>
    public void Set(SKTextBlobBuilder builder, ReadOnlySpan<char> line, float fontSize, SKPoint start)
    {
        List<(Glyph Glyph, float X)> placed = [];
        var pen = default(Pen);
        foreach (var letter in line.EnumerateRunes())
        {
            pen = MoveOn(pen, letter);
            placed.Add((pen.Glyph, start.X + pen.X * fontSize));
        }

        foreach (var run in placed.GroupBy(each => each.Glyph.Font))
        {
            run.Key.Size = fontSize;
            builder.AddHorizontalRun(
                [.. run.Select(each => each.Glyph.Id)], run.Key, [.. run.Select(each => each.X)], start.Y);
        }
    }

    public void Dispose()
    {
        foreach (var kerning in kernings.Values)
            kerning.Dispose();
        foreach (var font in fonts.Values)
            font?.Dispose();
    }

    private Pen MoveOn(Pen pen, Rune letter)
    {
        var glyph = GlyphOf(letter);
        var kern = glyph.Font == pen.Glyph.Font ? KerningOf(glyph.Font).Between(pen.Letter, letter) : 0;
        return new Pen(letter, glyph, pen.End + kern);
    }

    private Kerning KerningOf(SKFont font) =>
        kernings.TryGetValue(font, out var known) ? known : kernings[font] = new Kerning(font.Typeface);

    private Glyph GlyphOf(Rune letter)
    {
        if (glyphs.TryGetValue(letter, out var known))
            return known;

        var font = PreferredFamilies.Select(FontOf).FirstOrDefault(each => each?.ContainsGlyph(letter.Value) == true)
            ?? FallbackFor(letter);
        var id = font.GetGlyph(letter.Value);
        font.Size = MeasuringSize;
        var advance = font.MeasureText([id], out var ink);
        return glyphs[letter] = new Glyph(font, id, advance / MeasuringSize,
            new SKRect(ink.Left / MeasuringSize, ink.Top / MeasuringSize, ink.Right / MeasuringSize, ink.Bottom / MeasuringSize));
    }

    private SKFont? FontOf(string family) => fonts.TryGetValue(family, out var font)
        ? font
        : fonts[family] = SKFontManager.Default.MatchFamily(family, style) is { } typeface ? Open(typeface) : null;

    private SKFont FallbackFor(Rune letter)
    {
        var typeface =
            SKFontManager.Default.MatchCharacter(PreferredFamilies[0], style, [], letter.Value) ?? SKTypeface.Default;
        return fonts.GetValueOrDefault(typeface.FamilyName) ?? (fonts[typeface.FamilyName] = Open(typeface));
    }

    // Unhinted outlines measure the same at every window scale, so text wraps the same too.
    private static SKFont Open(SKTypeface typeface) => new(typeface)
    {
        Subpixel = true,
        LinearMetrics = true,
        Hinting = SKFontHinting.None,
        Edging = SKFontEdging.Antialias,
    };

    /// <param name="Ink">The outline's bounds, in font sizes from the glyph's origin on the baseline.</param>
    private readonly record struct Glyph(SKFont Font, ushort Id, float Advance, SKRect Ink);

    /// <summary>The letter set last, and where it stands, in font sizes from the start of the line.</summary>
    private readonly record struct Pen(Rune Letter, Glyph Glyph, float X)
    {
        public float End => X + Glyph.Advance;
    }
}
