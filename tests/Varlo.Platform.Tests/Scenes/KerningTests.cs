/*
 * Checks that the cache of distances between letter pairs stays within its bound under a flood of
 * new pairs, and that a pair measured before the flood gives the same distance after it.
 */
using System.Text;
using SkiaSharp;
using Varlo.Platform.Drawing;

namespace Varlo.Platform.Tests.Scenes;

public class KerningTests
{
    [Fact]
    public void Letters_that_chat_brings_are_measured_without_being_kept_for_ever()
    {
        using var kerning = new Kerning(SKTypeface.Default);
        var (a, v) = (new Rune('A'), new Rune('V'));
        var av = kerning.Between(a, v);

        // Three thousand messages of Korean syllables never seen before, each of them next to each other.
        var syllables = Enumerable.Range(0xAC00, 3000).Select(code => new Rune(code)).ToList();
        // Neighbours one apart give 2999 pairs and neighbours seven apart 2993; the square of the
        // first hundred below asks for 10,000 more.
        foreach (var (left, right) in syllables.Zip(syllables.Skip(1)).Concat(syllables.Zip(syllables.Skip(7))))
            kerning.Between(left, right);
        foreach (var left in syllables.Take(100))
        {
            foreach (var right in syllables.Take(100))
                kerning.Between(left, right);
        }

        Assert.InRange(kerning.Count, 1, Kerning.MostKept);
        // Holds whether the pair was kept or has to be measured again.
        Assert.Equal(av, kerning.Between(a, v));
    }
}
