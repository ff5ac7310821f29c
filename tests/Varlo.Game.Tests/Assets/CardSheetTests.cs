/*
 * Draws the card faces and the three backs, saves them as one sheet to look at, and fails if any
 * two have the same pixels at a small size.
 */
using SkiaSharp;
using Varlo.Game.Assets;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Rules;

namespace Varlo.Game.Tests.Assets;

public class CardSheetTests
{
    [Theory]
    [InlineData(540)]
    [InlineData(1080)]
    public void No_two_cards_look_alike(int width)
    {
        Picture[] pictures =
            [.. CardFunctions.allCards.Select(Art.Face), Art.BackHuman, Art.BackAway, Art.BackComputer];
        using var app = new TestApp();
        // Eight to a row: place 9 is column 1 of row 1, at X 162 and Y 1580.
        foreach (var (place, picture) in pictures.Index())
            app.Scene.Add(new Sprite(picture: picture) { Size = new(113, 174), Shadow = 0.06f, X = 27 + place % 8 * 135, Y = 1800 - place / 8 * 220 });
        Snapshot.Png(app.Device.Stage, width, width * 16 / 9, Path.Combine(AppContext.BaseDirectory, "pictures", $"cards-{width}.png"));

        Assert.Distinct(pictures.Select(picture =>
        {
            // At a tenth of the width, 54 or 108, so a difference must survive the shrinking.
            using var image = Snapshot.Take(picture, width / 10);
            using var bitmap = SKBitmap.FromImage(image);
            return Convert.ToBase64String(bitmap.Bytes);
        }));
    }
}
