/*
 * Takes a real window through a first start, closes it, and starts the game again on the same home
 * folder to see that nothing is asked twice and that the window still works when resized. The test
 * goes step by step with the in-memory twin, which supplies the positions to click and the buttons
 * to wait for.
 */
using System.Numerics;
using Varlo.Game;
using Varlo.Game.Shell;
using Varlo.Game.Tests;
using Varlo.Platform.Controls;
using Varlo.Platform.Scenes;

namespace Varlo.Desktop.Tests;

public sealed class WindowTests : IDisposable
{
    private readonly VirtualDisplay display = new();
    private readonly DirectoryInfo home = Directory.CreateTempSubdirectory("varlo-home");

    // Goes the same way in memory, to tell where the real window's buttons are.
    private readonly TestApp twin = new TestApp().Launch();

    public void Dispose()
    {
        twin.Dispose();
        display.Dispose();
        home.Delete(recursive: true);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_first_start_is_clicked_through_and_is_not_asked_for_again(bool withGl)
    {
        // This block disposes the first game before the second starts on the same home, so what
        // the second knows must come from storage.
        using (var game = new RunningGame(display, home.FullName, withGl: withGl))
        {
            game.WaitUntil(() => game.Setting(SettingKeys.LastScene) == SceneNames.FirstStart, "the language choice");
            // The place is asked for before the twin takes the same click, since that click leads
            // the twin on.
            game.Click(PlaceOf("Greek"));
            twin.Click("Greek");
            game.WaitUntil(() => game.Setting(SettingKeys.FirstMainMenu) == "1", "the welcome hint");
            Assert.Equal(("2", "gr"), (game.Setting(SettingKeys.LanguageId), game.Setting(SettingKeys.SelectedLocale)));

            game.Press("Escape");
            twin.Click(AlertPopup.OkButton);
            WaitForMenu(game);
            Assert.Equal(0, game.Close());
        }

        using var again = new RunningGame(display, home.FullName, withGl: withGl);
        WaitForMenu(again);
        // The twin is not resized, so its screen positions must hold for the new window shape too;
        // the clicks below depend on that.
        again.Resize(1200, 600);
        WaitForMenu(again);
        again.Click(PlaceOf(MainMenuView.SettingsButton));
        twin.Click(MainMenuView.SettingsButton);
        WaitForAccent(again, SettingsView.SaveButton);
        again.Click(PlaceOf(SettingsView.SoundButton));
        again.WaitUntil(() => again.Setting(SettingKeys.SoundMuted) == "1", "the sound to be switched off");
        Assert.Equal(0, again.Quit());
    }

    private Vector2 PlaceOf(string name) => twin.Scene.Find(name)!.ScreenPosition;

    private void WaitForMenu(RunningGame game) => WaitForAccent(game, MainMenuView.SingleplayerButton);

    /// <summary>
    /// The twin must already be in the scene that holds the button, or there is nothing to look up.
    /// </summary>
    private void WaitForAccent(RunningGame game, string button) =>
        game.WaitFor(twin.Scene.Get<Button>(button), ButtonStyle.Primary);
}
