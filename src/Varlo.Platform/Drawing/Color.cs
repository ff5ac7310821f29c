/*
 * Holds a colour as four bytes and converts shares between 0 and 1 to and from them by rounding.
 */
namespace Varlo.Platform.Drawing;

public readonly record struct Color(byte Red, byte Green, byte Blue, byte Alpha = 255)
{
    /// <summary>
    /// The default value skips the constructor, so alpha is 0 here and not 255.
    /// </summary>
    public static Color Transparent => default;

    public static Color White => new(255, 255, 255);

    public static Color Black => new(0, 0, 0);

    /// <summary>
    /// The casts keep the lowest eight bits of each shift: 0xF26A2E gives 242, 106 and 46, fully
    /// opaque.
    /// </summary>
    public static Color Hex(int rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>A colour from parts between 0 and 1; anything beyond is clamped.</summary>
    public static Color Of(float red, float green, float blue, float alpha = 1) =>
        new(ToByte(red), ToByte(green), ToByte(blue), ToByte(alpha));

    public Color WithAlpha(float alpha) => this with { Alpha = ToByte(alpha) };

    /// <summary>This colour moved towards another by a share between 0 and 1.</summary>
    public Color Towards(Color other, float share) => new(
        Mix(Red, other.Red, share), Mix(Green, other.Green, share), Mix(Blue, other.Blue, share),
        Mix(Alpha, other.Alpha, share));

    /// <summary>
    /// The share is not clamped here, so callers keep it between 0 and 1.
    /// </summary>
    private static byte Mix(byte from, byte to, float share) => (byte)MathF.Round(float.Lerp(from, to, share));

    private static byte ToByte(float part) => (byte)MathF.Round(Math.Clamp(part, 0, 1) * 255);
}
