/*
 * Lays out the nodes around one seat in its constructor: the geometry gives the centre of the hand
 * and of the lane, and plate, ring, signs and absence mark are placed from the latter. The plate,
 * the signs and the mark start hidden; the properties hand them out, so that a caller can fill and
 * show them, as by Plate.Show or a sign's Text.
 */
using System.Numerics;
using Varlo.Game.Assets;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;
using Varlo.Platform.Text;
using Varlo.Rules;

namespace Varlo.Game.Table;

/// <summary>A seat's place: its plate in the lane between its hand and its plays, its signs, fields and pile.</summary>
public sealed class SeatView : Node
{
    /// <summary>Won tricks leave the screen behind their seat.</summary>
    private const float PileBehindHand = 520;
    private const float RingGap = 9;

    public SeatView(TablePosition seat, TableGeometry geometry, StringTable texts)
        : base($"Seat{seat}")
    {
        var (hand, lane) = (geometry.HandCentre(seat), geometry.Lane(seat));
        var upright = TableGeometry.IsUpright(seat);
        var (signSize, signOffset) = upright
            ? (new Vector2(132, 84), new Vector2(0, 162))
            : (new Vector2(144, 84), new Vector2(272, 0));

        Plate = new SeatPlate(upright, seat is TablePosition.Bottom or TablePosition.Top) { Position = lane };
        // Outgrows the plate by RingGap on each side, so an upright plate of 132 by 196 gets a
        // ring of 150 by 214. The radius grows equally, which keeps the corners concentric.
        Ring = new RadialFill(TableObjects.WaitPlayer(seat))
        {
            Position = lane,
            Size = Plate.Size + new Vector2(2 * RingGap),
            Radius = Plate.Radius + RingGap,
            Thickness = 8,
        };
        Call = new Sign(TableObjects.VarloPlayer(seat), signSize, TableLook.Call, Theme.Paper)
        {
            Position = lane + signOffset,
        };
        // Mirrors the call across the plate, so both can show at once: 162 below the lane's centre
        // at an upright seat, 272 to its left at a lying one.
        Passed = new Sign($"Passed{seat}", new Vector2(132, 56), Theme.Paper.WithAlpha(0.14f), Theme.Paper)
        {
            Position = lane - signOffset,
        };
        var absentOffset = upright ? new Vector2(0, -Plate.Height / 2) : new Vector2(-Plate.Width / 2, Theme.Space);
        Absent = new Panel(TableObjects.AbsentPlayer(seat))
        {
            Position = lane + absentOffset,
            Size = new Vector2(56),
            Fill = ButtonStyle.Danger.Fill,
            Visible = false,
            Children = [new Sprite(picture: Icons.Refresh).Sized(38, 38)],
        };
        Fields = [.. Enumerable.Range(0, VarloRound.CardsExchanged)
            .Select(index => new ExchangeField(seat, index, geometry, texts))];
        // The fields' own parent is what hides them, so showing that one node reveals the whole
        // set.
        Add(
            new Node(TableObjects.ExchangeFields(seat)) { Visible = false, Children = Fields },
            new Node(TableObjects.WonCards(seat)) { Position = hand - TableGeometry.Inwards(seat) * PileBehindHand },
            Plate,
            Ring,
            Call,
            Passed,
            Absent);
    }

    public SeatPlate Plate { get; }

    public RadialFill Ring { get; }

    public Sign Call { get; }

    public Sign Passed { get; }

    public Node Absent { get; }

    public IReadOnlyList<ExchangeField> Fields { get; }
}
