namespace Varlo.Platform.Controls;

/// <summary>
/// How much room a text takes, guessed without a font so that layout is the same on every system and needs no window.
/// Where the guess is short, the label shrinks its text a little.
/// </summary>
public static class TextEstimate
{
    private const char FirstHangul = '\u1100';

    public static float Width(ReadOnlySpan<char> text, float fontSize)
    {
        var ems = 0f;
        foreach (var letter in text)
        {
            ems += letter switch
            {
                ' ' or '.' or ',' or '\'' or 'i' or 'l' or 'j' => 0.28f,
                'f' or 'r' or 't' or 'ι' or 'ί' => 0.4f,
                'm' or 'w' or >= FirstHangul => 0.94f,
                _ => char.IsUpper(letter) ? 0.68f : 0.6f,
            };
        }

        return ems * fontSize;
    }

    public static int Lines(string text, float fontSize, float width) =>
        width <= 0 ? 1 : Drawing.LineBreaker.Wrap(text, width, piece => Width(piece, fontSize), splitWords: true).Count;
}
