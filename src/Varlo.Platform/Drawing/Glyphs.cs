/*
 * Wraps path data for a 24 by 24 box in SVG text and hands it to Picture, which asks for that text
 * only when the icon is first needed.
 */
namespace Varlo.Platform.Drawing;

/// <summary>The white line icons that the controls themselves need.</summary>
public static class Glyphs
{
    public static readonly Picture Back = Stroke(nameof(Back), "M15 4.5 7.5 12l7.5 7.5");
    public static readonly Picture Close = Stroke(nameof(Close), "M6 6l12 12M18 6 6 18");
    public static readonly Picture Check = Stroke(nameof(Check), "M5 12.5l4.8 4.8L19 7.5");
    public static readonly Picture Down = Stroke(nameof(Down), "M5.5 9l6.5 6.5L18.5 9");

    /// <summary>
    /// The stroke is white because SpritePainter multiplies a picture by the sprite's tint, so
    /// white takes on exactly that colour.
    /// </summary>
    private static Picture Stroke(string name, string path) => new(name, () => $"""
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 24 24">
          <path d="{path}" fill="none" stroke="#fff" stroke-width="2.6" stroke-linecap="round" stroke-linejoin="round"/>
        </svg>
        """);
}
