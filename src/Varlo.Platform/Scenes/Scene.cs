using System.Numerics;

namespace Varlo.Platform.Scenes;

/// <summary>The root of one screen's nodes. Its children are placed in <see cref="Screen"/> units.</summary>
public sealed class Scene : Node
{
    private bool loaded;

    internal Scene(string name, Stage stage)
        : base(name)
    {
        Stage = stage;
        Enter(this);
    }

    /// <summary>The pointer went down, on whatever it may be.</summary>
    public event Action<Press>? Pressed;

    public Stage Stage { get; }

    /// <summary>What Escape does while no dialog is open.</summary>
    public Action? OnEscape { get; set; }

    /// <summary>The node that a press at this point would land on.</summary>
    public Node? NodeAt(Vector2 point) => Screen.Contains(point) ? HitTest(point) : null;

    /// <summary>
    /// A point at which a press lands on the node or below it; none if it is hidden, covered or off the screen.
    /// </summary>
    public Vector2? PointOn(Node node)
    {
        if (node.Scene != this || !node.IsShown)
            return null;

        // From the middle outwards: of a card in a fan only one edge is free.
        ReadOnlySpan<float> shares = [0, -0.25f, 0.25f, -0.45f, 0.45f];
        foreach (var y in shares)
        {
            foreach (var x in shares)
            {
                var point = node.ToScreen(node.Size * new Vector2(x, y));
                if (NodeAt(point)?.IsWithin(node) == true)
                    return point;
            }
        }

        return null;
    }

    internal void Invalidate() => Stage.NeedsDrawing = true;

    internal void RaisePressed(Press press) => Pressed?.Invoke(press);

    internal void Load()
    {
        loaded = true;
        Adopt(this);
    }

    internal void Adopt(Node node)
    {
        node.Enter(this);
        Invalidate();
        if (!loaded)
            return;
        foreach (var component in node.SelfAndDescendants().SelectMany(each => each.Components).ToList())
            component.Begin(this);
    }

    internal void Adopt(Component component)
    {
        if (loaded)
            component.Begin(this);
    }
}

/// <summary>
/// A press of the pointer: where, on which node, and with how many fingers on the screen (1 for the mouse).
/// </summary>
public readonly record struct Press(Vector2 Point, Node? Hit, int Fingers);
