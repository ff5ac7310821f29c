using System.Numerics;

namespace Varlo.Platform.Scenes;

public enum Ease
{
    InOutSine,
    Linear,
    OutCubic,
}

/// <summary>
/// Changes of a node over time. A new tween replaces the node's running one of the same kind, whose callback is then
/// never called. A node outside a scene gets there at once.
/// </summary>
public static class Tweens
{
    public static void MoveTo(
        this Node node, Vector2 target, int milliseconds, Ease ease = default, Action? done = null) =>
        node.MoveTo(new Vector3(target, node.Z), milliseconds, ease, done);

    /// <summary>Moves in x, y and z.</summary>
    public static void MoveTo(
        this Node node, Vector3 target, int milliseconds, Ease ease = default, Action? done = null) =>
        Run(new Tween(node, TweenKind.Move, new Vector3(node.Position, node.Z), target, milliseconds, ease, done));

    /// <summary>Turns to an angle the shorter way round.</summary>
    public static void RotateTo(this Node node, float degrees, int milliseconds, Ease ease = default,
        Action? done = null) =>
        Turn(node, degrees - MathF.IEEERemainder(degrees - node.Rotation, 360), degrees, milliseconds, ease, done);

    public static void RotateBy(this Node node, float degrees, int milliseconds, Ease ease = default,
        Action? done = null) =>
        Turn(node, node.Rotation, node.Rotation + degrees, milliseconds, ease, done);

    /// <summary>Leaves the node where it is now; no callback is called.</summary>
    public static void StopTweens(this Node node) => node.Scene?.Stage.Tweens.Stop(node);

    private static void Turn(Node node, float from, float to, int milliseconds, Ease ease, Action? done) =>
        Run(new Tween(node, TweenKind.Rotate, new Vector3(from), new Vector3(to), milliseconds, ease, done));

    private static void Run(Tween tween)
    {
        if (tween.Node.Scene is { } scene)
        {
            scene.Stage.Tweens.Start(tween);
        }
        else if (!tween.Node.IsDestroyed)
        {
            tween.Apply(1);
            tween.Done?.Invoke();
        }
    }
}
