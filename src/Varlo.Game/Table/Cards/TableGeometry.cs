using System.Numerics;
using Varlo.Platform.Scenes;
using Varlo.Rules;

namespace Varlo.Game.Table;

/// <summary>Where a row of cards begins, the step from one card to the next, and how the cards are turned.</summary>
public readonly record struct CardRow(Vector2 First, Vector2 Step, int Cards, int Degree)
{
    public Vector2 this[int index] => First + Step * index;
}

/// <summary>The places of hands, plates and plays around the table.</summary>
public sealed class TableGeometry(DeviceInfo screen)
{
    /// <summary>Smaller hands are spaced like one of this size.</summary>
    private const int LoosestHand = 11;

    /// <summary>How far the plays of the bottom and top seats keep from the side seats' hands.</summary>
    private const float HandGap = 8;

    // Lengths on a square screen; they shrink as the screen narrows.
    private const float ButtonStrip = 500;
    private const float HeadStrip = 160;
    private const float FanLength = 1750;
    private const float OwnLane = 300;
    private const float OtherLane = 286;

    public CardSizeInfo Card { get; } = CardSizeInfo.initalize(screen);

    /// <summary>How far a selected card stands out of the hand.</summary>
    public float Raise => 0.2f * Card.CardHeight;

    private float Ratio => screen.DeviceRatio;

    /// <summary>The cards keep above the action buttons and below the head bar.</summary>
    private float BottomEdge => screen.SafeareaBottomMargin + ButtonStrip / Ratio;

    private float TopEdge => Screen.Height - screen.SafeareaTopMargin - HeadStrip / Ratio;

    private float SideRowsY => BottomEdge + (screen.SafeareaHeight - (ButtonStrip + HeadStrip) / Ratio) / 2;

    /// <summary>From a seat's own left to its right.</summary>
    public static Vector2 Along(TablePosition seat) => seat switch
    {
        TablePosition.Left => -Vector2.UnitY,
        TablePosition.Top => -Vector2.UnitX,
        TablePosition.Right => Vector2.UnitY,
        _ => Vector2.UnitX,
    };

    /// <summary>From a seat towards the table's centre.</summary>
    public static Vector2 Inwards(TablePosition seat) => new(-Along(seat).Y, Along(seat).X);

    public static bool IsUpright(TablePosition seat) => seat is TablePosition.Left or TablePosition.Right;

    public static int Degree(TablePosition seat) => seat switch
    {
        TablePosition.Left => -90,
        TablePosition.Top => 180,
        TablePosition.Right => 90,
        _ => 0,
    };

    /// <summary>The middle of the table, level with the side seats' hands.</summary>
    public Vector2 Middle => new(Screen.CenterX, SideRowsY);

    public Vector2 HandCentre(TablePosition seat) => seat switch
    {
        TablePosition.Left => new(screen.ViewPortLeft - 0.1f * Card.CardHeight, SideRowsY),
        TablePosition.Right => new(screen.ViewPortRight + 0.1f * Card.CardHeight, SideRowsY),
        TablePosition.Top => new(Screen.CenterX, TopEdge - Card.CardHeight / 2),
        _ => new(Screen.CenterX, BottomEdge + Card.CardHeight / 2),
    };

    public Vector2 PlayCentre(TablePosition seat)
    {
        var lane = (seat == TablePosition.Bottom ? OwnLane : OtherLane) / Ratio;
        return HandCentre(seat) + Inwards(seat) * (Card.CardHeight + lane);
    }

    /// <summary>The middle of the lane between a seat's hand and its plays, where its plate stands.</summary>
    public Vector2 Lane(TablePosition seat) =>
        (HandCentre(seat) + PlayCentre(seat)) / 2 + Inwards(seat) * (seat == TablePosition.Bottom ? 14 : -4);

    public CardRow Hand(TablePosition seat, int cards) =>
        Row(seat, HandCentre(seat), cards, FanLength / Ratio / Math.Max(cards, LoosestHand));

