/*
 * Renders the stage to an image and inspects its pixels, so that drawing is checked against hit
 * testing, text layout and the caret. Nodes are shown on a test stage, Snapshot draws them for a
 * viewport of a chosen size, and Skia bitmaps give the colours to compare. No reference pictures
 * are kept; each test derives what it expects from the scene itself.
 */
using System.Numerics;
using SkiaSharp;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;

namespace Varlo.Platform.Tests.Scenes;

public class DrawingTests
{
    private readonly TestStage app = new();

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1600, 900)]
    public void What_is_seen_at_a_pixel_is_what_a_press_there_hits(int width, int height)
    {
        // The picture is white so that the sprite's tint alone decides the colour of its pixels.
        var white = new Picture("white", () => """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 1 4"><rect width="1" height="4" fill="#fff"/></svg>""");
        Dictionary<Node, Color> colors = new()
        {
            [app.Show(new Sprite(picture: white) { Size = new(200, 800), Rotation = 45, Z = -1, Tint = Theme.SuitRed, Hittable = true })] = Theme.SuitRed,
            [app.Show(new Panel { Size = new(700), Fill = Theme.SuitBlue, Hittable = true })] = Theme.SuitBlue,
        };
        var viewport = new Viewport(width, height);
        using var image = Snapshot.Take(app.Stage, viewport);
        using var bitmap = SKBitmap.FromImage(image);

        // The strip is 800 long and 200 wide, so at 45 degrees it covers the centre and just one
        // of the other two points, which lie 283 from the centre on opposite diagonals. The panel
        // covers all three, so the points test overlap as well as rotation.
        foreach (var offset in (Vector2[])[new(0), new(-200, 200), new(200, 200)])
        {
            var pixel = viewport.ToPixel(Screen.Center + offset);
            var seen = bitmap.GetPixel((int)pixel.X, (int)pixel.Y);
            Assert.Equal(
                colors[app.Scene.NodeAt(viewport.ToScreen(pixel))!], new Color(seen.Red, seen.Green, seen.Blue));
        }
    }

    [Theory]
    [InlineData("Spielen", false)]
    [InlineData("Παρακαλώ περιμένετε λίγο ακόμα", false)]
    [InlineData("그랜드 바를로를 선언했습니다", false)]
    [InlineData("Rundenabbruch wegen eines Fehlers: bitte zehn Sekunden warten und die App nicht schliessen", true)]
    public void Text_wraps_and_shrinks_and_says_when_even_that_is_not_enough(string text, bool clipped)
    {
        app.Show(new Label(text: text) { Size = new(300, 60) });

        // Only a text that still does not fit 300 by 60 after wrapping and shrinking is reported;
        // the first three must fit.
        Assert.Equal(clipped, Snapshot.ClippedTexts(app.Stage).Contains(text));
    }

    [Fact]
    public void Letters_that_fit_into_each_other_move_closer()
    {
        var label = app.Show(new Label { Size = new(1000, 300), FontSize = 200, Color = Color.White });

        int InkWidth(string text)
        {
            label.Text = text;
            using var image = Snapshot.Take(app.Stage, new Viewport(540, 960));
            using var bitmap = SKBitmap.FromImage(image);
            // Pixels are numbered row by row, so the remainder by the width is the column. Blended
            // edge pixels are not pure white and do not count.
            var columns = bitmap.Pixels.Index().Where(pixel => pixel.Item == SKColors.White)
                .Select(pixel => pixel.Index % bitmap.Width).ToList();
            return columns.Max() - columns.Min();
        }

        // Both texts have three of each letter, so their widths differ through the spacing of
        // pairs; the margin of 10 pixels keeps small rounding differences from passing.
        Assert.True(InkWidth("AVAVAV") < InkWidth("AAAVVV") - 10);
    }

    [Theory]
    [InlineData("", "Όνομα χρήστη", 0)] // an empty field shows its placeholder behind the caret
    [InlineData("Όνομα", "", 0)]
    [InlineData("Το Όνομα", "", 3)]
    [InlineData("Ana", "", 3)]
    public void The_caret_lies_where_no_letter_has_ink(string text, string placeholder, int caret)
    {
        var field = app.Show(new InputField(placeholder: placeholder) { Size = new(600, 110), Text = text });
        app.Run();
        // The ink is measured before the field has focus, so the caret cannot be counted as part
        // of a letter.
        var ink = Columns(pixel => pixel.Blue > 110);
        app.Input.Focus(field);
        // Home and then a number of Right presses place the caret; with 3, "Ana" has it after the
        // last letter.
        app.Press([Key.Home, .. Enumerable.Repeat(Key.Right, caret)]);
        var caretColumns = Columns(pixel => pixel is { Red: > 180, Green: > 120, Blue: < 120 });

        // Without these two checks, a letter or caret that was not drawn at all would pass as no
        // overlap.
        Assert.NotEmpty(ink);
        Assert.NotEmpty(caretColumns);
        Assert.Empty(caretColumns.Intersect(ink));

        // The columns inside the field's border, over the height of its line, that hold a pixel of that kind.
        HashSet<int> Columns(Func<SKColor, bool> kind)
        {
            // The viewport has the screen's own size, so one unit is one pixel: 580 columns of the
            // field's 600 leave out 10 at either end, where the border lies.
            var viewport = new Viewport((int)Screen.Width, (int)Screen.Height);
            using var image = Snapshot.Take(app.Stage, viewport);
            using var bitmap = SKBitmap.FromImage(image);
            var middle = viewport.ToPixel(Screen.Center);
            return Enumerable.Range((int)middle.X - 290, 580)
                .Where(x => Enumerable.Range((int)middle.Y - 22, 44).Any(y => kind(bitmap.GetPixel(x, y))))
                .ToHashSet();
        }
    }

    [Fact]
    public void A_screenshot_is_a_jpeg_of_the_display()
    {
        app.Stage.Display = new Display(270, 480, 60);
        // The codec reads format and size from the encoded bytes, which shows that the picture
        // follows the display set above.
        using var codec = SKCodec.Create(new MemoryStream(app.Stage.Screenshot()));

        Assert.Equal((SKEncodedImageFormat.Jpeg, 270, 480), (codec.EncodedFormat, codec.Info.Width, codec.Info.Height));
    }
}
