/*
 * Lays out and draws the text of an input field in the field's own coordinates, with zero at its
 * middle and y downwards. Draw has Place work out a point for each index of the text; selection,
 * caret, letters and the field's PlaceAt all read that one array, so they agree. An unfocused
 * field of one line is drawn as a TextBlock instead, which shrinks or cuts a long text.
 */
using System.Globalization;
using System.Numerics;
using SkiaSharp;
using Varlo.Platform.Controls;

namespace Varlo.Platform.Drawing;

/// <summary>Draws an input field's text, selection and caret, and tells the field where its letters lie.</summary>
internal sealed class FieldPainter(SKPaint paint, TextPainter texts)
{
    private const float FontSize = Theme.TextBody;
    private const float LineHeight = FontSize * Label.LineSpacing;
    private const float CaretWidth = 4;

    // The least gap between the caret and the ink of a letter beside it.
    private const float CaretClearance = 1.5f;

    public static TextBlock PlaceholderOf(InputField field) => BlockOf(field, field.Placeholder);

    public void Draw(SKCanvas canvas, InputField field, float opacity)
    {
        // The caret is counted in this text, behind any composition, so both must come from the
        // same state of the field.
        var shown = field.ShownText;
        var room = SKRect.Inflate(field.Box(), -Theme.Space, -Theme.SpaceSmall);
        // A field with room for two lines wraps; a lower one keeps a single line of unlimited
        // width.
        var wraps = room.Height >= 2 * LineHeight;
        var places = Place(shown, wraps ? room.Width : float.PositiveInfinity);
        var caret = field.Caret + field.Composition.Length;

        // The text slides so that the caret stays in sight.
        var origin = new SKPoint(
            MathF.Min(room.Left, wraps ? room.Left : room.Right - places[caret].X),
            wraps ? MathF.Min(room.Top + LineHeight * 0.7f, room.Bottom - LineHeight / 2 - places[caret].Y) : 0);
        // Set at each drawing, ahead of the early return, so that it answers for the current
        // layout even without focus. The field's y counts upwards, hence the minus.
        field.PlaceAt = point => Nearest(shown, places, new SKPoint(point.X, -point.Y) - origin);

        if (shown.Length == 0)
            DrawBlock(canvas, PlaceholderOf(field), origin.Y, Theme.Muted.ToSkia(opacity * 0.75f));

        if (!field.IsFocused && !wraps)
        {
            DrawBlock(canvas, BlockOf(field, shown), 0, field.TextColor.ToSkia(opacity));
            return;
        }

        canvas.Save();
        // The extra width at the sides keeps a caret at the very edge from being cut.
        canvas.ClipRect(SKRect.Inflate(room, 2 * CaretWidth, 0));
        canvas.Translate(origin);
        if (field.IsFocused)
        {
            Mark(canvas, places, Math.Min(field.Anchor, caret), Math.Max(field.Anchor, caret),
                Theme.Accent.ToSkia(opacity * 0.35f));
            // With no text the placeholder's first letter stands behind the caret, and the caret
            // must keep clear of that too.
            var after = shown.Length == 0 ? field.Placeholder : shown[caret..];
            canvas.DrawRect(CaretMiddle(shown, after, places, caret) - CaretWidth / 2, places[caret].Y - LineHeight / 2,
                CaretWidth, LineHeight, paint.With(Theme.Accent.ToSkia(opacity)));
        }

        DrawLines(canvas, shown, places, field.TextColor.ToSkia(opacity));
        canvas.Restore();
    }

    private static TextBlock BlockOf(InputField field, string text) =>
        new(text, new Vector2(field.Width - 2 * Theme.Space, 1.4f * LineHeight), FontSize, Bold: false, Align.Left,
            IsParagraph: false);

    /// <summary>
    /// Compares the line first and the distance along it second. Only starts of whole letters and
    /// the end of the text are candidates, so the caret cannot land inside a combined letter; an
    /// empty text gives 0.
    /// </summary>
    private static int Nearest(string text, SKPoint[] places, SKPoint point) =>
        StringInfo.ParseCombiningCharacters(text).Append(text.Length)
            .MinBy(place => (MathF.Abs(places[place].Y - point.Y), MathF.Abs(places[place].X - point.X)));

