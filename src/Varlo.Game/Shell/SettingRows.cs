/*
 * Builds the labels and two-part rows of the settings screens in one common style. Texts may start
 * empty, because SettingsView registers captions and headings for translation and Settings fills
 * the values.
 */
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;

namespace Varlo.Game.Shell;

/// <summary>The lines that both settings screens are made of.</summary>
internal static class SettingRows
{
    public const float NarrowWidth = 220;

    private const float ControlWidth = 540;

    public static Label Heading(string text = "") =>
        new(text: text)
        {
            FontSize = Theme.TextSmall,
            Color = Theme.Muted,
            Bold = true,
            Align = Align.Left,
            Height = Theme.SpaceLarge,
        };

    public static Label Caption(string text = "") => new(text: text) { Align = Align.Left };

    public static Label Value() => new() { Align = Align.Right, Bold = true, Color = Theme.Accent };

    /// <summary>
    /// The caption takes the width that the control and one space leave over, and the control's
    /// height. A control of 220 instead of 540 therefore gives its caption 320 more. Both widths
    /// together must stay below the section's.
    /// </summary>
    public static Row Beside(Label caption, Node control, float controlWidth = ControlWidth) => new()
    {
        Children =
            [caption.Sized(Ui.SectionWidth - controlWidth - Theme.Space, control.Height), control.Wide(controlWidth)],
    };
}
