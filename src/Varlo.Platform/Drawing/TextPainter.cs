/*
 * Draws text blocks centred on the canvas origin, from blobs cached by block. The first draw of a
 * block fits its text and places each line with the typesetter of its weight; later draws reuse
 * the blob and only change the colour. Disposing ends the blobs and both typesetters, but not the
 * paint.
 */
using SkiaSharp;
using Varlo.Platform.Controls;

namespace Varlo.Platform.Drawing;

/// <summary>Draws text blocks, each fitted and set only once.</summary>
internal sealed class TextPainter(SKPaint paint) : IDisposable
{
    private const int MostKept = 1000;

    private readonly Typesetter bold = new(bold: true);
    private readonly Dictionary<TextBlock, SKTextBlob?> set = [];

    public Typesetter Regular { get; } = new(bold: false);

    public bool IsClipped(TextBlock block) =>
        !string.IsNullOrWhiteSpace(block.Text) && block.Fit(TypeOf(block)).IsClipped;

    public void Draw(SKCanvas canvas, TextBlock block, SKColor color)
    {
        if (string.IsNullOrWhiteSpace(block.Text))
            return;

        if (!set.TryGetValue(block, out var blob))
        {
            // Emptied before the new blob is stored, or that one would be disposed just before it
            // is drawn.
            if (set.Count == MostKept)
                Forget();
            set[block] = blob = Set(block);
        }

        if (blob is not null)
            canvas.DrawText(blob, 0, 0, paint.With(color));
    }

    public void Dispose()
    {
        Forget();
        Regular.Dispose();
        bold.Dispose();
    }

    private Typesetter TypeOf(TextBlock block) => block.Bold ? bold : Regular;

    private SKTextBlob? Set(TextBlock block)
    {
        var type = TypeOf(block);
        var (lines, size, _) = block.Fit(type);
        using var builder = new SKTextBlobBuilder();
        foreach (var (index, line) in lines.Index())
        {
            var width = type.Width(line, size);
            // In a box 600 wide, a line of 200 starts at -300, 100 or, centred, -100.
            var x = block.Align switch
            {
                Align.Left => -block.Box.X / 2,
                Align.Right => block.Box.X / 2 - width,
                _ => -width / 2,
            };
            // Three lines stand at -1, 0 and 1 spacings, each lowered to its baseline.
            var y = ((index - (lines.Count - 1) / 2f) * Label.LineSpacing + Typesetter.Baseline) * size;
            type.Set(builder, line, size, new SKPoint(x, y));
        }

        return builder.Build();
    }

    private void Forget()
    {
        foreach (var blob in set.Values)
            blob?.Dispose();
        set.Clear();
    }
}
