/*
 * Compares the languages by signatures, each a key with the names of its text's arguments, against
 * the union of the signatures of all languages.
 */
using System.Text.RegularExpressions;
using Varlo.Game.Assets;
using Varlo.Platform.Text;

namespace Varlo.Game.Tests.Assets;

public partial class VarloLanguagesTests
{
    [Fact]
    public void Every_language_has_every_key_once_and_with_the_same_arguments()
    {
        var everything = VarloLanguages.All.SelectMany(Signatures).Distinct().ToList();

        Assert.All(VarloLanguages.All, language =>
        {
            // A key with other arguments shows up here too, since its signature differs from the
            // one expected.
            Assert.Empty(everything.Except(Signatures(language)).Select(missing => $"{language.Locale}: {missing}"));
            Assert.Empty(language.RepeatedKeys);
        });
    }

    private static IEnumerable<string> Signatures(Language language) =>
        language.Texts.Select(entry => $"{entry.Key}({string.Join(", ", Arguments(entry.Value))})");

    /// <summary>
    /// Sorted and without repeats, so a translation may reorder them: "{b} of {a}, {b}" gives a, b.
    /// </summary>
    private static IEnumerable<string> Arguments(string text) =>
        ArgumentName().Matches(text).Select(name => name.Value).Distinct().Order();

    [GeneratedRegex(@"(?<=\{)\w+")]
    private static partial Regex ArgumentName();
}
