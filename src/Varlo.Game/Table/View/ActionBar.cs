/*
 * Lays out the prompt, the three action buttons and the bomb button at fixed places. It decides
 * nothing itself: TableStatus writes the prompt, and the buttons start disabled or hidden until
 * other code changes them.
 */
using System.Numerics;
using Varlo.Game.Assets;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;

namespace Varlo.Game.Table;

/// <summary>
/// The three action buttons under the own hand, the line that says what is asked, and the bomb button.
/// </summary>
public sealed class ActionBar : Node
{
    public const int CallHoldMilliseconds = 800;

    private const float ButtonsY = 104;
    /// <summary>
    /// The buttons are 336 wide, so a step of 360 leaves 24 between neighbours.
    /// </summary>
    private const float SideOffset = 360;

    public ActionBar()
    {
        // The middle button has to be held for this long, unlike its two neighbours, which keep
        // the default.
        Varlo.HoldMilliseconds = CallHoldMilliseconds;
        Add(
            Prompt.Sized(Screen.Width - 2 * Theme.Space, 76).At(Screen.CenterX, 226),
            Pass.At(Screen.CenterX - SideOffset, ButtonsY),
            Varlo.At(Screen.CenterX, ButtonsY),
            Play.At(Screen.CenterX + SideOffset, ButtonsY),
            Bomb.At(920, 562));
    }

    public Label Prompt { get; } = new("Prompt") { FontSize = 36, Color = Theme.Accent, Bold = true };

    public Button Pass { get; } = Action(TableObjects.Pass);

    public Button Varlo { get; } = Action(TableObjects.Varlo);

    public Button Play { get; } = Action(TableObjects.Play);

    /// <summary>
    /// Hidden from the start, and hidden again by TableDisplay.CleanUI for each round. The radius
    /// is half the size, which makes it a circle.
    /// </summary>
    public Button Bomb { get; } = new(TableObjects.BombButton)
    {
        Icon = Icons.Bomb,
        Style = ButtonStyle.Danger with { Border = Theme.Accent },
        Size = new Vector2(128),
        Radius = 64,
        Visible = false,
    };

    private static Button Action(string name) => new(name) { Size = new Vector2(336, 132), Interactable = false };
}
