/*
 * Builds the objects that run a card table in a scene and passes calls from them and from the
 * message handlers on to the one in charge. The constructor wires them around a shared LiveTable.
 * OnLoad then sets up the device and screen, OnStart launches the start-up steps, and the start
 * command's handler takes the seats and chooses between an analysis, a restored round and a match.
 * OnDestroy raises the table's exit and discard flags, by which steps still waiting learn that the
 * table is gone.
 */
using Varlo.Game.Messaging;
using Varlo.Game.Online;
using Varlo.Game.Records;
using Varlo.Game.Recovery;
using Varlo.Game.Shell;
using Varlo.Game.Table;
using Varlo.Platform.Phone;
using Varlo.Platform.Scenes;
using Varlo.Rules;

namespace Varlo.Game.Engine;

/// <summary>Leads the table scene: puts its parts together, starts the match, and ends it all with the scene.</summary>
public class VarloCore : Popup, ITableCore
{
    private const int DisconnectTimeoutMilliseconds = 1500;
    private const int SkipToGameEndPause = 1000;

    private readonly TableExit exit;

    public VarloCore(Device device, Scene scene)
        : base(device)
    {
        // The order matters: each part takes the earlier ones as arguments. Screen, Records and
        // Recovery receive this object while Steps is still null, so their constructors may keep
        // the reference but must not call the methods here that go through Steps.
        device.Table = Table = TableSetup.Create(device, DestroyToken);
        exit = new TableExit(device, Table);
        // The exit and the messaging need each other, so the exit is built first and gets its
        // messaging afterwards. Recovery is handed to Messaging late for the same reason.
        exit.Messaging = Messaging = new TableMessaging(device, Table, exit);
        Screen = new UserInput(device, scene, Table, new TableLink(Table, Messaging), this);
        Records = new TableRecords(device, Table, Messaging, Screen, this);
        Messaging.Recovery = Recovery = new SeatRecovery(device, Table, Messaging, Screen, this);
        Steps = new TableSteps(device, Table, Messaging, Screen, Records, this);
    }

    public LiveTable Table { get; }

    public TableMessaging Messaging { get; }

    public UserInput Screen { get; }

    public TableRecords Records { get; }

    public SeatRecovery Recovery { get; }

    public TableSteps Steps { get; }

    public OwedSteps Owed => Steps.Owed;

    public static void Build(Scene scene, Device device) => scene.Attach(
        IsTutorial(device) ? new Tutorial(device, scene) : new VarloCore(device, scene));

    /// <summary>
    /// The shuffle is passed as a delegate, so it takes place when the dealing step calls it, not
    /// here.
    /// </summary>
    public virtual Task DistributeCards() =>
        Steps.Dealing.DistributeCards(() => CardFunctions.shuffle(Table.players, Device.Random));

    public virtual Task PickupFirst8Cards(RpcInfo rpc) => Steps.Dealing.PickupFirst8Cards(rpc, allFourteen: false);

    public virtual bool RestoreLastRound() => Records.Resume.RestoreLastRound();

    public virtual Task ExchangeStep() => Steps.Exchange.ExchangeStep();

    /// <summary>The handler of the start command, which lasts as long as the match.</summary>
    public async Task GetPlayerListAndStartGame(RpcInfo rpc)
    {
        // When the seats are not taken, the handler ends without starting anything.
        if (!Steps.StartUp.TakeSeats(rpc))
            return;

        if (IsDeveloperMode(SettingKeys.AnalyzeAiDraw))
        {
            Steps.Developer.AnalyzeAI_Draw();
            ExitGame(SceneNames.MainMenu, debugLog: false);
        }
        else if (Table.RestoreRoundForReplay || Table.RestoreRoundForDebugging)
        {
            Messaging.Log.Debug2("RestoreRound!", LogLevel.Warning);
            await Records.Replay.RestoreRound(Device.Settings.GetString(SettingKeys.ReplayGameId));
        }
        else
        {
            await AgreeOnMatch();
            // The table can be left during the handshake; without this check a match would start
            // on a table that is already closing.
            if (!Table.exitGame)
                await Play();
        }
    }

    public void ExitGame(string newScene, bool debugLog) => exit.ExitGame(newScene, debugLog);

    public Task PlayCards(int playerId, List<Card> selectedCards, bool drawIsConfirmed) =>
        Steps.CardPlay.PlayCards(playerId, selectedCards, drawIsConfirmed);

    public Task<bool> WaitForInteraction(int maxWaitTime = TableTimes.mSecondsDrawWaitTime) =>
        Steps.Interaction.WaitForInteraction(maxWaitTime);

