using System.Numerics;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Scenes;

namespace Varlo.Game.Shell;

/// <summary>The game's name over a hand of cards that fans out as the scene opens.</summary>
internal sealed class TitleArt : Component
{
    private const float DegreesBetweenCards = 15;
    private const int SpreadMilliseconds = 700;
    private const float ArmLength = 700;

    private static readonly string[] Hand = ["h", "1", "ra", "p", "d"];
    private static readonly Vector2 CardSize = new(286, 440);

    private readonly List<Node> arms = [.. Hand.Select(name => new Node
    {
        Y = -ArmLength,
        Children = [new Sprite(name) { Size = CardSize, Y = ArmLength, Shadow = 0.1f }],
    })];

    public static Node Create()
    {
        var art = new TitleArt();
        return new Node("TitleArt")
        {
            Components = [art],
            Children =
            [
                new Sprite("Logo").Sized(750, 275).At(0, 470),
                new Node { Children = art.arms },
            ],
        };
    }

    protected override void OnStart()
    {
        foreach (var (place, arm) in arms.Index())
            arm.RotateTo(((arms.Count - 1) / 2f - place) * DegreesBetweenCards, SpreadMilliseconds, Ease.OutCubic);
    }
}
