/*
 * Drives one real game window from a fresh account to a ranked table. The constructor prepares a
 * data folder and starts the game on its own display; LogIn must come next, then
 * SitDownAtRankedTable, after which Table plays the cards. Button places come from the shared
 * Rehearsal, while progress is read from the window's pixels and from the settings on disk.
 * Dispose ends the process and removes the folder.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Varlo.Game;
using Varlo.Game.Online;
using Varlo.Game.Shell;
using Varlo.Game.Shell.Accounts;
using Varlo.Game.Tests;
using Varlo.Platform.Controls;
using Varlo.Platform.Storage;

namespace Varlo.Desktop.Tests;

/// <summary>Somebody with an account who has played before, at a display and with a data folder of their own.</summary>
internal sealed class OnlinePlayer : IDisposable
{
    private const string Password = "four-windows";
    private const int ShortTarget = 10;

    private readonly VirtualDisplay display = new(width: 400, height: 700);
    private readonly DirectoryInfo home = Directory.CreateTempSubdirectory("varlo-home");
    private readonly Uri server;
    private readonly Rehearsal rehearsal;

    public OnlinePlayer(string name, Uri server, Rehearsal rehearsal)
    {
        (Name, this.server, this.rehearsal) = (name, server, rehearsal);
        // The settings must be in the folder before the next line starts the process that uses it.
        new SettingsFolder(home.FullName, NullLogger.Instance).Store(SettingsOfARegular());
        Game = new RunningGame(display, home.FullName, server.ToString(), withGl: false);
        Table = new TablePlayer(Game, rehearsal.Texts);
    }

    public string Name { get; }

    public RunningGame Game { get; }

    public TablePlayer Table { get; }

    /// <summary>From the main menu through the login dialog to a lobby that is connected.</summary>
    public void LogIn()
    {
        // The account is made over HTTP, so the login dialog finds it already there.
        Register();
        // The single-player button serves as the sign that the main menu is drawn; a click sent
        // earlier could be lost.
        Game.WaitFor(rehearsal[MainMenuView.SingleplayerButton], ButtonStyle.Primary);
        Game.Click(rehearsal[MainMenuView.MultiplayerButton].ScreenPosition);
        Game.WaitFor(rehearsal[AccountForm.SubmitButton], ButtonStyle.Primary);
        // The tab moves from the name field to the password field.
        Game.Type($"{Name}\t{Password}");
        Game.Press("Return");
        // The name reaches the settings file only with the login, so the file tells from outside
        // that it worked.
        Game.WaitUntil(() => Game.Setting(SettingKeys.UserName) == Name, "the login");
        Game.WaitFor(rehearsal[LobbyView.RankedButton], ButtonStyle.Primary);
    }

    public void SitDownAtRankedTable()
    {
        Game.Click(rehearsal[LobbyView.RankedButton].ScreenPosition);
        // The scene on disk shows that a table has formed; the button must then also be drawn
        // before it can be clicked.
        Game.WaitUntil(() => Game.Setting(SettingKeys.LastScene) == SceneNames.WaitRoom, "a table to form");
        Game.WaitFor(rehearsal[BufferRoom.StartButton], ButtonStyle.Primary);
        Game.Click(rehearsal[BufferRoom.StartButton].ScreenPosition);
        Table.WaitForGrandCall();
    }

    public void Dispose()
    {
        // The game goes first, since it draws on the display and uses the folder; both can go once
        // its process has ended.
        Game.Dispose();
        display.Dispose();
        home.Delete(recursive: true);
    }

    private static IReadOnlyDictionary<string, object> SettingsOfARegular()
    {
        // A copy of the game in memory saves these settings through its own code, so the keys and
        // value types are those the real game reads back.
        using var twin = new TestApp().LaunchToMenu();
        twin.Settings.SetBool(SettingKeys.FirstMultiplayerSingleplayer, true);
        twin.Settings.SetBool(SettingKeys.FirstMultiplayer, true);
        twin.Settings.SetBool(SettingKeys.FirstTable, true);
        twin.Settings.SetInt(SettingKeys.PointsToWin, ShortTarget);
        twin.Settings.Save();
        return twin.Disk.Load();
    }

    private void Register()
    {
        // Without this, a proxy configured on the machine could catch the request to the test's
        // own server.
        using var web = new HttpClient(new SocketsHttpHandler { UseProxy = false });
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server, "controller.php"))
        {
            Content = new FormUrlEncodedContent(
            [
                new("action", "register"),
                new("email", $"{Name}@mail.example"),
                new("username", Name),
                new("password", Password),
            ]),
        };
        // A status outside the 200s throws here, before the login would wait in vain for an
        // account that does not exist.
        web.Send(request).EnsureSuccessStatusCode().Dispose();
    }
}
