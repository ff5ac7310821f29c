using Microsoft.Extensions.Logging;
using Varlo.Game;
using Varlo.Game.Assets;
using Varlo.Game.Engine;
using Varlo.Platform.Audio;
using Varlo.Platform.Loop;
using Varlo.Platform.Multiplayer;
using Varlo.Platform.Multiplayer.Simulated;
using Varlo.Platform.Phone;
using Varlo.Platform.Scenes;
using Varlo.Platform.Storage;
using Varlo.Platform.Text;
using Varlo.Platform.Web;

namespace Varlo.Simulator.World;

/// <summary>One player's machine: its disk and its line, which last, and the app that is running on it.</summary>
public sealed class Machine : IDisposable
{
    private readonly SimulatedWorld world;
    private readonly TimeSpan frameTime;
    private readonly bool developerBuild;
    private readonly Random random;
    private readonly ISettingsMedium settings;

    internal Machine(
        SimulatedWorld world, string name, TimeSpan frameTime, Latency latency, bool developerBuild, string? home)
    {
        (this.world, this.frameTime, this.developerBuild) = (world, frameTime, developerBuild);
        (Name, Latency, random) = (name, latency, world.NewRandom());
        Log = new MachineLog(world.Clock);
        Line = world.Network.AddLine(latency.Next);
        settings = home is null ? new MemorySettings() : new BackgroundSettings(new SettingsFolder(home, Log));
        History = home is null ? SqlStore.InMemory() : SqlStore.Open(Path.Combine(home, SettingsFolder.HistoryFile));
    }

    public string Name { get; }

    public Latency Latency { get; }

    public VirtualLine Line { get; }

    public MachineLog Log { get; }

    public SqlStore History { get; }

    public Device Device { get; private set; } = null!;

    public Scene Scene => Device.Stage.Scene;

    /// <summary>The table on screen, once its seats are taken.</summary>
    public LiveTable? Table =>
        Scene.Name == SceneNames.Table && Device.Table is { IsSeated: true } table ? table : null;

    /// <summary>The version of the app that the next start runs.</summary>
    public string Version { get; set; } = typeof(Device).Assembly.GetName().Version!.ToString(2);

    public bool IsGone { get; private set; }

    /// <summary>The process stands still, and unlike a pause nobody has told the app.</summary>
    public bool IsFrozen { get; set; }

    public bool IsRunning => !IsGone && !IsFrozen && !Device.Stage.IsPaused;

    internal TimeSpan NextFrame { get; private set; }

    /// <summary>
    /// Starts the app. One that was running gets no further frame and no word of its end, as in a crash.
    /// </summary>
    public void Start()
    {
        var loop = new GameLoop(world.Clock, Log);
        var stored = new StoredSettings(settings, loop);
        var web = world.Web.AddLine(Name, Latency.Next, () => Line.IsCut);
        Device = new Device
        {
            Loop = loop,
            Log = Log,
            Random = new Random(random.Next()),
            Settings = stored,
            Texts = new StringTable(VarloLanguages.All, stored),
            Web = new WebRequests(loop, web, VirtualWebServer.Addresses, stored),
            Addresses = VirtualWebServer.Addresses,
            NetworkTime = new KnownNetworkTime(),
            History = History,
            Multiplayer = new MultiplayerClient(loop, Log, Line.Open),
            Stage = new Stage(loop),
            Audio = new Mixer(loop),
            Phone = new DesktopServices(),
            IsDeveloperBuild = developerBuild,
            Version = Version,
        };
        Scenes.Launch(Device);
    }

    /// <summary>The machine is switched off without a word to anybody.</summary>
    public void Vanish()
    {
        Line.Cut();
        IsGone = true;
    }

    /// <summary>
    /// Writes the machine's files into a folder, as the real app keeps them, with its console beside them.
    /// </summary>
    public void Keep(string folder)
    {
        Directory.CreateDirectory(folder);
        var history = Path.Combine(folder, SettingsFolder.HistoryFile);
        File.Delete(history);
        History.CopyTo(history);
        new SettingsFolder(folder, Log).Store(settings.Load());
        File.WriteAllLines(Path.Combine(folder, "console.log"), Log.Lines);
    }

    /// <summary>Marks in the console what is being done to the machine.</summary>
    public void Note(string what) =>
        Log.Lines.Add($"{world.Now.TotalSeconds,9:F3} ! {what} in {Table?.Round.PlayStep}");

    public void Dispose()
    {
        (settings as IDisposable)?.Dispose();
        History.Dispose();
    }

    internal void RunFrameIfDue()
    {
        if (!IsRunning || world.Now < NextFrame)
            return;
        NextFrame = world.Now + frameTime;
        Device.Loop.Step();
    }
}

/// <summary>A machine's console. Every exception that reaches it is an error of the run.</summary>
public sealed class MachineLog(VirtualClock clock) : ILogger
{
    public List<Exception> Failures { get; } = [];

    /// <summary>Whether lines are kept, which costs time.</summary>
    public bool KeepsLines { get; set; }

    /// <summary>The reasons for which this machine has had a round thrown away.</summary>
    public List<string> DiscardCauses { get; } = [];

    public List<string> Lines { get; } = [];

    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => KeepsLines || logLevel >= LogLevel.Warning;

    public void Log<TState>(
        LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (exception is not null)
            Failures.Add(exception);
        if (logLevel == LogLevel.Error
            && formatter(state, exception).Split("DiscardRound initiated: ") is [_, var cause])
            DiscardCauses.Add(cause);
        if (KeepsLines)
            Lines.Add($"{clock.Elapsed.TotalSeconds,9:F3} {logLevel.ToString()[0]} {formatter(state, exception)} {exception}".TrimEnd());
    }
}
