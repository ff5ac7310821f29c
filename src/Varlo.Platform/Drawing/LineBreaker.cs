using System.Globalization;

namespace Varlo.Platform.Drawing;

internal static class LineBreaker
{
    /// <summary>
    /// Breaks a text at line ends and spaces. A word wider than a line is split, or else left to stick out.
    /// </summary>
    public static List<string> Wrap(string text, float width, Func<string, float> measure, bool splitWords)
    {
        List<string> lines = [];
        foreach (var paragraph in text.ReplaceLineEndings("\n").Split('\n'))
        {
            string? line = null;
            foreach (var word in paragraph.Trim(' ').Split(' '))
            {
                if (line is not null && measure($"{line} {word}") <= width)
                {
                    line = $"{line} {word}";
                    continue;
                }

                if (line is not null)
                    lines.Add(line);
                line = word;
                while (splitWords && FittingLength(line, width, measure) is var length && length < line.Length)
                {
                    lines.Add(line[..length]);
                    line = line[length..];
                }
            }

            lines.Add(line ?? "");
        }

        return lines;
    }

    /// <summary>How much of the text's start fits, in whole letters and never less than one.</summary>
    public static int FittingLength(string text, float width, Func<string, float> measure)
    {
        if (measure(text) <= width)
            return text.Length;

        var length = StringInfo.GetNextTextElementLength(text);
        while (length < text.Length
            && length + StringInfo.GetNextTextElementLength(text, length) is var longer
            && measure(text[..longer]) <= width)
        {
            length = longer;
        }

        return length;
    }
}
