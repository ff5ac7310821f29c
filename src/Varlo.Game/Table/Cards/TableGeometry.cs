using System.Numerics;
using Varlo.Platform.Scenes;
using Varlo.Rules;

namespace Varlo.Game.Table;

/// <summary>Where a row of cards begins, the step from one card to the next, and how the cards are turned.</summary>
public readonly record struct CardRow(Vector2 First, Vector2 Step, int Degree)
{
    public Vector2 this[int index] => First + Step * index;
}

/// <summary>The places of hands and plays around the table.</summary>
public sealed class TableGeometry(DeviceInfo screen)
{
    /// <summary>Smaller hands are spaced like one of this size.</summary>
    private const int LoosestHand = 11;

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

    public static int Degree(TablePosition seat) => seat switch
    {
        TablePosition.Left => -90,
        TablePosition.Top => 180,
        TablePosition.Right => 90,
        _ => 0,
    };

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

    public CardRow Hand(TablePosition seat, int cards) =>
        Row(seat, HandCentre(seat), cards, FanLength / Ratio / Math.Max(cards, LoosestHand));

    /// <summary>A seat's first play of a trick.</summary>
    public CardRow Play(TablePosition seat, int cards, float sizeFactor) =>
        Row(seat, PlayCentre(seat), cards, 0.7f * Card.CardWidth * sizeFactor);

    /// <summary>
    /// A play on top of the seat's earlier ones: further along and nearer the centre, so that those still show.
    /// </summary>
    public CardRow Play(TablePosition seat, int cards, float sizeFactor, int level, bool isBomb)
    {
        var growth = sizeFactor > 1.01f && level > 0 ? (Card.EnlargeFactor - 1) / 2 : 0;
        var along = isBomb ? 0 : Card.CardWidth * (growth + 0.5f * level);
        var inwards = Card.CardHeight * (growth + 0.2f * level);
        var row = Play(seat, cards, sizeFactor);
        return row with { First = row.First + Along(seat) * along + Inwards(seat) * inwards };
    }

    private static CardRow Row(TablePosition seat, Vector2 centre, int cards, float spacing)
    {
        var step = Along(seat) * spacing;
        return new CardRow(centre - step * (cards - 1) / 2, step, Degree(seat));
    }
}
