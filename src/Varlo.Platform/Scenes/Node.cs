using System.Numerics;

namespace Varlo.Platform.Scenes;

/// <summary>
/// One object of a scene: a box around its <see cref="Position"/>, which is measured from its parent's centre.
/// A plain node draws nothing, so one left at (0, 0) groups children that are placed in screen units.
/// </summary>
public class Node(string name = "")
{
    private readonly List<Node> children = [];
    private List<Component>? components;

    public string Name { get; set; } = name;

    public string Tag { get; set; } = "";

    /// <summary>The scene that shows this node; none before it is added and after it is destroyed.</summary>
    public Scene? Scene { get; private set; }

    public Node? Parent { get; private set; }

    public IReadOnlyList<Node> Children
    {
        get => children;
        init
        {
            foreach (var child in value)
                Add(child);
        }
    }

    public IReadOnlyList<Component> Components
    {
        get => components ?? (IReadOnlyList<Component>)[];
        init
        {
            foreach (var component in value)
                Attach(component);
        }
    }

    public Vector2 Position { get; set => Set(ref field, value); }

    public float X { get => Position.X; set => Position = Position with { X = value }; }

    public float Y { get => Position.Y; set => Position = Position with { Y = value }; }

    /// <summary>Among siblings a smaller z lies over a larger one; of equals, the later over the earlier.</summary>
    public float Z { get; set => Set(ref field, value); }

    public Vector2 Size
    {
        get;
        set
        {
            if (!Set(ref field, value))
                return;
            OnResized();
            Parent?.OnChildrenChanged();
        }
    }

    public float Width { get => Size.X; set => Size = Size with { X = value }; }

    public float Height { get => Size.Y; set => Size = Size with { Y = value }; }

    /// <summary>Degrees, anticlockwise.</summary>
    public float Rotation { get; set => Set(ref field, value); }

    /// <summary>At 0 the node is neither seen nor hit.</summary>
    public float Scale { get; set => Set(ref field, value); } = 1;

    /// <summary>The opacity of the node and all below it.</summary>
    public float Alpha { get; set => Set(ref field, value); } = 1;

    /// <summary>
    /// An invisible node and all below it are not drawn, not hit, and take no room in a row or column.
    /// </summary>
    public bool Visible
    {
        get;
        set
        {
            if (Set(ref field, value))
                Parent?.OnChildrenChanged();
        }
    } = true;

    /// <summary>Whether the node's box stops the pointer.</summary>
    public bool Hittable { get; set; }

    /// <summary>Whether children are drawn and hit only inside this node's box.</summary>
    public bool ClipsChildren { get; init; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Whether the node is in a scene and neither it nor an ancestor is hidden.</summary>
    public bool IsShown => Visible && Scale != 0 && (Parent?.IsShown ?? Scene is not null);

    public Vector2 ScreenPosition => ToScreen(Vector2.Zero);

    public T Add<T>(T child)
        where T : Node
    {
        if (child.Parent is not null || child.IsDestroyed)
            throw new InvalidOperationException($"'{child.Name}' already has a place, or has been destroyed.");

        child.Parent = this;
        children.Add(child);
        OnChildrenChanged();
        Scene?.Adopt(child);
        return child;
    }

    public void Add(Node first, Node second, params ReadOnlySpan<Node> more)
    {
        Add(first);
        Add(second);
        foreach (var node in more)
            Add(node);
    }

    public T Attach<T>(T component)
        where T : Component
    {
        (components ??= []).Add(component);
        component.Node = this;
        Scene?.Adopt(component);
        return component;
    }

    /// <summary>Takes the node out of its scene for good, with its children, components and tweens.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
            return;

        Scene?.Invalidate();
        var tree = SelfAndDescendants().ToList();
        tree.ForEach(node => node.IsDestroyed = true);
        foreach (var component in tree.SelectMany(node => node.Components).ToList())
            component.End();
        tree.ForEach(node => node.Scene = null);

        Parent?.children.Remove(this);
        Parent?.OnChildrenChanged();
        Parent = null;
    }

    public void DestroyChildren()
    {
        while (children.LastOrDefault(child => !child.IsDestroyed) is { } last)
            last.Destroy();
    }

    public IEnumerable<Node> SelfAndDescendants()
    {
        var pending = new Stack<Node>([this]);
        while (pending.TryPop(out var node))
        {
            yield return node;
            for (var i = node.children.Count - 1; i >= 0; i--)
                pending.Push(node.children[i]);
        }
    }

    /// <summary>Whether this is the given node or lies below it.</summary>
    public bool IsWithin(Node ancestor) => this == ancestor || Parent?.IsWithin(ancestor) == true;

    /// <summary>Turns a point measured from this node's centre into screen units.</summary>
    public Vector2 ToScreen(Vector2 local)
    {
        var inParent = Position + Turn(local * Scale, Rotation);
        return Parent?.ToScreen(inParent) ?? inParent;
    }

    public Vector2 FromScreen(Vector2 point) => FromParent(Parent?.FromScreen(point) ?? point);

    public override string ToString() => $"{GetType().Name} '{Name}'";

    internal void Enter(Scene scene)
    {
        Scene = scene;
        foreach (var child in children)
            child.Enter(scene);
    }

    /// <summary>The topmost hittable node here or below at a point given in the parent's units.</summary>
    internal Node? HitTest(Vector2 point)
    {
        if (!Visible || Scale == 0 || (!Hittable && children.Count == 0))
            return null;

        var local = FromParent(point);
        var inside = MathF.Abs(local.X) <= Width / 2 && MathF.Abs(local.Y) <= Height / 2;
        if (ClipsChildren && !inside)
            return null;

        Node? best = null;
        var bestZ = float.PositiveInfinity;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (children[i].Z < bestZ && children[i].HitTest(local) is { } hit)
                (best, bestZ) = (hit, children[i].Z);
        }

        return best ?? (Hittable && inside ? this : null);
    }

    /// <summary>Stores a value that shows on screen, and tells whether it is a new one.</summary>
    protected bool Set<T>(ref T storage, T value)
    {
        if (EqualityComparer<T>.Default.Equals(storage, value))
            return false;
        storage = value;
        Scene?.Invalidate();
        return true;
    }

    protected virtual void OnResized()
    {
    }

    /// <summary>A child came, went, was hidden, shown or resized.</summary>
    protected virtual void OnChildrenChanged()
    {
    }

    private Vector2 FromParent(Vector2 point) => Turn(point - Position, -Rotation) / Scale;

    private static Vector2 Turn(Vector2 point, float degrees)
    {
        if (degrees == 0)
            return point;
        var (sin, cos) = MathF.SinCos(float.DegreesToRadians(degrees));
        return new Vector2(point.X * cos - point.Y * sin, point.X * sin + point.Y * cos);
    }
}
