/*
 * Draws the title picture: a halo, the logo and four cards that open into a fan. Create builds the
 * nodes and attaches the component that owns the arms; OnStart then turns each arm to its own
 * angle.
 */
using System.Numerics;
using Varlo.Game.Assets;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Scenes;
using Varlo.Rules;

namespace Varlo.Game.Shell;

/// <summary>The game's name over the four special cards, which fan out as the scene opens.</summary>
internal sealed class TitleArt : Component
{
    private const float DegreesBetweenCards = 11.5f;
    private const int SpreadMilliseconds = 700;
    private const float ArmLength = 990;

    private static readonly Card[] Hand = [Card.Dog, Card.Mahjong, Card.Phoenix, Card.Dragon];
    private static readonly Vector2 CardSize = new(273, 420);

    /// <summary>
    /// Arm and card are shifted by the same length in opposite directions, so all cards start on
    /// one spot. Turning an arm swings its card around a point 990 away.
    /// </summary>
    private readonly List<Node> arms = [.. Hand.Select(card => new Node
    {
        Y = -ArmLength,
        Children = [new Sprite(picture: Art.Face(card)) { Size = CardSize, Y = ArmLength, Shadow = 0.1f }],
    })];

    public static Node Create()
    {
        var art = new TitleArt();
        return new Node("TitleArt")
        {
            Components = [art],
            Children =
            [
                new Sprite(picture: Art.Halo).Sized(1400, 1400).At(0, -20),
                new Sprite("Logo", Art.Logo).Sized(750, 275).At(0, 450),
                new Node { Children = art.arms },
            ],
        };
    }

    protected override void OnStart()
    {
        // Centres the fan on zero: the four cards turn to 17.25, 5.75, -5.75 and -17.25 degrees.
        foreach (var (place, arm) in arms.Index())
            arm.RotateTo(((arms.Count - 1) / 2f - place) * DegreesBetweenCards, SpreadMilliseconds, Ease.OutCubic);
    }
}
