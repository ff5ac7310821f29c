using System.Collections.Frozen;

namespace Varlo.Game.Table;

/// <summary>Texts by key in German, English, Greek and Korean, in that order.</summary>
public sealed class Phrasebook(Dictionary<string, string[]> rows)
{
    private readonly FrozenDictionary<string, string[]> rows = rows.ToFrozenDictionary();

    /// <summary>The key's text in the language. Anything that is no key is a plain text and stays as it is.</summary>
    public string Translate(string keyOrText, int language) =>
        rows.TryGetValue(keyOrText, out var texts) && (uint)language < texts.Length ? texts[language] : keyOrText;
}
