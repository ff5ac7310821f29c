using System.Numerics;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Text;

namespace Varlo.Game.Table;

/// <summary>
/// A coin that shows the trick's points, else the call at stake, and counts down the last chance for a bomb.
/// </summary>
public sealed class CentreInfo : Panel, ITextHolder
{
    public const float Diameter = 128;

    private readonly Label value = new() { FontSize = Theme.TextLarge, Bold = true, Size = new Vector2(104, 68) };
    private readonly Label unit;

    public CentreInfo(StringTable texts)
        : base(TableObjects.CenteredInfo)
    {
        (Size, Radius, Visible) = (new Vector2(Diameter), Diameter / 2, false);
        unit = new Label(text: texts["TablePoints"]) { FontSize = 22, Color = Theme.Muted, Bold = true };
        Add(value, unit.Sized(96, 30).At(0, -30));
    }

    public string Text
    {
        get => value.Text;
        set => Show(value);
    }

    private void Show(string text)
    {
        // Card points come in fives, so a lone 1, 2 or 3 can only be the countdown.
        var isCountdown = text is "1" or "2" or "3";
        var isCall = text.Any(char.IsLetter);
        (value.Text, Visible, unit.Visible) = (text, !string.IsNullOrWhiteSpace(text), !isCountdown && !isCall);
        value.Y = unit.Visible ? 12 : 0;
        (Fill, Border, value.Color) =
            isCountdown ? (Theme.Accent, Theme.Accent, ButtonStyle.Primary.Text)
            : (isCall ? TableLook.Call : TableLook.Plate, Theme.Line, Theme.Paper);
    }
}
