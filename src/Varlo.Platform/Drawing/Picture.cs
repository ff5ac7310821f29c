namespace Varlo.Platform.Drawing;

/// <summary>An SVG drawing. Its source is not even asked for until a renderer first draws it.</summary>
public sealed class Picture(string name, Func<string> svg)
{
    public string Name => name;

    public string ReadSvg() => svg();

    public override string ToString() => name;
}
