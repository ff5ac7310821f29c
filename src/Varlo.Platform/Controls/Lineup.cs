using System.Numerics;
using Varlo.Platform.Drawing;

namespace Varlo.Platform.Controls;

/// <summary>A panel that lines up its visible children and is as large as they are, plus its padding.</summary>
public abstract class Lineup(string name) : Panel(name)
{
    public float Spacing { get; init => Rearrange(Set(ref field, value)); } = Theme.Space;

    public float Padding { get; init => Rearrange(Set(ref field, value)); }

    /// <summary>The direction in which children follow one another.</summary>
    protected abstract Vector2 Direction { get; }

    protected override void OnChildrenChanged()
    {
        var along = Vector2.Abs(Direction);
        var shown = Children.Where(child => child.Visible).ToList();
        var length = shown.Sum(child => Vector2.Dot(child.Size, along)) + Spacing * Math.Max(0, shown.Count - 1);
        var widest = shown.Aggregate(Vector2.Zero, (most, child) => Vector2.Max(most, child.Size));
        var across = Vector2.One - along;

        var reached = -length / 2;
        foreach (var child in shown)
        {
            var extent = Vector2.Dot(child.Size, along);
            child.Position = child.Position * across + Direction * (reached + extent / 2);
            reached += extent + Spacing;
        }

        Size = along * length + across * widest + new Vector2(2 * Padding);
    }

    private void Rearrange(bool changed)
    {
        if (changed)
            OnChildrenChanged();
    }
}

/// <summary>Children from top to bottom; each keeps its own x.</summary>
public class Column(string name = "") : Lineup(name)
{
    /// <summary>Keeps the upper edge at this y as the column grows. Without it the centre stays.</summary>
    public float? Top
    {
        get;
        set
        {
            field = value;
            OnResized();
        }
    }

    protected override Vector2 Direction => -Vector2.UnitY;

    protected override void OnResized() => Y = Top - Height / 2 ?? Y;
}

/// <summary>Children from left to right; each keeps its own y.</summary>
public class Row(string name = "") : Lineup(name)
{
    protected override Vector2 Direction => Vector2.UnitX;
}
