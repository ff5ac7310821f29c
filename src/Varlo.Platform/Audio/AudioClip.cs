namespace Varlo.Platform.Audio;

/// <summary>A mono sound. Its samples are not made until a speaker first asks for them.</summary>
public sealed class AudioClip(string name, TimeSpan duration, Func<float[]> synthesize)
{
    public const int SampleRate = 48_000;

    private readonly Lazy<float[]> samples = new(synthesize);

    public string Name => name;

    public TimeSpan Duration => duration;

    /// <summary>Between -1 and 1.</summary>
    public ReadOnlySpan<float> Samples => samples.Value;
}
