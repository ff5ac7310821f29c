namespace Varlo.Platform.Text;

/// <summary>The texts of one locale.</summary>
public sealed class Language
{
    private const string Separator = " = ";

    private readonly Dictionary<string, string> texts = [];
    private readonly List<string> repeatedKeys = [];

    /// <summary>Reads lines of "key = text". A line that starts with # is a comment, and \n is a line break.</summary>
    public Language(string locale, TextReader lines)
    {
        Locale = locale;
        while (lines.ReadLine() is { } line)
        {
            if (string.IsNullOrWhiteSpace(line) || line.StartsWith('#'))
                continue;
            if (line.Split(Separator, 2) is not [var key, var text])
                throw new FormatException($"Not a text of {locale}: {line}");
            if (!texts.TryAdd(key.Trim(), text.Replace(@"\n", "\n", StringComparison.Ordinal)))
                repeatedKeys.Add(key);
        }
    }

    public string Locale { get; }

    public IReadOnlyDictionary<string, string> Texts => texts;

    /// <summary>The keys that were given more than once; the first text counts.</summary>
    public IReadOnlyList<string> RepeatedKeys => repeatedKeys;
}
