using System.Runtime.CompilerServices;
using Varlo.Platform.Drawing;
using Varlo.Platform.Loop;

namespace Varlo.Platform.Scenes;

/// <summary>Where an app's scenes follow one another, and where its host hands in what the player does.</summary>
public sealed class Stage
{
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.OrdinalIgnoreCase);
    private string? nextScene;

    public Stage(GameLoop loop)
    {
        Loop = loop;
        Scene = new Scene("", this);
        Scene.Load();
        Input = new StageInput(this);
        Tweens = new TweenRunner(loop);
    }

    /// <summary>A new scene is built and its components have loaded; they have not started yet.</summary>
    public event Action<Scene>? SceneLoaded;

    public GameLoop Loop { get; }

    /// <summary>The current scene; an empty, nameless one before the first is loaded.</summary>
    public Scene Scene { get; private set; }

    public StageInput Input { get; }

    public bool IsLoading => nextScene is not null;

    public bool IsPaused { get; private set; }

    /// <summary>The screen's size in pixels and its frames a second, as the host reports them.</summary>
    public Display Display { get; set; } = new(540, 960, 60);

    /// <summary>Set by every change that shows; the host clears it when it has drawn.</summary>
    public bool NeedsDrawing { get; set; } = true;

    internal TweenRunner Tweens { get; }

    public void Register(string name, Action<Scene> build) => builders[name] = build;

    /// <summary>Whether this build holds a scene of that name, in any letter case.</summary>
    public bool Has(string name) => builders.ContainsKey(name);

    /// <summary>
    /// Replaces the current scene at the end of the frame. Of several requests in one frame the last holds.
    /// </summary>
    public void Load(string name)
    {
        if (!Has(name))
            throw new ArgumentException($"There is no scene '{name}'.", nameof(name));
        if (nextScene is null)
            Loop.AtEndOfFrame(ChangeScene);
        nextScene = name;
    }

    /// <summary>Tells every component at once, since a suspended app gets no further frame.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
            return;
        IsPaused = paused;
        foreach (var component in Scene.SelfAndDescendants().SelectMany(node => node.Components).ToList())
            Guarded(() => component.OnPause(paused));
    }

    /// <summary>Ends the current scene's components, as the app closes.</summary>
    public void Close() => Scene.Destroy();

    /// <summary>The current scene as a JPEG of the display's size.</summary>
    public byte[] Screenshot() => Snapshot.Jpeg(this, Display.Width, Display.Height);

    /// <summary>Runs game code in the loop's context; its failure is logged and stops nothing else.</summary>
    internal void Guarded(Action work, [CallerMemberName] string caller = "") => Loop.Start(
        () =>
        {
            work();
            return Task.CompletedTask;
        },
        caller);

    private void ChangeScene()
    {
        // A component that asks for a scene while it is being destroyed must not undo the change under way.
        var name = nextScene!;
        Scene.Destroy();
        nextScene = null;

        Scene = new Scene(name, this);
        builders[name](Scene);
        Scene.Load();
        SceneLoaded?.Invoke(Scene);
    }
}

public readonly record struct Display(int Width, int Height, int RefreshRate);
