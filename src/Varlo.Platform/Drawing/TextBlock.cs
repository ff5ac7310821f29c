/*
 * Finds the lines and the font size with which a text fits its box. Fit goes through ever less
 * pleasing ways and takes the first that works; the FittedText it returns tells whether text was
 * lost.
 */
using System.Numerics;
using Varlo.Platform.Controls;

namespace Varlo.Platform.Drawing;

/// <summary>A text and the box that it must fit.</summary>
internal readonly record struct TextBlock(
    string Text, Vector2 Box, float FontSize, bool Bold, Align Align, bool IsParagraph)
{
    private const float ShrinkStep = 0.025f;
    private const float SmallestShareForOneLine = 0.82f;
    private const float InkHeight = 1.1f;
    private const string Ellipsis = "…";

    public static TextBlock Of(Label label) =>
        new(label.Text, label.Size, label.FontSize, label.Bold, label.Align, label.GrowsWithText);

    /// <summary>
    /// One line down to 0.82 of the size comes first, then several lines, then split words, and
    /// last a cut. Paragraphs begin at split words.
    /// </summary>
    public FittedText Fit(Typesetter type) =>
        (IsParagraph ? null : Shrink(type, SmallestShareForOneLine, splitWords: false, mostLines: 1))
        ?? (IsParagraph ? null : Shrink(type, Label.SmallestShare, splitWords: false, int.MaxValue))
        ?? Shrink(type, Label.SmallestShare, splitWords: true, int.MaxValue)
        ?? Cut(type);

    private FittedText? Shrink(Typesetter type, float smallestShare, bool splitWords, int mostLines)
    {
        // The half step absorbs rounding errors. For 0.82 the last share tried is 0.825.
        for (var share = 1f; share > smallestShare - ShrinkStep / 2; share -= ShrinkStep)
        {
            var size = FontSize * share;
            var lines = LineBreaker.Wrap(Text, Box.X, piece => type.Width(piece, size), splitWords);
            // The width is checked too, because an unsplit word may stick out.
            if (lines.Count <= Math.Min(mostLines, RoomForLines(size))
                && lines.Max(line => type.Width(line, size)) <= Box.X)
                return new FittedText(lines, size, IsClipped: false);
        }

        return null;
    }

    private FittedText Cut(Typesetter type)
    {
        var size = FontSize * Label.SmallestShare;
        float Measure(string piece) => type.Width(piece, size);

        // Keeps one line even in a box too low for any.
        var lines = LineBreaker.Wrap(Text, Box.X, Measure, splitWords: true)
            .Take(Math.Max(1, RoomForLines(size)))
            .ToList();
        // Makes room for the ellipsis but leaves at least one letter of a line that has any.
        lines[^1] = lines[^1][..LineBreaker.FittingLength(lines[^1], Box.X - Measure(Ellipsis), Measure)] + Ellipsis;
        return new FittedText(lines, size, IsClipped: true);
    }

    /// <summary>
    /// The first line needs 1.1 font sizes, each further one the line spacing. A height of 100 at
    /// size 20 leaves 3.9; with a spacing of 1.2 that makes 4 lines.
    /// </summary>
    private int RoomForLines(float size) => (int)MathF.Floor((Box.Y / size - InkHeight) / Label.LineSpacing) + 1;
}

internal sealed record FittedText(List<string> Lines, float FontSize, bool IsClipped);
