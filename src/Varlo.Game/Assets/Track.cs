using Varlo.Platform.Audio;

namespace Varlo.Game.Assets;

/// <summary>A stretch of silence into which instruments are played. Times are in seconds, pitches in hertz.</summary>
internal sealed class Track
{
    private const double Step = 1.0 / AudioClip.SampleRate;
    private const double FadeOut = 0.05;

    private readonly double[] samples;

    private Track(double seconds) => samples = new double[(int)(seconds * AudioClip.SampleRate)];

    /// <param name="peak">
    /// The loudest sample, so that the clips keep their order of loudness whatever is in them.
    /// </param>
    public static AudioClip Clip(string name, double seconds, double peak, Action<Track> play) =>
        new(name, TimeSpan.FromSeconds(seconds), () =>
        {
            var track = new Track(seconds);
            play(track);
            return track.Mixdown(peak);
        });

    /// <summary>A wooden bar, whose overtone dies away first.</summary>
    public void Mallet(double at, double pitch) => Add(at, time =>
        Swell(time, 0.003, 7) * (Sine(pitch * time) + 0.3 * Math.Exp(-25 * time) * Sine(4 * pitch * time)));

    /// <summary>A horn, which grows brighter as it grows louder.</summary>
    public void Horn(double at, double pitch, double length) => Add(at, time =>
    {
        var breath = Math.Min(1, time / 0.03) * Math.Exp(-14 * Math.Max(0, time - length));
        return breath * Math.Sin(Math.Tau * pitch * time + 1.8 * breath * Sine(pitch * time));
    });

    /// <summary>A gong, whose overtones are no multiples of its pitch.</summary>
    public void Gong(double at, double pitch)
    {
        var overtones = new[] { (1, 1), (1.5, 0.6), (2.03, 0.7), (2.76, 0.5), (4.07, 0.3), (5.43, 0.15) };
        foreach (var (ratio, level) in overtones)
            Add(at, time => level * Swell(time, 0.008 * ratio, 2 + 0.5 * ratio) * Sine(ratio * pitch * time));
    }

    /// <summary>A throaty tone that jumps up and falls back.</summary>
    public void Bark(double at, double pitch) => Add(at, time =>
    {
        var turns = pitch * (0.65 * time + 0.035 * (1 - Math.Exp(-22 * time)));
        var voice = Swell(time, 0.015, 20);
        return voice * Math.Sin(Math.Tau * turns + 2.6 * voice * Sine(turns));
    });

    /// <summary>A falling thump under noise that grows duller as it rolls away.</summary>
    public void Blast(double at)
    {
        Add(at, time => Swell(time, 0.002, 5) * Sine(42 * time + 5 * (1 - Math.Exp(-18 * time))));

        var noise = new Random(1);
        var rumble = 0.0;
        Add(at, time =>
        {
            rumble += (0.012 + 0.25 * Math.Exp(-9 * time)) * (noise.NextDouble() * 2 - 1 - rumble);
            return 4 * Swell(time, 0.002, 3.5) * rumble;
        });
    }

    private void Add(double at, Func<double, double> wave)
    {
        var first = (int)(at * AudioClip.SampleRate);
        for (var i = first; i < samples.Length; i++)
            samples[i] += wave((i - first) * Step);
    }

    private float[] Mixdown(double peak)
    {
        var gain = peak / samples.Max(Math.Abs);
        double Fade(int i) => Math.Min(1, (samples.Length - i) * Step / FadeOut);
        return [.. samples.Select((sample, i) => (float)(sample * gain * Fade(i)))];
    }

    private static double Sine(double turns) => Math.Sin(Math.Tau * turns);

    private static double Swell(double time, double attack, double decay) =>
        Math.Min(1, time / attack) * Math.Exp(-decay * time);
}
