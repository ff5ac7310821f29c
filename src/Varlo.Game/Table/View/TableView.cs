using System.Numerics;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Scenes;
using Varlo.Platform.Text;
using Varlo.Rules;

namespace Varlo.Game.Table;

/// <summary>The table's nodes, from the felt upwards. They know nothing of the game.</summary>
public sealed class TableView : Node
{
    public TableView(StringTable texts, TableGeometry geometry)
        : base(nameof(TableView))
    {
        var middle = geometry.Middle;
        Seats = [.. Enum.GetValues<TablePosition>().Select(seat => new SeatView(seat, geometry, texts))];
        Centre = new CentreView(texts) { Position = middle };
        Centre.Signs.Position = middle;
        Bar = new ActionBar();
        Wish = new WishSign(texts).At(150, Seats[0].Plate.Y);

        // Above the side seats' plates and calls, which decide what is worth wishing for.
        WishPanel = new WishPanel(texts) { Position = middle + new Vector2(0, 366) };
        Explosion = new Explosion { Position = middle, Size = new Vector2(Screen.Width) };
        Add(
            new Node("Canvas behind Cards") { Children = [Centre, .. Seats] },
            CardLayer,
            new Node("Canvas over Cards") { Children = [Centre.Signs, Wish, Bar, Head, WishPanel, Explosion, Tooltip] },
            ScoreLayer);
    }

    /// <summary>In the order of <see cref="TablePosition"/>.</summary>
    public IReadOnlyList<SeatView> Seats { get; }

    public CentreView Centre { get; }

    public Node CardLayer { get; } = new("Cards");

    public WishSign Wish { get; }

    public ActionBar Bar { get; }

    public HeadBar Head { get; } = new();

    public WishPanel WishPanel { get; }

    public Explosion Explosion { get; }

    public Tooltip Tooltip { get; } = new();

    public Node ScoreLayer { get; } = new("Score");
}
