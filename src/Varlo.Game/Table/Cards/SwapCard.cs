using System.Numerics;
using Varlo.Game.Assets;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;
using Varlo.Rules;

namespace Varlo.Game.Table;

/// <summary>
/// The one object of a card on the table: which side it shows, and where it lies or is on its way to.
/// </summary>
public sealed class SwapCard : Sprite
{
    private static readonly Color BeatenTint = Color.Hex(0xC4C0BA);

    private int orders;

    public SwapCard(Card card, Vector2 size)
        : base(card.Name, Art.BackHuman)
    {
        (Card, Size, Tag) = (card, size, CardTags.Gone);
        (Shadow, Hittable) = (0.06f, true);
    }

    public enum backFace
    {
        human,
        afk,
        ai,
    }

    public Card Card { get; }

    /// <summary>A moving card cannot be touched.</summary>
    public bool inMove { get; private set; }

    /// <summary>Where the card will lie once every move ordered so far is over.</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>How the card will be turned by then, from -180 to 180 degrees.</summary>
    public float FinalRotation { get; private set; }

    /// <summary>Beaten cards step back, so that the play to beat stands out.</summary>
    public bool IsBeaten
    {
        get => Tint == BeatenTint;
        set => Tint = value ? BeatenTint : Color.White;
    }

    public void ShowCard(bool faceUp, backFace back = backFace.human) => Picture = faceUp ? Art.Face(Card) : back switch
    {
        backFace.ai => Art.BackComputer,
        backFace.afk => Art.BackAway,
        _ => Art.BackHuman,
    };

    public void InMove(bool isInMove) => (inMove, Hittable) = (isInMove, !isInMove);

    /// <summary>Puts the card down at once, whatever it was doing or waiting to do.</summary>
    public void Place(Vector3 position, float rotation)
    {
        Order(position, rotation);
        if (inMove)
            this.StopTweens();
        InMove(false);
        (Position, Z, Rotation) = (new Vector2(position.X, position.Y), position.Z, FinalRotation);
    }

    public void ResetLook() => (Scale, IsBeaten) = (1, false);

    /// <summary>
    /// Notes a new destination, and gives the number by which <see cref="IsLatest"/> knows this order.
    /// </summary>
    internal int Order(Vector3 position, float rotation)
    {
        (Destination, FinalRotation) = (position, MathF.IEEERemainder(rotation, 360));
        return ++orders;
    }

    internal bool IsLatest(int order) => order == orders;
}
