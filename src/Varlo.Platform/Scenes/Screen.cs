using System.Numerics;

namespace Varlo.Platform.Scenes;

/// <summary>
/// The one frame that everything is laid out in: 9:16, 2000 units high, y upwards, x = 500 in the middle.
/// </summary>
public static class Screen
{
    public const float Height = 2000;
    public const float Width = Height * 9 / 16;
    public const float CenterX = 500;
    public const float CenterY = Height / 2;
    public const float Left = CenterX - Width / 2;
    public const float Right = CenterX + Width / 2;

    public static Vector2 Center => new(CenterX, CenterY);

    public static Vector2 Size => new(Width, Height);

    public static bool Contains(Vector2 point) => point.X is >= Left and <= Right && point.Y is >= 0 and <= Height;
}
