using Varlo.Platform.Storage;
using Varlo.Platform.Text;

namespace Varlo.Game.Shell;

/// <summary>A language on offer: the name of its button, and what its speakers call it.</summary>
public sealed record LanguageChoice(string Name, string OwnName)
{
    /// <summary>In the order of the stored "languageid".</summary>
    public static readonly IReadOnlyList<LanguageChoice> All =
        [new("German", "Deutsch"), new("English", "English"), new("Greek", "Ελληνικά"), new("Korean", "한국어")];

    public static void Store(StoredSettings settings, StringTable texts, int languageId)
    {
        settings.SetInt(SettingKeys.LanguageId, languageId);
        texts.Select(languageId);
    }
}
