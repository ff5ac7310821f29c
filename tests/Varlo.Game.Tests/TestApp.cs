using Microsoft.Extensions.Logging;
using Varlo.Game.Assets;
using Varlo.Game.Shell;
using Varlo.Platform.Audio;
using Varlo.Platform.Controls;
using Varlo.Platform.Loop;
using Varlo.Platform.Multiplayer;
using Varlo.Platform.Phone;
using Varlo.Platform.Scenes;
using Varlo.Platform.Storage;
using Varlo.Platform.Text;
using Varlo.Platform.Web;

namespace Varlo.Game.Tests;

/// <summary>
/// A whole app in memory and on a virtual clock, used by clicks. An exception in its log fails the test.
/// </summary>
internal sealed class TestApp : ILogger, IWebTransport, IDisposable
{
    public const int English = 1;

    public const int FrameMilliseconds = 20;
    private const int PatienceMilliseconds = 60_000;

    private readonly VirtualClock clock = new();

    /// <param name="server">Where the app looks for its web server; this machine unless given.</param>
    /// <param name="disk">The settings of an earlier run, to start this app again.</param>
    /// <param name="forum">The forum's address; none unless given.</param>
    public TestApp(
        bool developerBuild = false, int seed = 1, OpenRelayLink? relay = null, Uri? server = null,
        MemorySettings? disk = null, string forum = "")
    {
        Disk = disk ?? new MemorySettings();
        var loop = new GameLoop(clock, this);
        var settings = new StoredSettings(Disk, loop);
        var addresses = ServerAddresses.At(server ?? new Uri("http://127.0.0.1/")) with { Forum = forum };
        Device = new Device
        {
            Loop = loop,
            Log = this,
            Random = new Random(seed),
            Settings = settings,
            Texts = new StringTable(VarloLanguages.All, settings),
            Web = new WebRequests(loop, this, addresses, settings),
            Addresses = addresses,
            NetworkTime = new KnownNetworkTime(),
            History = SqlStore.InMemory(),
            Multiplayer = new MultiplayerClient(
                loop, this, relay ?? (_ => throw new InvalidOperationException("This app has no relay."))),
            Stage = new Stage(loop),
            Audio = new Mixer(loop),
            Phone = new DesktopServices(),
            IsDeveloperBuild = developerBuild,
        };
    }

    public Device Device { get; }

    public MemorySettings Disk { get; }

    public StoredSettings Settings => Device.Settings;

    public Scene Scene => Device.Stage.Scene;

    /// <summary>The web server; unless it is replaced there is none.</summary>
    public Func<WebCall, WebReply> Server { get; set; } = _ => WebReply.Unanswered("no server");

    /// <summary>Requests get no answer at all, not even a refusal.</summary>
    public bool IsServerSilent { get; set; }

    public List<WebCall> WebCalls { get; } = [];

    public List<string> LogLines { get; } = [];

    /// <summary>The lines of <see cref="LogLines"/> with their levels.</summary>
    public List<(LogLevel Level, string Line)> LevelledLines { get; } = [];

    /// <summary>Exceptions that were logged. A test that expects one takes it out before the next frame.</summary>
    public List<Exception> Failures { get; } = [];

    public TestApp Launch()
    {
        Scenes.Launch(Device);
        Run();
        return this;
    }

    /// <summary>Goes through the first start and the welcome hint to the main menu.</summary>
    public TestApp LaunchToMenu(int languageId = English)
    {
        Launch();
        Click(LanguageChoice.All[languageId].Name);
        Click(AlertPopup.OkButton);
        return this;
    }

    public void Open(string sceneName)
    {
        Device.Stage.Load(sceneName);
        Run();
    }

    public void Run(int milliseconds = FrameMilliseconds)
    {
        for (var passed = 0; passed < milliseconds; passed += FrameMilliseconds)
        {
            if (Failures.Count > 0)
                throw new AggregateException(Failures);
            clock.Advance(TimeSpan.FromMilliseconds(FrameMilliseconds));
            Device.Loop.Step();
        }
    }

    public void RunUntil(Func<bool> condition, int limitMilliseconds = PatienceMilliseconds)
    {
        for (var passed = 0; !condition(); passed += FrameMilliseconds)
        {
            Assert.True(passed < limitMilliseconds,
                $"Waited in vain in '{Scene.Name}' after:\n{string.Join('\n', LogLines.TakeLast(10))}");
            Run();
        }
    }

    /// <summary>Clicks the node of that name which a player can reach, and lets a frame pass.</summary>
    public void Click(string name)
    {
        Assert.True(Scene.SelfAndDescendants().Any(node => node.Name == name && Device.Stage.Input.Click(node)),
            $"No '{name}' can be clicked in '{Scene.Name}'.");
        Run();
    }

    public void Type(string fieldName, string text)
    {
        Click(fieldName);
        Device.Stage.Input.Type(text);
        Run();
    }

    public void Choose(string dropdownName, int option)
    {
        Click(dropdownName);
        Click(Dropdown.OptionName(option));
    }

    public void Slide(string sliderName, int value)
    {
        Device.Stage.Input.Click(Scene.Get<Slider>(sliderName).PointOf(value));
        Run();
    }

    /// <summary>Whether a label on show reads just so.</summary>
    public bool Shows(string text) => Scene.All<Label>().Any(label => label.IsShown && label.Text == text);

    public void Dispose()
    {
        Device.Stage.Close();
        Device.History.Dispose();
        Assert.Empty(Failures);
    }

    void IWebTransport.Send(WebCall call, Action<WebReply> answer, CancellationToken abandoned)
    {
        WebCalls.Add(call);
        if (!IsServerSilent)
            answer(Server(call));
    }

    IDisposable? ILogger.BeginScope<TState>(TState state) => null;

    bool ILogger.IsEnabled(LogLevel logLevel) => true;

    void ILogger.Log<TState>(
        LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        LogLines.Add(formatter(state, exception));
        LevelledLines.Add((logLevel, LogLines[^1]));
        if (exception is not null)
            Failures.Add(exception);
    }
}
