using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;

namespace Varlo.Game.Widgets;

/// <summary>The head that every screen but the menu and the table shares, and the room that it leaves.</summary>
public static class ScreenFrame
{
    public const string BackButton = "Back";

    /// <summary>The y of the title and of the buttons beside it.</summary>
    public const float HeadY = 1885;

    /// <summary>The x of an icon button opposite the back button.</summary>
    public const float ActionX = Screen.CenterX + (Theme.ContentWidth - Ui.IconButtonSize) / 2;

    public const float ContentTop = 1780;
    public const float ContentBottom = 70;

    /// <summary>Adds the title and, if there is a way back, its button, which Escape presses too.</summary>
    public static Label AddHead(this Scene scene, string title, Action? onBack = null, string backName = BackButton)
    {
        if (onBack is not null)
        {
            var back = scene.Add(Ui.IconButton(backName, Glyphs.Back, onBack).At(2 * Screen.CenterX - ActionX, HeadY));
            scene.OnEscape = () =>
            {
                if (back is { Interactable: true, IsShown: true })
                    onBack();
            };
        }

        return scene.Add(new Label("ScreenTitle", title) { FontSize = Theme.TextTitle, Bold = true }
            .Sized(Theme.ContentWidth - 2 * (Ui.IconButtonSize + Theme.Space), Ui.IconButtonSize)
            .At(Screen.CenterX, HeadY));
    }

    /// <summary>Adds a column that hangs from the head.</summary>
    public static Column AddBody(this Scene scene, params IReadOnlyList<Node> children) =>
        scene.Add(new Column { X = Screen.CenterX, Top = ContentTop, Children = children });

    /// <summary>Adds a column that stands on the lower margin, for the screen's main buttons.</summary>
    public static Column AddFoot(this Scene scene, params IReadOnlyList<Node> children)
    {
        var foot = new Column { Children = children };
        return scene.Add(foot.At(Screen.CenterX, ContentBottom + foot.Height / 2));
    }
}
