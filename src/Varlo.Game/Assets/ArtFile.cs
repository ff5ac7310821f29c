using Varlo.Platform.Drawing;

namespace Varlo.Game.Assets;

/// <summary>The SVG files under Assets/Art, by their path without the ending.</summary>
internal static class ArtFile
{
    public static Picture Picture(string name) => new(name, () => Read(name));

    public static string Read(string name)
    {
        using var file = new StreamReader(typeof(ArtFile).Assembly.GetManifestResourceStream($"{name}.svg")!);
        return file.ReadToEnd();
    }
}
