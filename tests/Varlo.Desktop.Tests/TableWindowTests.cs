/*
 * Drives a real game window on a display of its own through the first start, the menu and the
 * first table. An in-memory twin takes the same menu clicks and so tells where the window's
 * buttons are. Progress is read from the game's settings, its log, its pixels and its history
 * database.
 */
using Varlo.Game;
using Varlo.Game.Records;
using Varlo.Game.Shell;
using Varlo.Game.Tests;
using Varlo.Platform.Controls;
using Varlo.Platform.Scenes;
using Varlo.Platform.Storage;
using Varlo.Rules;

namespace Varlo.Desktop.Tests;

/// <summary>A single-player table in the real window. The deal is whatever it may be.</summary>
public sealed class TableWindowTests : IDisposable
{
    private readonly VirtualDisplay display = new();
    private readonly DirectoryInfo home = Directory.CreateTempSubdirectory("varlo-home");
    private readonly TestApp twin = new TestApp().Launch();
    private readonly RunningGame game;

    public TableWindowTests() => game = new RunningGame(display, home.FullName);

    public void Dispose()
    {
        // The game goes before the display that it is shown on, and the home folder goes last, as
        // the game stores into it.
        game.Dispose();
        twin.Dispose();
        display.Dispose();
        home.Delete(recursive: true);
    }

    [Fact]
    public void A_first_table_is_played_from_the_grand_call_through_the_exchange_to_a_card()
    {
        game.WaitUntil(() => game.Setting(SettingKeys.LastScene) == SceneNames.FirstStart, "the language choice");
        ClickInBoth(LanguageChoice.All[TestApp.English].Name);
        ClickOnceLit(AlertPopup.OkButton);
        ClickOnceLit(MainMenuView.SingleplayerButton);
        game.WaitUntil(() => game.Setting(SettingKeys.FirstTable) == "1", "the first table's hint");
        game.Press("Escape");

        var player = new TablePlayer(game, twin.Device.Texts);
        player.WaitForGrandCall();
        player.PlayUntil(() => StoredRound()?.IsStarted() == true, "the end of the exchange");
        Assert.Equal((Bets.None, 3), (StoredRound()!.Bet[0], StoredRound()!.SentExchangeCards[0].Length));

        // The cards pushed to this seat lie where its own plays will. Unless bare felt is seen
        // there first, the next wait would take them for a play.
        game.WaitUntil(() => !player.SeesOwnPlay(), "the pushed cards to be picked up");
        player.PlayUntil(player.SeesOwnPlay, "an own card to lie on the table");

        Assert.DoesNotContain("Exception", game.Log, StringComparison.Ordinal);
        Assert.Equal(0, game.Quit());
    }

    private void ClickOnceLit(string name)
    {
        game.WaitFor(twin.Scene.Get<Button>(name), ButtonStyle.Primary);
        ClickInBoth(name);
    }

    private void ClickInBoth(string name)
    {
        // The window is clicked first, while the twin still shows the scene in which the button is
        // to be found.
        game.Click(twin.Scene.Find(name)!.ScreenPosition);
        twin.Click(name);
        twin.Run(500);
    }

    private RoundInfo? StoredRound()
    {
        // Opened anew at each look; the result is null until a first row is written, so a caller
        // can poll.
        using var history = SqlStore.Open(Path.Combine(home.FullName, SettingsFolder.HistoryFile));
        return history.TryQueryFirst<string>(out var matchId, "SELECT CAST(MatchId AS TEXT) FROM RoundPlayerInfo")
            ? StoredRounds.Read(history, matchId).LastOrDefault()
            : null;
    }
}
