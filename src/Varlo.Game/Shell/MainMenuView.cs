/*
 * Lays out the main menu and keeps hold of the few controls that change later. The constructor
 * wires the buttons to the handlers of MainMenu and reads the texts once, so the language must be
 * selected before. Afterwards MainMenu fills TitleChangelog when it starts and calls ShowLoggingIn
 * around a login.
 */
using Varlo.Game.Assets;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Scenes;
using Varlo.Platform.Text;

namespace Varlo.Game.Shell;

public sealed class MainMenuView
{
    public const string SingleplayerButton = "Singleplayer";
    public const string MultiplayerButton = "Multiplayer";
    public const string SettingsButton = "OpenSettings";
    public const string LinkButton = "Link";

    private readonly Button online;
    /// <summary>
    /// Null while no login is waiting.
    /// </summary>
    private Node? spinner;

    internal MainMenuView(Scene scene, MainMenu menu, StringTable texts, bool hasLink)
    {
        online = Ui.Large(
            Ui.Secondary(MultiplayerButton, texts["MenuMultiplayer"], menu.OnClickStartMultiplayer), Icons.People);
        scene.Add(TitleArt.Create().At(Screen.CenterX, 1230));
        scene.Add(new Column
        {
            X = Screen.CenterX,
            Top = 780,
            Children =
            [
                Ui.Note(texts["MenuTagline"]),
                Ui.Large(Ui.Primary(SingleplayerButton, texts["MenuSingleplayer"], menu.OnClickStartSingleplayer),
                    Icons.Play),
                online,
                new Button(SettingsButton, texts["MenuSettings"],
                    menu.OnClickSettings) { Icon = Icons.Settings, Style = ButtonStyle.Flat },
            ],
        });
        // Without a homepage address there is no button, so OpenLink is not reached from here with
        // an empty one.
        if (hasLink)
            scene.Add(Ui.IconButton(LinkButton, Icons.Globe, menu.OpenLink).At(ScreenFrame.ActionX, ScreenFrame.HeadY));
        TitleChangelog = scene.Add(Ui.Note("", nameof(TitleChangelog)).At(Screen.CenterX, ScreenFrame.ContentBottom));
    }

    internal Label TitleChangelog { get; }

    /// <summary>Only the online button waits for a login; the rest of the menu stays usable.</summary>
    internal void ShowLoggingIn(bool waiting)
    {
        online.Interactable = !waiting;
        // The old spinner goes first, so two calls with true do not leave two of them.
        spinner?.Destroy();
        // For a button 600 wide and 120 high, X is 240: half the width less half the height, which
        // leaves the spinner a square at the end.
        spinner = waiting
            ? online.Add(new LoadingAnimation { X = (online.Width - online.Height) / 2, Scale = 0.5f })
            : null;
    }
}
