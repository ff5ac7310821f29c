using Varlo.Platform.Text;

namespace Varlo.Game.Assets;

/// <summary>The game's texts, read once from the embedded files.</summary>
public static class VarloLanguages
{
    /// <summary>In the order of the stored "languageid".</summary>
    public static IReadOnlyList<Language> All { get; } =
        [Read("de", "de"), Read("en", "en"), Read("gr", "gr"), Read("KO-kr", "ko")];

    private static Language Read(string locale, string file)
    {
        using var lines = new StreamReader(typeof(VarloLanguages).Assembly.GetManifestResourceStream($"{file}.texts")!);
        return new Language(locale, lines);
    }
}
