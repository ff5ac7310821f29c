using System.Globalization;
using System.Text.RegularExpressions;
using Varlo.Platform.Storage;

namespace Varlo.Platform.Text;

/// <summary>
/// The texts of the chosen language. A text names its arguments in braces: {name} inserts the value, and
/// {muted:off|on} chooses the first words for true and the second for false. An unknown key is its own text.
/// </summary>
public sealed partial class StringTable(IReadOnlyList<Language> languages, StoredSettings settings)
{
    public const string LocaleKey = "selected-locale";

    public IReadOnlyList<Language> Languages => languages;

    /// <summary>The position of the stored locale among the languages; the first one until a choice is made.</summary>
    public int Selected
    {
        get
        {
            var locale = settings.GetString(LocaleKey);
            var position = languages.Count - 1;
            while (position > 0 && languages[position].Locale != locale)
                position--;
            return position;
        }
    }

    public string this[string key] => languages[Selected].Texts.GetValueOrDefault(key, key);

    /// <summary>Chooses the language at this position and stores its locale.</summary>
    public void Select(int position) => settings.SetString(LocaleKey, languages[position].Locale);

    public string Get(string key, params (string Name, object Value)[] arguments) =>
        arguments.Length == 0 ? this[key] : Argument().Replace(this[key], place => Fill(place, arguments));

    private static string Fill(Match place, (string Name, object Value)[] arguments) =>
        Array.Find(arguments, argument => argument.Name == place.Groups["name"].Value).Value switch
        {
            null => place.Value,
            bool on when place.Groups["on"].Success => place.Groups[on ? "on" : "off"].Value,
            var value => string.Create(CultureInfo.InvariantCulture, $"{value}"),
        };

    [GeneratedRegex(@"\{(?<name>\w+)(:(?<on>[^|}]*)\|(?<off>[^}]*))?\}")]
    private static partial Regex Argument();
}
