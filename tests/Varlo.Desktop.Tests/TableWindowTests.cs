using System.Numerics;
using Varlo.Game;
using Varlo.Game.Records;
using Varlo.Game.Shell;
using Varlo.Game.Table;
using Varlo.Game.Tests;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;
using Varlo.Platform.Storage;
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

        game.WaitUntil(() => Shows(view.Bar.Pass, ButtonStyle.Primary), "the question about the grand call");
        PlayUntil(() => StoredRound()?.IsStarted() == true, "the end of the exchange");
        Assert.Equal((Bets.None, 3), (StoredRound()!.Bet[0], StoredRound()!.SentExchangeCards[0].Length));

        var ownPlay = geometry.PlayCentre(TablePosition.Bottom);
        game.WaitUntil(() => IsFelt(ownPlay), "the pushed cards to be picked up");
        PlayUntil(() => !IsFelt(ownPlay), "an own card to lie on the table");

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

    private void PlayUntil(Func<bool> condition, string what) => game.WaitUntil(
        () =>
        {
            var next = NextClick();
            if (condition())
                return true;
            game.Click(next);
            Thread.Sleep(PauseMilliseconds);
            return false;
        },
        what);

    /// <summary>A button that is lit; else the middle card of the hand and, once that is raised, an empty field.</summary>
    private Vector2 NextClick()
    {
        var (play, pass, hand) = (view.Bar.Play, view.Bar.Pass, geometry.HandCentre(TablePosition.Bottom));
        if (Shows(play, ButtonStyle.Primary) || Shows(play, ButtonStyle.Secondary))
            return play.ScreenPosition;
        if (Shows(pass, ButtonStyle.Primary))
            return pass.ScreenPosition;

        var isRaised = !IsFelt(hand + new Vector2(0, (geometry.Card.CardHeight + geometry.Raise) / 2));
        var empty = view.Seats[(int)TablePosition.Bottom].Fields.FirstOrDefault(field => IsFelt(field.ToScreen(field.Size * 0.3f)));
        var pushes = StoredRound() is { } round && !round.IsStarted();
        return isRaised && pushes && empty is not null ? empty.ScreenPosition : hand;
    }

    private RoundInfo? StoredRound()
    {
        using var history = SqlStore.Open(Path.Combine(home.FullName, SettingsFolder.HistoryFile));
        return history.TryQueryFirst<string>(out var matchId, "SELECT CAST(MatchId AS TEXT) FROM RoundPlayerInfo")
            ? StoredRounds.Read(history, matchId).LastOrDefault()
            : null;
    }

    private bool IsFelt(Vector2 point) =>
        game.ColorAt(point) is { Green: > 45 and < 125 } color && color.Green > color.Red + 15 && color.Green > color.Blue;

    private bool Shows(Button button, ButtonStyle style) =>
        IsNear(game.ColorAt(button.ToScreen(new Vector2(button.Width * 0.45f, 0))), style.Fill);
}