    public Task ExchangeCards() => Steps.Exchange.ExchangeCards();

    public void TakeUpStoredCalls() => Steps.Exchange.TakeUpStoredCalls();

    public Task PlayRound(Player beginner) => Steps.Tricks.PlayRound(beginner);

    public Task PlayMatch(bool callerIsDebug) => Steps.Match.PlayMatch(callerIsDebug);

    public Task clientIsAbsent() => Recovery.clientIsAbsent();

    public void launchDiscardRound(string msg) => Recovery.launchDiscardRound(msg);

    public void launchDiscardRound(string msg, int brokenBy) => Recovery.launchDiscardRound(msg, brokenBy);

    public void ShowGameOverScreenSingleplayer() => Records.MatchInfo.ShowGameOverScreenSingleplayer();

    protected override void OnLoad()
    {
        var client = Device.Multiplayer;
        // A replay counts as being alone even with a connection. A single-player table opened
        // while online does not, so its screen stays on and it may get the WaitroomManager below.
        var isOnItsOwn = client.IsOffline || Table.RestoreRoundForReplay;
        Device.Phone.StopBackground();
        Device.Audio.Muted = Device.Settings.GetBool(SettingKeys.SoundMuted);
        Device.Phone.SetScreenSleep(isOnItsOwn ? ScreenSleep.AfterFiveMinutes : ScreenSleep.Never);
        client.Heartbeat.DisconnectTimeoutMs = DisconnectTimeoutMilliseconds;
        client.Heartbeat.BackgroundKeepAliveMs = 0;
        if (client.Room is { } room)
        {
            Device.Settings.SetString(SettingKeys.Roomname, room.Name);
            Messaging.Log.Debug2($"My roomname is: {room.Name}");
            Messaging.Log.Debug2($"Pingtime:{client.Heartbeat.BestRegionPingMs}");
        }

        // The six-round count comes first: such a table shows "1 /6" and gets no WaitroomManager,
        // which would write to the same display.
        if (Table.play6rounds)
            Screen.Display.ShowPlayersOnline("1 /6");
        else if (Table.singleplayerMode && !isOnItsOwn && client.InRoom)
            Node.Attach(new WaitroomManager(Device, Screen.Display.ShowPlayersOnline));
        Screen.OwnStartUserInput();
        // A table without other people needs neither the loading screen nor a clock offset for
        // comparing logs.
        if (Table.singleplayerMode)
            return;
        Screen.Start.OpenLoading();
        Loop.Start(Messaging.Client.SyncTime);
    }

    protected override void OnStart() => Loop.Start(Steps.StartUp.Start);

    protected override void OnDestroy()
    {
        // The wait for acknowledgements ends once DiscardRound is set, and exitGame keeps a
        // handshake that ends late from going on to Play.
        Table.Round.DiscardRound = Table.exitGame = true;
        Steps.StartUp.TableDestroyed();
    }

    // The fixed deal is for one player against the computer. At an online table the stored setting of one device
    // would give the others a deal, or a first round, that they do not expect.
    private static bool IsTutorial(Device device) =>
        device.Settings.GetInt(SettingKeys.Tutorial) == 1 && TableSetup.IsAlone(device);

    /// <summary>
    /// Both must hold, so a setting left switched on has no effect outside a developer build.
    /// </summary>
    private bool IsDeveloperMode(string key) => Device.IsDeveloperBuild && Device.Settings.GetBool(key);

    private async Task AgreeOnMatch()
    {
        if (Table.singleplayerMode)
        {
            // With nobody to agree with, the device makes the match id itself from the current
            // time and skips the handshake and the life signs.
            Table.Match.Reset(Handshake.NewMatchId(Loop.Now));
            return;
        }

        Screen.Start.ShowTeamInfo();
        await Steps.Handshake.WaitUntilClientsAreReady();
        Recovery.StartLifeSigns();
    }

    private async Task Play()
    {
        // Skipping to the end wins over the tester. It announces the result from the match as it
        // stands, with no round played.
        if (Table.SkipToGameEnd)
        {
            await Loop.Delay(SkipToGameEndPause, DestroyToken);
            await Steps.MatchEnd.Announce(PointInfos.noUpdatedPoints(Table.Match));
        }
        else if (IsDeveloperMode(SettingKeys.KiTester))
        {
            Steps.Developer.UseKI_Tester();
        }
        else
        {
            Table.Round.Type = VarloRoundType.Regular;
            await PlayMatch(callerIsDebug: false);
        }
    }
}
