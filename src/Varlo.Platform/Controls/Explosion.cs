using Varlo.Platform.Scenes;

namespace Varlo.Platform.Controls;

/// <summary>A flash, a shock wave and sparks that fill the node's box. It shows nothing until it is played.</summary>
public sealed class Explosion(string name = "") : Node(name)
{
    private const int Milliseconds = 1100;

    private TimeSpan playedAt;

    /// <summary>From 0 at the bang to 1 when all is over.</summary>
    public float Progress { get; private set => Set(ref field, value); } = 1;

    public bool IsPlaying => Progress < 1;

    public void Play()
    {
        if (Scene is not { Stage.Loop: var loop })
            return;

        var wasPlaying = IsPlaying;
        (playedAt, Progress) = (loop.Elapsed, 0);
        if (!wasPlaying)
            loop.Start(() => loop.Until(() => Advance(loop.Elapsed)));
    }

    private bool Advance(TimeSpan now)
    {
        Progress = MathF.Min(1, (float)(now - playedAt).TotalMilliseconds / Milliseconds);
        return !IsPlaying;
    }
}
