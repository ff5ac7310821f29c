using System.Numerics;

namespace Varlo.Game.Table;

/// <summary>The size of a card on a screen of a given shape.</summary>
public sealed record CardSizeInfo(float CardWidth, float CardHeight, float EnlargeFactor)
{
    /// <summary>The share of a face, from its upper left corner, in which rank and suit stand.</summary>
    public static readonly Vector2 IndexShare = new(62f / 130, 80f / 200);

    public Vector2 Size => new(CardWidth, CardHeight);

    public static CardSizeInfo initalize(DeviceInfo screen)
    {
        var scale = 31 / screen.DeviceRatio;
        return new CardSizeInfo(scale * 6.5f, scale * 10, (screen.DeviceRatio - 1.7f) * 0.2f / 0.3f + 1.1f);
    }
}
