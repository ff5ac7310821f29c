/*
 * Holds a ranked match back until enough active players have announced themselves, then loads the
 * table; a private room goes straight there. Pressing Start repeats an announcement to the whole
 * room, and each device collects the senders in its own ready set and judges from it when to move
 * on. Ten seconds of waiting, or the exit button, lead to exit(), whose outcome depends on whether
 * Start was pressed. ListPlayers and exit() both check Stage.IsLoading, so neither replaces a
 * scene change already under way.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;
using Varlo.Game.Assets;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Multiplayer;
using Varlo.Platform.Scenes;
using Varlo.Rooms;

namespace Varlo.Game.Online;

/// <summary>
/// The pre-game room: a ranked match begins only when all of its players have said that they are there.
/// </summary>
public sealed class BufferRoom : Component, IRoomListener
{
    public const string StartButton = "startButton";
    public const string ExitButton = "exitButton";

    private const int AnnounceIntervalMs = 100;
    private const float NoticeY = 1720;
    private const float NoticeHeight = 130;
    private const float RowsTop = 1630;
    private const float RowsBottom = 620;

    private static readonly TimeSpan Countdown = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan Block = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Holds user IDs, not nicknames, so two players of the same name count separately. This
    /// device's own ID gets in the same way as the others, through I_am_ready.
    /// </summary>
    private readonly HashSet<string> ready = [];
    private readonly Device device;
    private readonly PlayerRows rows;
    private readonly ProgressBar timer = new("timer");
    private readonly Panel confirmed = new() { Fill = Theme.Good, Visible = false };
    private readonly Button startButton;
    private readonly Button exitButton;
    private TimeSpan waited;

    private BufferRoom(Scene scene, Device device)
    {
        this.device = device;
        var texts = device.Texts;
        scene.AddHead(texts["ReadyTitle"]);
        scene.Add(new Label(text: texts["ReadyText"]) { Color = Theme.Muted }
            .Sized(Theme.ContentWidth, NoticeHeight).At(Screen.CenterX, NoticeY));
        rows = PlayerRows.Add(scene, texts, RowsTop, RowsBottom);
        startButton = Ui.Large(Ui.Primary(StartButton, texts["ReadyStart"], OnClickStart), Icons.Play);
        exitButton = new Button(ExitButton, texts["ReadyExit"], exit) { Style = ButtonStyle.Flat };
        confirmed.Size = startButton.Size;
        confirmed.Add(new Sprite(picture: Icons.Check) { Tint = Theme.FeltDark }
            .Sized(Theme.TextDisplay, Theme.TextDisplay));
        scene.AddFoot(timer, Ui.Gap(), startButton, confirmed, exitButton);
    }

    private MultiplayerClient Client => device.Multiplayer;

    /// <summary>
    /// The visible panel doubles as the state that exit() reads. Hiding it after Start was pressed
    /// would turn a harmless return to the waiting room into a lobby block.
    /// </summary>
    private bool HasPressedStart => confirmed.Visible;

    public static void Build(Scene scene, Device device) => scene.Attach(new BufferRoom(scene, device));

    void IRoomListener.OnPlayerEnteredRoom(RoomPlayer player) => ListPlayers();

    void IRoomListener.OnPlayerLeftRoom(RoomPlayer player)
    {
        // Whoever leaves and comes back has to announce again before they count.
        ready.Remove(player.UserID);
        ListPlayers();
    }

    protected override void OnStart()
    {
        // Both values steer how ChooseTeammate seats the table, so they are set before either path
        // can load it.
        device.Settings.SetString(SettingKeys.RevengeTeams, "");
        device.singleplayerMode = false;
        if (Client.Room is { IsPrivate: true })
        {
            Stage.Load(SceneNames.Table);
            return;
        }

        if (!device.IsDeveloperBuild)
            Loop.Start(checkversion);
        Client.Listen(this, DestroyToken);
        Client.Handle(RoomCalls.IAmReady, I_am_ready, DestroyToken);
        EachFrame(CountDown);
        ListPlayers();
    }

    private void OnClickStart()
    {
        exitButton.Interactable = startButton.Visible = false;
        confirmed.Visible = true;
        // These calls are not buffered by the room, so one sent before another device has
        // registered its handler would be lost to it. Repeating covers that, and the ready set
        // ignores the duplicates.
        Loop.Every(0, AnnounceIntervalMs, () => Announce(CallTarget.All), DestroyToken);
    }

    private void Announce(CallTarget target) => Client.Call(RoomCalls.IAmReady, target, Client.LocalPlayer.NickName);

    private void I_am_ready(RoomCall call)
    {
        if (ready.Add(call.Sender.UserID))
            ListPlayers();
    }

    private void ListPlayers()
    {
        var needed = OnlineRooms.NeededPlayers(device);
        // Starts from the active players, so a ready ID whose owner is inactive adds nothing to
        // the count. With four needed, three ready rows and one greyed row keep the room waiting.
        var players = (Client.Room?.ActivePlayers ?? [])
            .Select(player => (player, isReady: ready.Contains(player.UserID)))
            .Select(row => new PlayerInfo(row.player.NickName, row.player.Level, IsGreyed: !row.isReady, row.isReady))
            .ToList();
        rows.Show(players, needed);
        if (players.Count(player => player.IsReady) < needed || Stage.IsLoading)
            return;

        // The last to arrive may have pressed Start between two of this device's announcements.
        Announce(CallTarget.Others);
        Stage.Load(SceneNames.Table);
    }

    private void CountDown()
    {
        // Adds up frame times, so the bar stands at 0.6 after six seconds. Past ten seconds this
        // calls exit() on each frame, which its loading check makes harmless.
        waited += Loop.FrameTime;
        timer.Amount = (float)(waited / Countdown);
        if (waited >= Countdown)
            exit();
    }

    private void exit()
    {
        if (Stage.IsLoading)
            return;

        // A player who pressed Start is not to blame for the others: they keep the connection and
        // wait again. One who did not is kept out of ranked games for a minute.
        if (HasPressedStart)
        {
            Client.LeaveRoom();
            Stage.Load(SceneNames.WaitRoom);
            return;
        }

        // Stored as Unix seconds in invariant digits, the form in which Launcher parses it.
        // Leaving at 1000 stores 1060.
        var until = (Loop.Now + Block).ToUnixTimeSeconds();
        device.Settings.SetString(SettingKeys.LobbyBlock, until.ToString(CultureInfo.InvariantCulture));
        device.Settings.Save();
        Client.Disconnect();
        Stage.Load(SceneNames.Lobby);
    }

    private async Task checkversion()
    {
        if (await new VarloServer.Client(device).IsVersionCurrent(DestroyToken))
        {
            if (!device.Audio.IsPlaying)
                device.Audio.Play(Sounds.GameStart);
            return;
        }

        device.Log.LogError("To old version");
        Client.Disconnect();
        Stage.Load(SceneNames.MainMenu);
    }
}