    /// <summary>
    /// A seat's play. One on top of the seat's earlier ones in the trick lies further along and nearer the centre, so
    /// that those still show.
    /// </summary>
    /// <param name="level">How many plays the seat has already made into the trick.</param>
    public CardRow Play(TablePosition seat, int cards, float sizeFactor, int level = 0, bool isBomb = false)
    {
        var growth = sizeFactor > 1.01f && level > 0 ? (Card.EnlargeFactor - 1) / 2 : 0;
        var along = isBomb ? 0 : Card.CardWidth * (growth + 0.5f * level);
        var inwards = Card.CardHeight * (growth + 0.2f * level);
        var centre = PlayCentre(seat) + Along(seat) * along + Inwards(seat) * inwards;
        return Fit(seat, Row(seat, centre, cards, 0.7f * Card.CardWidth * sizeFactor), sizeFactor);
    }

    /// <summary>
    /// A long play closes up, and a seat's late plays into a trick stop short, so that every play stays clear of
    /// the plates, of the side seats' hands, which reach to the screen's edges, and of the signs in the middle.
    /// </summary>
    private CardRow Fit(TablePosition seat, CardRow row, float sizeFactor)
    {
        var (low, high) = PlayArea(seat);
        var card = Card.Size * sizeFactor;
        if (IsUpright(seat))
            card = new Vector2(card.Y, card.X);
        var gaps = row.Cards - 1;
        var room = Vector2.Dot(high - low - card, Vector2.Abs(Along(seat)));
        var step = row.Step.Length() * gaps > room ? row.Step * room / (row.Step.Length() * gaps) : row.Step;
        var reach = (card + Vector2.Abs(step) * gaps) / 2;
        var middle = Vector2.Clamp(row.First + row.Step * gaps / 2, low + reach, high - reach);
        return row with { First = middle - step * gaps / 2, Step = step };
    }

    /// <summary>
    /// The side seats play between the plates above and below them, on their side of the signs in the middle. The
    /// others play between the side seats' hands, and between their own plate and the side seats' plates or the
    /// signs, whichever comes first.
    /// </summary>
    private (Vector2 Low, Vector2 High) PlayArea(TablePosition seat)
    {
        var (bottom, left, top, right) =
            (Plate(TablePosition.Bottom), Plate(TablePosition.Left), Plate(TablePosition.Top), Plate(TablePosition.Right));
        var signs = (Low: Middle + CentreView.SignsReach.Low, High: Middle + CentreView.SignsReach.High);
        var handsApart = Card.CardHeight / 2 + HandGap;
        var (leftHand, rightHand) =
            (HandCentre(TablePosition.Left).X + handsApart, HandCentre(TablePosition.Right).X - handsApart);
        var belowTheMiddle = MathF.Min(MathF.Min(left.Low.Y, right.Low.Y), signs.Low.Y);
        var aboveTheMiddle = MathF.Max(MathF.Max(left.High.Y, right.High.Y), signs.High.Y);
        return seat switch
        {
            TablePosition.Bottom => (new(leftHand, bottom.High.Y), new(rightHand, belowTheMiddle)),
            TablePosition.Top => (new(leftHand, aboveTheMiddle), new(rightHand, top.Low.Y)),
            TablePosition.Left => (new(left.High.X, bottom.High.Y), new(signs.Low.X, top.Low.Y)),
            _ => (new(signs.High.X, bottom.High.Y), new(right.Low.X, top.Low.Y)),
        };
    }

    private (Vector2 Low, Vector2 High) Plate(TablePosition seat)
    {
        var half = (IsUpright(seat) ? SeatPlate.UprightSize : SeatPlate.LyingSize) / 2;
        return (Lane(seat) - half, Lane(seat) + half);
    }

    private static CardRow Row(TablePosition seat, Vector2 centre, int cards, float spacing)
    {
        var step = Along(seat) * spacing;
        return new CardRow(centre - step * (cards - 1) / 2, step, cards, Degree(seat));
    }
}
