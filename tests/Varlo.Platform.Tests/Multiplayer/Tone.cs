/*
 * Makes a sine wave at the pace of the loop's clock, so a reader gets no more samples than the
 * time since Start allows.
 */
using Varlo.Platform.Audio;
using Varlo.Platform.Loop;

namespace Varlo.Platform.Tests.Multiplayer;

/// <summary>A microphone that hears one steady note.</summary>
internal sealed class Tone(GameLoop loop) : IMicrophone
{
    private const int Pitch = 440;

    private long next;

    public bool IsOpen { get; private set; }

    private long Recorded => (long)loop.Elapsed.TotalMilliseconds * AudioClip.SampleRate / 1000;

    public static double Phase(long sample) => Math.Tau * Pitch * sample / AudioClip.SampleRate;

    public bool Start()
    {
        next = Recorded;
        return IsOpen = true;
    }

    public void Stop() => IsOpen = false;

    public bool TryRead(Span<float> samples)
    {
        // A read is filled whole or refused; a refusal leaves next alone, so no sample is skipped
        // when the reader tries again later.
        if (next + samples.Length > Recorded)
            return false;
        foreach (ref var sample in samples)
            sample = 0.4f * (float)Math.Sin(Phase(next++));
        return true;
    }
}
