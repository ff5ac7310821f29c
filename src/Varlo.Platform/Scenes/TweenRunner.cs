/*
 * Animates node positions and angles. Start lists a tween; Step, called by the loop each frame,
 * applies its eased progress, calls Done at the end and drops the tweens that are over. Start and
 * Stop only set IsOver and leave removal to the end of Step, so callbacks may call them while Step
 * walks the list by index.
 */
using System.Numerics;
using Varlo.Platform.Loop;

namespace Varlo.Platform.Scenes;

internal enum TweenKind
{
    Move,
    Rotate,
}

internal sealed record Tween(
    Node Node, TweenKind Kind, Vector3 From, Vector3 To, int Milliseconds, Ease Ease, Action? Done)
{
    public TimeSpan StartedAt { get; set; }

    public bool IsOver { get; set; }

    public void Apply(float progress)
    {
        // The end value is taken as it is, so rounding in the easing or in Lerp can't leave the
        // node beside its target.
        var value = progress >= 1 ? To : Vector3.Lerp(From, To, Eased(progress));
        if (Kind == TweenKind.Move)
            (Node.Position, Node.Z) = (new Vector2(value.X, value.Y), value.Z);
        else
            Node.Rotation = value.X;
    }

    private float Eased(float t) => Ease switch
    {
        Ease.InOutSine => (1 - MathF.Cos(t * MathF.PI)) / 2,
        Ease.OutCubic => 1 - (1 - t) * (1 - t) * (1 - t),
        _ => t,
    };
}

/// <summary>Steps a stage's tweens once a frame.</summary>
internal sealed class TweenRunner
{
    private readonly GameLoop loop;
    private readonly List<Tween> running = [];

    public TweenRunner(GameLoop loop)
    {
        this.loop = loop;
        loop.EachFrame(Step);
    }

    public void Start(Tween tween)
    {
        foreach (var other in running)
            other.IsOver |= other.Node == tween.Node && other.Kind == tween.Kind;
        tween.StartedAt = loop.Elapsed;
        running.Add(tween);
    }

    public void Stop(Node node)
    {
        foreach (var tween in running)
            tween.IsOver |= tween.Node == node;
    }

    private void Step()
    {
        if (running.Count == 0)
            return;

        // A callback may start further tweens; those wait for the next frame.
        for (int i = 0, count = running.Count; i < count; i++)
        {
            var tween = running[i];
            // A tween that was replaced or stopped, or whose node is destroyed, ends here without
            // its Done.
            if (tween.IsOver |= tween.Node.IsDestroyed)
                continue;

            var passed = (float)(loop.Elapsed - tween.StartedAt).TotalMilliseconds;
            // With 0 milliseconds this is true at once, so the division below is not reached; at
            // 50 of 200 ms the progress is 0.25.
            tween.IsOver = passed >= tween.Milliseconds;
            tween.Apply(tween.IsOver ? 1 : passed / tween.Milliseconds);
            if (tween.IsOver)
                tween.Done?.Invoke();
        }

        running.RemoveAll(static tween => tween.IsOver);
    }
}
