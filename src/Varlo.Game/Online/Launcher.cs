/*
 * Runs the lobby: connects the account, shows its state and leads into ranked games, private
 * tables, replays and the leaderboard. Both ways of joining go through Join, which remembers the
 * wanted room; the client's answer then comes back as OnJoinedRoom, which opens the waiting room,
 * or OnJoinRoomFailed, which tries again or gives up. Lost connections are retried in the same
 * delayed manner through Retry. OnStart listens before it connects, so that no answer is missed.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;
using Varlo.Game.Shell;
using Varlo.Platform.Multiplayer;
using Varlo.Platform.Phone;
using Varlo.Platform.Scenes;
using Varlo.Rooms;
using VarloServer;

namespace Varlo.Game.Online;

/// <summary>Leads the lobby: keeps the account connected and opens the ways into online play.</summary>
public sealed class Launcher(Device device) : Popup(device), IRoomListener
{
    private const int RetryPauseMs = 2000;
    private const int MostJoinAttempts = 3;
    private const int DesktopKeepAliveMs = 120_000;
    private const string LeaderboardPath = "/pages/Leaderboard/";

    private LobbyView view = null!;
    private string wantedRoom = "";
    /// <summary>
    /// Counts the failures for the current wantedRoom; Join resets it with each new wish.
    /// </summary>
    private int failedJoins;
    private IDisposable? retry;

    private MultiplayerClient Client => Device.Multiplayer;

    public static void Build(Scene scene, Device device)
    {
        var launcher = scene.Attach(new Launcher(device));
        // OnLoad and the room callbacks use the view, so it has to be set before any of them runs.
        launcher.view = new LobbyView(scene, launcher, device.Texts, hasLeaderboard: device.Addresses.Forum.Length > 0);
    }

    public void Connect() => Client.Connect(Device.Settings.GetString(SettingKeys.Token));

    public void onClickRankedGame()
    {
        if (IsRankedGameAllowed())
            Join(OnlineRooms.Public(Device));
        else
            Alert("WarningTimeTitle", "WarningTimeText");
    }

    public void OnClickPlayWithFriends() => OpenPopup(CreateOwnTable.Create(Device, this));

    public void UsePrivateTable(string tablename) => Join(RoomNames.PrivatePrefix + tablename);

    public void OnClickLogout()
    {
        // Started without waiting for its end, so the player gets to the main menu even on a slow
        // line.
        Loop.Start(new Client(Device).LogoutAsync);
        Device.LeaveFor(SceneNames.MainMenu);
    }

    public void OnClickMenu() => DisconnectFor(SceneNames.MainMenu);

    public void OnClickReplay() => DisconnectFor(SceneNames.ReplayMatches);

    /// <summary>
    /// Trimming the slash gives the same link whether or not the configured address ends in one.
    /// LobbyView is told when there is no address at all.
    /// </summary>
    public void onClickLeaderboard() => Device.Phone.OpenLink(Device.Addresses.Forum.TrimEnd('/') + LeaderboardPath);

    void IRoomListener.OnConnected()
    {
        view.ShowReady();
        view.ShowPlayersOnline(Client.PlayersOnline);
    }

    void IRoomListener.OnPlayersOnlineChanged() => view.ShowPlayersOnline(Client.PlayersOnline);

    /// <summary>
    /// Leaves without disconnecting, unlike the menu and replay buttons, because the waiting room
    /// needs this connection and room.
    /// </summary>
    void IRoomListener.OnJoinedRoom() => Device.LeaveFor(SceneNames.WaitRoom);

    void IRoomListener.OnJoinRoomFailed(JoinFailure failure)
    {
        var isPrivate = RoomNames.IsPrivate(wantedRoom);
        // A full private table is final at once, since only that room will do. Other failures are
        // tried again after two seconds, and the third one gives up.
        if (failure == JoinFailure.RoomFull && isPrivate)
            GiveUpJoining("TableFullTitle", "TableFullText");
        else if (++failedJoins == MostJoinAttempts)
            GiveUpJoining("JoinFailedTitle", failure == JoinFailure.RoomFull ? "LobbyFullText" : "JoinFailedText");
        else if (failure == JoinFailure.AlreadyActive)
            Retry(() => Client.RejoinRoom(wantedRoom));
        else
            Retry(RequestWantedRoom);
    }

    void IRoomListener.OnDisconnected(DisconnectCause cause)
    {
        // Cancels a waiting join or connect, which makes no sense on the lost connection and would
        // otherwise run beside the new attempt.
        retry?.Dispose();
        // Connecting again would send the same stored token, so this case ends without a retry.
        if (cause == DisconnectCause.NotAuthorized)
        {
            view.ShowTrouble("LobbyNotAuthorized");
            return;
        }

        view.ShowTrouble("LobbyUnreachable");
        if (!Device.Settings.GetBool(SettingKeys.DoReplay))
            Retry(Connect);
    }

    protected override void OnLoad()
    {
        Loop.Start(CheckPushMessaging);

        // The replay list would not know who has registered since the main menu, such as this very player.
        Loop.Start(new NameSync(Device.Web, Device.History, Device.Settings, Device.Log).GetDataAndUpdateTable);
        Client.Heartbeat.ForgetBestRegion();
        Device.Phone.SetScreenSleep(ScreenSleep.SystemSetting);
        getOwnLevel();
        // Only one message is shown per visit. News of a lost table comes first, and the
        // first-time greeting keeps its flag unset and waits for the next visit.
        if (Device.HasLostTable || Device.HasLeftBrokenTable)
        {
            var text = Device.HasLeftBrokenTable ? "TableBrokenText" : "TableClosedText";
            Device.HasLostTable = Device.HasLeftBrokenTable = false;
            Alert("TableClosedTitle", text);
            return;
        }

        if (Device.Settings.GetBool(SettingKeys.FirstMultiplayer))
            return;

        Device.Settings.SetBool(SettingKeys.FirstMultiplayer, true);
        Alert("FirstMultiplayerTitle", "FirstMultiplayerText");
    }

    protected override void OnStart()
    {
        Client.Heartbeat.BackgroundKeepAliveMs = OperatingSystem.IsWindows() ? DesktopKeepAliveMs : 0;
        Client.Listen(this, DestroyToken);

        // Always a fresh connection: it leaves any room, and brings the account's current level.
        Client.Disconnect();
        Connect();
    }

    private void getOwnLevel()
    {
        var points = Device.Settings.GetInt(SettingKeys.Points);
        var span = LevelSpan.getlevel(points, Device.Settings.GetString(SettingKeys.Levels));
        view.ShowAccount(Device.Settings.GetString(SettingKeys.UserName), points, span);
    }

    /// <summary>
    /// A missing or unreadable block counts as none. A block stored as 1060 refuses at 1059 and
    /// allows from 1060 on.
    /// </summary>
    private bool IsRankedGameAllowed() =>
        !long.TryParse(Device.Settings.GetString(SettingKeys.LobbyBlock), CultureInfo.InvariantCulture, out var until)
        || until <= Loop.Now.ToUnixTimeSeconds();

    private async Task CheckPushMessaging()
    {
        if (await Device.Phone.CheckPushMessaging() is { } lack)
            Device.Log.LogError("Push messaging is not available: {Status}", lack);
    }

    private void Join(string room)
    {
        (wantedRoom, failedJoins) = (room, 0);
        view.ShowBusy("LobbyJoining");
        RequestWantedRoom();
    }

    /// <summary>
    /// Also serves the retries, so it works from wantedRoom alone and picks the room options anew
    /// from its prefix.
    /// </summary>
    private void RequestWantedRoom() => Client.JoinOrCreateRoom(
        wantedRoom, RoomNames.IsPrivate(wantedRoom) ? OnlineRooms.Table(Device) : OnlineRooms.PublicFromLobby);

    private void GiveUpJoining(string titleKey, string textKey)
    {
        view.ShowReady();
        Alert(titleKey, textKey);
    }

    private void Retry(Action attempt) => retry = Loop.After(RetryPauseMs, attempt, DestroyToken);

    private void DisconnectFor(string scene)
    {
        Client.Disconnect();
        Device.LeaveFor(scene);
    }

    private void Alert(string titleKey, string textKey) => ShowAlert(Device.Texts[titleKey], Device.Texts[textKey]);
}
