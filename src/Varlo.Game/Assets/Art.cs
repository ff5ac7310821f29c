/*
 * Shares the game's pictures, each a name with a function for its SVG text: ArtFile reads the
 * fixed drawings, and CardFace composes the card faces.
 */
using Varlo.Platform.Drawing;
using Varlo.Rules;

namespace Varlo.Game.Assets;

/// <summary>The game's pictures in colour.</summary>
public static class Art
{
    public static readonly Picture BackHuman = ArtFile.Picture("Backs/human");
    public static readonly Picture BackAway = ArtFile.Picture("Backs/away");
    public static readonly Picture BackComputer = ArtFile.Picture("Backs/computer");
    public static readonly Picture Emblem = ArtFile.Picture("emblem");
    public static readonly Picture Logo = ArtFile.Picture("logo");
    public static readonly Picture Halo = ArtFile.Picture("halo");

    private static readonly Picture[] Faces =
        [.. CardFunctions.allCards.Select(card => new Picture(card.Name, () => CardFace.Svg(card)))];

    /// <summary>
    /// Relies on allCards being ordered by Offset; another order would show the wrong face.
    /// </summary>
    public static Picture Face(Card card) => Faces[card.Offset];
}
