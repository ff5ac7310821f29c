using System.Numerics;
using Varlo.Game;
using Varlo.Game.Shell;
using Varlo.Game.Table;
using Varlo.Game.Tests;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;
using Varlo.Rules;

namespace Varlo.Desktop.Tests;

/// <summary>Plays in the real window as a newcomer would: by what lights up. The deal is whatever it may be.</summary>
public sealed class TableWindowTests : IDisposable
{
    /// <summary>Longer than a double tap and than the move of a card.</summary>
    private const int PauseMilliseconds = 600;

    private readonly VirtualDisplay display = new();
    private readonly DirectoryInfo home = Directory.CreateTempSubdirectory("varlo-home");
    private readonly TestApp twin = new TestApp().Launch();
    private readonly TableGeometry geometry = new(DeviceInfo.initalize());
    private readonly TableView view;
    private readonly RunningGame game;

    public TableWindowTests()
    {
        view = new TableView(twin.Device.Texts, geometry);
        game = new RunningGame(display, home.FullName);
    }

    public void Dispose()
    {
        game.Dispose();
        twin.Dispose();
        display.Dispose();
        home.Delete(recursive: true);
    }

    [Fact]
    public void A_first_table_is_played_from_the_grand_call_through_the_exchange_to_a_card()
    {
        ClickInBoth(LanguageChoice.All[TestApp.English].Name, once: () => game.Setting(SettingKeys.LastScene) == SceneNames.FirstStart);
        ClickInBoth(AlertPopup.OkButton, once: () => Shows(twin.Scene.Get<Button>(AlertPopup.OkButton), ButtonStyle.Primary));
        var singleplayer = twin.Scene.Get<Button>(MainMenuView.SingleplayerButton);
        ClickInBoth(singleplayer.Name, once: () => game.Setting(SettingKeys.FirstMainMenu) == "1" && Shows(singleplayer, ButtonStyle.Primary));
        game.WaitUntil(() => game.Setting(SettingKeys.FirstTable) == "1", "the first table's hint");
        game.Press("Escape");

        PlayUntil("onClickPass: tag = next");
        PlayUntil("Player 1 schupft Karten");
        PlayUntil("onClickPlay: tag = start_round");
        PlayUntil("Player 1 plays");

        Assert.DoesNotContain("Exception", game.Log, StringComparison.Ordinal);
        Assert.Equal(0, game.Quit());
    }

    private static bool IsNear(Color seen, Color wanted) =>
        Math.Abs(seen.Red - wanted.Red) + Math.Abs(seen.Green - wanted.Green) + Math.Abs(seen.Blue - wanted.Blue) < 60;

    private void ClickInBoth(string name, Func<bool> once)
    {
        twin.Run(500);
        game.WaitUntil(once, $"'{name}' to be offered");
        game.Click(twin.Scene.Find(name)!.ScreenPosition);
        twin.Click(name);
    }

    private void PlayUntil(string logLine) => game.WaitUntil(
        () =>
        {
            if (game.Log.Contains(logLine, StringComparison.Ordinal))
                return true;
            if (NextClick() is { } point)
                game.Click(point);
            Thread.Sleep(PauseMilliseconds);
            return false;
        },
        $"'{logLine}'");

    private Vector2? NextClick()
    {
        var (play, pass) = (view.Bar.Play, view.Bar.Pass);
        if (Shows(play, ButtonStyle.Primary) || Shows(play, ButtonStyle.Secondary))
            return play.ScreenPosition;
        if (Shows(pass, ButtonStyle.Primary))
            return pass.ScreenPosition;

        // The fields light up while a card is raised. A card on a field shows its paper in the corner, where no rank reaches.
        var fields = view.Seats[(int)TablePosition.Bottom].Fields;
        if (!IsNear(game.ColorAt(fields[1].ToScreen(new Vector2(0, fields[1].Height / 2 - 1.5f))), Theme.Accent))
            return IsExchange() ? geometry.HandCentre(TablePosition.Bottom) : null;
        return fields.FirstOrDefault(IsEmpty)?.ScreenPosition;
    }

    private bool IsExchange() => game.Log.LastIndexOf("Waitflag ReadyForExchange set", StringComparison.Ordinal)
        > game.Log.LastIndexOf("Player 1 schupft Karten", StringComparison.Ordinal);

    private bool IsEmpty(ExchangeField field) =>
        IsNear(game.ColorAt(field.ToScreen(field.Size * 0.3f)), Theme.Felt.Towards(Theme.Accent, 0.2f));

    private bool Shows(Button button, ButtonStyle style) =>
        IsNear(game.ColorAt(button.ToScreen(new Vector2(button.Width * 0.45f, 0))), style.Fill);
}