    private void DrawBlock(SKCanvas canvas, TextBlock block, float y, SKColor color)
    {
        canvas.Translate(0, y);
        texts.Draw(canvas, block, color);
        canvas.Translate(0, -y);
    }

    /// <summary>
    /// Where the caret stands at a place. On the place itself it would lie over the accent that a Greek capital carries
    /// at its left, as in "Ό", or over the edge of a letter; so it moves into the free space beside the letters, where
    /// there is room for it.
    /// </summary>
    private float CaretMiddle(string text, string after, SKPoint[] places, int caret)
    {
        // With the place at 100, ink before it ending at 90 and ink after it starting at 99, the
        // free space runs from 91.5 to 97.5. The middle must keep half a caret from both ends, so
        // it moves to 95.5.
        var at = places[caret];
        var next = after.Length == 0 ? null : texts.Regular.Ink(after.AsSpan(0, StringInfo.GetNextTextElementLength(after)));
        var freeTo = next is { } ink ? at.X + (ink.Left * FontSize) - CaretClearance : float.PositiveInfinity;

        // A letter on the line above does not limit the caret, and neither does a missing one;
        // that side is then unbounded.
        var start = StringInfo.ParseCombiningCharacters(text).Where(start => start < caret).DefaultIfEmpty(-1).Last();
        var previous = start < 0 || places[start].Y != at.Y ? null : texts.Regular.Ink(text.AsSpan(start..caret));
        var freeFrom = previous is { } own
            ? places[start].X + (own.Right * FontSize) + CaretClearance
            : float.NegativeInfinity;

        return freeTo - freeFrom < CaretWidth
            ? at.X
            : Math.Clamp(at.X, freeFrom + (CaretWidth / 2), freeTo - (CaretWidth / 2));
    }

    /// <summary>The middle of the line at each place before, between and behind the letters.</summary>
    private SKPoint[] Place(string text, float width)
    {
        // One more than the text has chars, for the place behind the last. Chars inside a combined
        // letter get the place at its end.
        var places = new SKPoint[text.Length + 1];
        var (lineStart, wordStart) = (0, 0);
        for (var i = 0; i < text.Length;)
        {
            var length = StringInfo.GetNextTextElementLength(text, i);
            // Measured from the start of the line rather than added up letter by letter, so that
            // spacing between neighbours counts.
            var end = new SKPoint(texts.Regular.Width(text.AsSpan(lineStart..(i + length)), FontSize), places[i].Y);
            // A space may hang over the edge, and a line keeps at least one letter, without which
            // the loop would not end.
            if (end.X > width && text[i] != ' ' && i > lineStart)
            {
                // Goes back to the start of the word and places its letters again on the new line.
                // If "ab cd" overflows at "d", i returns from 4 to 3; a word that already began
                // the line breaks at the letter itself.
                i = lineStart = wordStart > lineStart ? wordStart : i;
                places[i] = new SKPoint(0, end.Y + LineHeight);
                continue;
            }

            places.AsSpan(i + 1, length).Fill(end);
            i += length;
            if (text[i - 1] == ' ')
                wordStart = i;
        }

        return places;
    }

    private void Mark(SKCanvas canvas, SKPoint[] places, int from, int to, SKColor color)
    {
        // One rectangle for each line touched. The end place is included, as it gives the right
        // edge.
        foreach (var line in places[from..(to + 1)].GroupBy(place => place.Y))
            canvas.DrawRect(
                new SKRect(line.First().X, line.Key - LineHeight / 2, line.Last().X, line.Key + LineHeight / 2),
                paint.With(color));
    }

    private void DrawLines(SKCanvas canvas, string text, SKPoint[] places, SKColor color)
    {
        using var builder = new SKTextBlobBuilder();
        foreach (var line in Enumerable.Range(0, text.Length).GroupBy(place => places[place].Y))
        {
            // Places lie at the middle of a line, while glyphs are set on its baseline.
            var baseline = new SKPoint(0, line.Key + Typesetter.Baseline * FontSize);
            texts.Regular.Set(builder, text.AsSpan(line.First(), line.Count()), FontSize, baseline);
        }

        using var blob = builder.Build();
        if (blob is not null)
            canvas.DrawText(blob, 0, 0, paint.With(color));
    }
}
