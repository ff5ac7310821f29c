using System.Globalization;
using System.Numerics;
using Varlo.Game.Assets;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;

namespace Varlo.Game.Table;

/// <summary>What a seat's plate tells.</summary>
/// <param name="Place">The place in which the seat went out, or 0 while it holds cards.</param>
public readonly record struct SeatState(string Name, int Cards, int Place, bool IsComputer, bool IsAway, bool IsOnTurn);

/// <summary>Who sits at a seat, in the colour of their team, and how many cards they hold.</summary>
public sealed class SeatPlate : Panel
{
    public static readonly Vector2 UprightSize = new(132, 196);

    public static readonly Vector2 LyingSize = new(360, 84);

    private readonly Sprite icon = new() { Size = new Vector2(46) };
    private readonly Label name = new() { FontSize = TableLook.TextTiny, Bold = true };
    private readonly Label count =
        new() { FontSize = Theme.TextSmall, Color = Theme.Ink, Bold = true, Size = new Vector2(46, 56) };
    private readonly Panel countCard = new() { Size = new Vector2(48, 60), Radius = 9 };
    private readonly Color team;
    private SeatState shown;

    /// <param name="upright">The side seats have a narrow lane, so their name goes under the rest.</param>
    public SeatPlate(bool upright, bool isOwnTeam)
    {
        team = isOwnTeam ? TableLook.OwnTeam : TableLook.OtherTeam;
        (Fill, Border, Visible) = (TableLook.Plate, Theme.Line, false);
        countCard.Add(count);
        if (upright)
        {
            (Size, Radius) = (UprightSize, Theme.Radius);
            Add(icon.At(-28, 52), countCard.At(28, 52), name.Sized(110, 104).At(0, -38));
        }
        else
        {
            (Size, Radius, name.FontSize) = (LyingSize, LyingSize.Y / 2, Theme.TextSmall);
            Add(icon.At(-134, 0), countCard.At(128, 0), name.Sized(188, 76).At(-3, 0));
        }
    }

    public void Show(SeatState state)
    {
        if (state == shown)
            return;

        (shown, Visible) = (state, true);
        var isOut = state.Place > 0;
        icon.Picture = IconOf(state);
        icon.Tint = team;
        (name.Text, name.Color) = (state.Name, state.IsOnTurn ? Theme.Accent : Theme.Paper);
        count.Text = isOut ? $"{state.Place}." : state.Cards.ToString(CultureInfo.InvariantCulture);
        (count.Color, countCard.Fill) = isOut ? (team, Color.Transparent) : (Theme.Ink, team);
    }

    private static Picture IconOf(SeatState state) => state switch
    {
        { Place: 1 } => Icons.Trophy,
        { Place: > 1 } => Icons.Check,
        { IsComputer: true } => Icons.Computer,
        { IsAway: true } => Icons.Away,
        _ => Icons.Person,
    };
}
