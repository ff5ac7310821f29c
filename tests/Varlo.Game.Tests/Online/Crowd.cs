/*
 * Runs several game apps and bare relay links against one simulated relay on a virtual clock. Run
 * moves time in frames, first the clock, then the network, then the apps, and RunUntil repeats it
 * until a condition holds. InLobby gives an app a line of its own; Waiting and AtPrivateTable
 * start from there and click on. Nothing moves between these calls, so a test must let time pass
 * before it looks at a result.
 */
using Varlo.Game.Online;
using Varlo.Platform.Controls;
using Varlo.Platform.Loop;
using Varlo.Platform.Multiplayer;
using Varlo.Platform.Multiplayer.Simulated;
using Varlo.Platform.Scenes;
using Varlo.Platform.Web;
using Varlo.Rooms;

namespace Varlo.Game.Tests.Online;

/// <summary>
/// Logged-in apps around one relay. Their table scene is empty, so that a test ends where the match begins.
/// </summary>
internal sealed class Crowd : IDisposable
{
    private const int FrameMs = 20;
    private const int PatienceMs = 30_000;

    private readonly VirtualClock clock = new();
    private readonly VirtualNetwork network;
    private readonly Dictionary<TestApp, VirtualLine> lines = [];
    private readonly List<TestApp> apps = [];

    /// <summary>
    /// The token doubles as the user name, so "ann" becomes the identity "id-ann".
    /// </summary>
    public Crowd() =>
        network = new VirtualNetwork(clock, new RoomRelay(clock), token => new Identity($"id-{token}", token, "3"));

    public VirtualLine LineOf(TestApp app) => lines[app];

    /// <summary>A bare connection to the relay, with which a test speaks as a script would.</summary>
    public IRelayLink Stranger(string name) => network.AddLine(() => TimeSpan.FromMilliseconds(20)).Open(name);

    public TestApp InLobby(string name, Func<int>? oneWayMs = null, int language = TestApp.English)
    {
        // The delay is a function, so a test can slow a line after the app has connected.
        var line = network.AddLine(() => TimeSpan.FromMilliseconds(oneWayMs?.Invoke() ?? 20));
        var app = new TestApp(relay: line.Open).LaunchToMenu(language);
        app.Server = call => new WebReply(200, call.Address.AbsolutePath.EndsWith("controller.php", StringComparison.Ordinal) ? """{"a_version":1}""" : "[]");
        app.Settings.SetString(SettingKeys.Token, name);
        app.Settings.SetString(SettingKeys.UserName, name);
        app.Settings.SetBool(SettingKeys.FirstMultiplayer, true);
        // The table holds a waiting room manager only in single-player mode, so that someone
        // playing alone can still be called away.
        app.Device.Stage.Register(SceneNames.Table, scene =>
        {
            if (app.Device.singleplayerMode)
                scene.Attach(new WaitroomManager(app.Device));
        });
        app.Open(SceneNames.Lobby);
        // The app must be listed before AwaitConnection, because Run moves only listed apps.
        apps.Add(app);
        lines[app] = line;
        AwaitConnection(app);
        return app;
    }

    public TestApp Waiting(string name)
    {
        var app = InLobby(name);
        app.Click(LobbyView.RankedButton);
        RunUntil(() => app.Scene.Name != SceneNames.Lobby);
        return app;
    }

    public TestApp AtPrivateTable(string name, string table, Func<int>? oneWayMs = null, int language = TestApp.English)
    {
        var app = InLobby(name, oneWayMs, language);
        app.Click(LobbyView.FriendsButton);
        app.Type(CreateOwnTable.NameField, table);
        app.Click(CreateOwnTable.CreateButton);
        // A fixed time, not a wait for a room, because a full table never lets the app in.
        Run(500);
        return app;
    }

    public void AwaitConnection(TestApp app) =>
        RunUntil(() => app.Scene.Get<Button>(LobbyView.RankedButton).Interactable);

    public void Await(string scene, params IReadOnlyList<TestApp> who) =>
        RunUntil(() => who.All(app => app.Scene.Name == scene));

    public void Run(int milliseconds)
    {
        // Time is rounded up to whole frames: 50 ms takes three frames, and 0 takes none.
        for (var passed = 0; passed < milliseconds; passed += FrameMs)
        {
            clock.Advance(TimeSpan.FromMilliseconds(FrameMs));
            network.Step();
            apps.ForEach(app => app.Run(FrameMs));
        }
    }

    public void RunUntil(Func<bool> condition)
    {
        // The condition is tested before the first frame, so one that already holds costs no time.
        for (var passed = 0; !condition(); passed += FrameMs)
        {
            Assert.True(
                passed < PatienceMs, $"Waited in vain, in {string.Join(", ", apps.Select(app => app.Scene.Name))}.");
            Run(FrameMs);
        }
    }

    public void Dispose() => apps.ForEach(app => app.Dispose());
}
