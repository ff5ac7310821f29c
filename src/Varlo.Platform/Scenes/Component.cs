using System.Diagnostics.CodeAnalysis;
using Varlo.Platform.Loop;

namespace Varlo.Platform.Scenes;

/// <summary>Behaviour that lives as long as the node it is attached to.</summary>
[SuppressMessage("Design", "CA1001",
    Justification = "A token source without timer or wait handle holds nothing to release.")]
public abstract class Component
{
    private readonly CancellationTokenSource destroyed = new();
    private Scene? scene;

    public Node Node { get; internal set; } = null!;

    /// <summary>Known from <see cref="OnLoad"/> on, and still after the component's end.</summary>
    public Scene Scene => scene ?? throw new InvalidOperationException($"{GetType().Name} is in no scene yet.");

    public Stage Stage => Scene.Stage;

    public GameLoop Loop => Stage.Loop;

    /// <summary>Cancelled just before <see cref="OnDestroy"/>. Give it to every wait and timer.</summary>
    public CancellationToken DestroyToken => destroyed.Token;

    public bool IsDestroyed => destroyed.IsCancellationRequested;

    /// <summary>The component has entered a scene whose nodes all exist.</summary>
    protected internal virtual void OnLoad()
    {
    }

    /// <summary>At the end of the frame of <see cref="OnLoad"/>, when every other component has loaded too.</summary>
    protected internal virtual void OnStart()
    {
    }

    /// <summary>The system suspends the app (true) or lets it go on (false).</summary>
    protected internal virtual void OnPause(bool paused)
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>Calls the action in every frame of the component's life.</summary>
    protected void EachFrame(Action action) => Loop.EachFrame(action, DestroyToken);

    internal void Begin(Scene home)
    {
        if (scene is not null || IsDestroyed)
            return;

        scene = home;
        Stage.Guarded(OnLoad);
        Loop.AtEndOfFrame(() =>
        {
            if (!IsDestroyed)
                OnStart();
        });
    }

    internal void End()
    {
        if (IsDestroyed)
            return;
        destroyed.Cancel();
        scene?.Stage.Guarded(OnDestroy);
    }
}
