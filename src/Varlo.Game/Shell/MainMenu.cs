/*
 * Runs the main menu: it decides where each button leads and tidies up whatever the previous scene
 * left running. Build attaches the component first and then gives it its view, whose buttons call
 * back into the handlers here. OnLoad stops background work and diverts outdated installations to
 * FirstStart; OnStart needs the view, fills in the version and drops any multiplayer connection.
 * Refused logins and one-time notices both end in a message dialog from Popup.
 */
using Microsoft.Extensions.Logging;
using Varlo.Game.Shell.Accounts;
using Varlo.Platform.Phone;
using Varlo.Platform.Scenes;
using VarloServer;

namespace Varlo.Game.Shell;

/// <summary>The screen that the app starts on and that most others return to.</summary>
public sealed class MainMenu(Device device) : Popup(device)
{
    private MainMenuView view = null!;

    public static void Build(Scene scene, Device device)
    {
        var menu = scene.Attach(new MainMenu(device));
        menu.view = new MainMenuView(scene, menu, device.Texts, hasLink: device.Addresses.Homepage.Length > 0);
    }

    public void OnClickStartSingleplayer()
    {
        // The token is tested first, so a player without one neither sees the notice nor uses it
        // up. With a token, the first tap only shows the notice and the next one starts the game.
        if (Device.Settings.GetString(SettingKeys.Token).Length > 0
            && ShowOnce(SettingKeys.FirstMultiplayerSingleplayer, "MultiplayerSingleplayerTitle",
                "MultiplayerSingleplayerText"))
        {
            return;
        }

        Device.Multiplayer.Heartbeat.BackgroundKeepAliveMs = 0;
        Device.Settings.SetBool(SettingKeys.DoReplay, false);
        Device.Multiplayer.PlayOffline();
        Device.LeaveFor(SceneNames.Table);
    }

    public async Task OnClickStartMultiplayer()
    {
        Device.Settings.SetBool(SettingKeys.DoReplay, false);
        var token = Device.Settings.GetString(SettingKeys.Token);
        if (token.Length == 0)
        {
            OpenPopup(LoginPopup.Create(Device));
            return;
        }

        // The online button stays locked while the request runs, so a second tap cannot start
        // another login.
        view.ShowLoggingIn(true);
        var response = await new Client(Device).LoginTokenAsync(token, DestroyToken);
        view.ShowLoggingIn(false);
        if (response.IsOk)
            Device.LeaveFor(SceneNames.Lobby);
        else
            ShowRefusal(response.Error, response.MinVersion);
    }

    public void OnClickSettings() =>
        Stage.Load(Stage.Has(SceneNames.DevSettings) ? SceneNames.DevSettings : SceneNames.Settings);

    public void OpenLink() => Device.Phone.OpenLink(Device.Addresses.Homepage);

    protected override void OnLoad()
    {
        Device.Phone.StopBackground();
        Device.Phone.SetScreenSleep(ScreenSleep.SystemSetting);
        // A stored 4 is sent to FirstStart, a 5 stays here. FirstStart stores the current version
        // itself, so coming back does not divert again.
        if (Device.Settings.GetInt(SettingKeys.InitalizedSettings) < FirstStart.SettingsVersion)
            Device.LeaveFor(SceneNames.FirstStart);
        Loop.Start(new NameSync(Device.Web, Device.History, Device.Settings, Device.Log).GetDataAndUpdateTable);
    }

    protected override void OnStart()
    {
        var version = $"0.{Device.Version}";
        Device.Log.LogInformation("Application Version : {Version}", version);
        view.TitleChangelog.Text = Device.Texts.Get("VersionHint", ("version", version));
        Device.Multiplayer.Disconnect();
        ShowOnce(SettingKeys.FirstMainMenu, "FirstMainMenuTitle", "FirstMainMenuText");
    }

    /// <summary>
    /// A version that is too old gets its own dialog. Whichever is chosen must carry exactly one
    /// MessagePopup component, or Single in OpenPopup throws.
    /// </summary>
    private void ShowRefusal(ErrorResponse error, float minVersion)
    {
        var (title, detail) = error.Translate(Device.Texts, minVersion);
        var dialog = error == ErrorResponse.TooOld ? ToOldVersion.Create(Device) : AlertPopup.Create(Device);
        ShowMessage(dialog, title, detail);
    }

    /// <summary>
    /// True only for the call that showed the notice. FirstStart.Defaults does not list these keys,
    /// so a settings reset does not bring the notices back.
    /// </summary>
    private bool ShowOnce(string shownKey, string titleKey, string textKey)
    {
        if (Device.Settings.GetBool(shownKey))
            return false;
        Device.Settings.SetBool(shownKey, true);
        ShowAlert(Device.Texts[titleKey], Device.Texts[textKey]);
        return true;
    }
}
