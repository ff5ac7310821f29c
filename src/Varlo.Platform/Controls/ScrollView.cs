/*
 * Scrolls by moving Content's upper edge while the view clips what lies outside. Wheel, drag and
 * Reveal all set Offset, which clamps the value and calls Restyle to place the column and the
 * thumb. Changes of size or children call Restyle as well.
 */
using System.Numerics;
using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;

namespace Varlo.Platform.Controls;

/// <summary>A window onto a column, moved by wheel or drag. Rows are added to its <see cref="Content"/>.</summary>
public sealed class ScrollView : Control
{
    private const float UnitsPerNotch = 120;
    private const float ThumbWidth = 8;

    private readonly Panel thumb = new() { Fill = Theme.Paper.WithAlpha(0.3f) };
    /// <summary>
    /// The pointer's height less the offset at the press; keeping that difference makes the rows
    /// follow the pointer.
    /// </summary>
    private float grabbedAt;

    public ScrollView(string name = "", Column? content = null)
        : base(name)
    {
        ClipsChildren = true;
        Content = content ?? new Column { Spacing = Theme.SpaceSmall };
        Add(Content, thumb);
    }

    public Column Content { get; }

    /// <summary>How far the list is scrolled from its top.</summary>
    public float Offset
    {
        // Limited again here because the column may have shrunk, or the view grown, since the
        // value was stored.
        get => MathF.Min(field, Overflow);
        set
        {
            field = Math.Clamp(value, 0, Overflow);
            Restyle();
        }
    }

    public bool CanScroll => Overflow > 0;

    internal override bool TakesFocus => false;

    internal override bool KeepsDrag => true;

    private float Overflow => MathF.Max(0, Content.Height - Height);

    public void ScrollToEnd() => Offset = Overflow;

    /// <summary>Scrolls just far enough for a node of the list to be seen whole.</summary>
    public void Reveal(Node node)
    {
        var y = FromScreen(node.ScreenPosition).Y;
        // How far the node's centre may lie from the view's centre. In a view of 400, a node of
        // 100 has 150; if it lies at -220, Offset grows by 70.
        var room = MathF.Max(0, (Height - node.Height) / 2);
        Offset -= y - Math.Clamp(y, -room, room);
    }

    internal void Turn(float notches) => Offset -= notches * UnitsPerNotch;

    internal override void OnPress(Vector2 point) => grabbedAt = FromScreen(point).Y - Offset;

    internal override void OnDrag(Vector2 point) => Offset = FromScreen(point).Y - grabbedAt;

    internal override bool OnKey(Key key, bool shift) => false;

    protected override void OnChildrenChanged() => Restyle();

    protected override void Restyle()
    {
        Content.Top = Height / 2 + Offset;
        // Returning here also keeps the division by Overflow below from meeting zero.
        if (!(thumb.Visible = CanScroll))
            return;

        var rail = Height - 2 * Theme.SpaceSmall;
        thumb.Size = new Vector2(ThumbWidth, MathF.Max(Theme.SpaceHuge, rail * Height / Content.Height));
        thumb.Position = new Vector2(Width / 2 - ThumbWidth, (rail - thumb.Height) * (0.5f - Offset / Overflow));
    }
}
