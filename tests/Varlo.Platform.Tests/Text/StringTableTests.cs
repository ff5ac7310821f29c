/*
 * Looks up texts in a table read from "key = text" lines, with arguments filled in. The language
 * is chosen on one table and the text read from a second, so the choice must travel through the
 * settings they share.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Varlo.Platform.Loop;
using Varlo.Platform.Storage;
using Varlo.Platform.Text;

namespace Varlo.Platform.Tests.Text;

public class StringTableTests
{
    /// <summary>
    /// The first " = " ends the key and later ones belong to the text. In this raw literal \n is
    /// two characters, which the table turns into a line break. {muted:off|on} takes its first word
    /// for true.
    /// </summary>
    private const string English = """
        # A comment = no text
        x/y Points = {x} = {y}\npoints
        Sound = Sound {muted:off|on}
        Hello = Hello {name}, {stranger}
        """;

    [Theory]
    [InlineData("x/y Points", "1.5 = 200\npoints")]
    [InlineData("Sound", "Sound off")]
    [InlineData("Hello", "Hello {x}, {stranger}")] // what an argument holds is not filled in again
    [InlineData("# A comment", "# A comment")]
    public void A_text_of_the_chosen_language_takes_its_arguments(string key, string text)
    {
        var settings = new StoredSettings(new MemorySettings(), new GameLoop(new VirtualClock(), NullLogger.Instance));
        Language[] languages = [new("de", new StringReader("Sound = Ton")), new("en", new StringReader(English))];
        new StringTable(languages, settings).Select(1);

        Assert.Equal(text,
            new StringTable(languages, settings).Get(key, ("x", 1.5), ("y", 200), ("muted", true), ("name", "{x}")));
    }
}
