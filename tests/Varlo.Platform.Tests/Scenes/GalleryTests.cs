/*
 * Lays out one scene that shows the controls in many of their states, with the word and the
 * sentence of one language, and drives it by pointer and keys until a hold, an explosion and a
 * text selection are under way. It then writes a picture at two widths and asks for the texts that
 * do not fit their boxes. Only that last question can fail on looks: the pictures are compared
 * with nothing. Time passes only in the calls to Run, so each run catches the animations at the
 * same moment.
 */
using System.Numerics;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;

namespace Varlo.Platform.Tests.Scenes;

/// <summary>Every control in every state. The pictures are left beside the test assembly, to be looked at.</summary>
public class GalleryTests
{
    private static readonly Vector2 Half = new(396, Theme.ControlHeight);

    [Theory]
    [InlineData("de", "Grosser Varlo", "Rundenabbruch wegen Fehler. Bitte zehn Sekunden warten und die App nicht schliessen!")]
    [InlineData("en", "Grand Varlo", "Round reset due to internal error. Please wait ten seconds and don't close the app!")]
    [InlineData("gr", "Επιβεβαίωση", "Διακοπή γύρου λόγω σφάλματος. Παρακαλώ περιμένετε δέκα δευτερόλεπτα.")]
    [InlineData("ko", "그랜드 바를로", "오류로 인한 라운드 초기화. 10초 동안 기다리고 앱을 닫지 마세요!")]
    public void Every_control_is_drawn_and_holds_its_text(string language, string word, string sentence)
    {
        var app = new TestStage();
        // The hold needs 500 ms and the pointer goes down only 320 ms before the pictures (300,
        // then one frame of 20), so the button is drawn partly held.
        var held = new Button(text: word) { Size = Half, HoldMilliseconds = 500 };
        var report = new InputField { Height = 230, Text = sentence };
        var bang = new Explosion { Size = new(300) };
        // Makes a new button at each call, so the two Flat ones in the scroll view are separate
        // nodes.
        Button Styled(ButtonStyle style) => new(text: word) { Size = Half, Style = style };
        app.Show(new Column
        {
            Children =
            [
                new Label(text: sentence) { GrowsWithText = true },
                new Row { Children = [Styled(ButtonStyle.Primary), held] },
                new Row { Children = [Styled(ButtonStyle.Danger), new Button(text: word) { Size = Half, Interactable = false }] },
                new Row { Children = [new InputField(placeholder: word) { Size = Half }, new InputField { Size = Half, Text = word, Masked = true }] },
                report,
                new Toggle(text: word) { IsOn = true },
                new Slider("", 0, 10) { Value = 3 },
                new Dropdown("", [word]),
                new ProgressBar { Amount = 0.7f },
                new ScrollView(content: new Column { Children = [Styled(ButtonStyle.Flat), Styled(ButtonStyle.Quiet), Styled(ButtonStyle.Flat)] })
                {
                    Size = new(Theme.ControlWidth, 330),
                    Fill = Theme.Well,
                },
                new Row { Children = [new RadialFill { Size = new(160), Amount = 0.7f, Track = Theme.Line }, bang, new RadialFill { Size = new(300, 110), Amount = 0.4f }] },
            ],
        });

        bang.Play();
        app.Input.PointerDown(held.ScreenPosition);
        app.Run(300);
        // Focus comes after the long run, and the shifted arrows after the focus, since keys go to
        // the focused field. The last Run gives the selection a frame to show.
        app.Input.Focus(report);
        app.Input.PressKey(Key.Left, shift: true);
        app.Input.PressKey(Key.Left, shift: true);
        app.Run();

        // The height follows in whole numbers at 9:16, so 540 gives 960 and 1080 gives 1920.
        // Language and width are both in the file name, or the cases would overwrite each other.
        // The pictures are written before the assertion, so a failing case leaves them to look at.
        foreach (var width in (int[])[540, 1080])
            Snapshot.Png(app.Stage, width, width * 16 / 9,
                Path.Combine(AppContext.BaseDirectory, "pictures", $"controls-{language}-{width}.png"));
        Assert.Empty(Snapshot.ClippedTexts(app.Stage));
    }
}
