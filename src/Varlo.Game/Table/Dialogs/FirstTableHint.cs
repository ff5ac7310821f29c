using Varlo.Game.Assets;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Text;

namespace Varlo.Game.Table;

/// <summary>Tells a newcomer, once, how to select, push, call, bomb and ask for a tip.</summary>
internal static class FirstTableHint
{
    private const float IconSize = 64;
    private const float TextWidth = Theme.ControlWidth - IconSize - Theme.Space;

    public static Dialog Create(StringTable texts)
    {
        // The text has one line for each of these.
        Picture[] icons = [Icons.Up, Icons.Send, Icons.Star, Icons.Bomb, Icons.Info];
        var lines = texts["FirstTableText"].Split('\n').Zip(icons, Line);
        var understood = new Button(TableObjects.CloseHint, texts["FirstTableOk"]) { Style = ButtonStyle.Primary };
        var dialog = new Dialog(TableObjects.HintDialog, texts["FirstTableTitle"], [.. lines, understood]);
        understood.OnClick = dialog.Destroy;
        return dialog;
    }

    private static Row Line(string text, Picture icon) => new()
    {
        Children =
        [
            new Sprite(picture: icon) { Tint = TableLook.OwnTeam }.Sized(IconSize, IconSize),
            new Label(text: text) { GrowsWithText = true, Align = Align.Left }.Wide(TextWidth),
        ],
    };
}
