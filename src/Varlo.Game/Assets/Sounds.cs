using Varlo.Platform.Audio;

namespace Varlo.Game.Assets;

/// <summary>The game's sounds, each worked out from a few numbers.</summary>
public static class Sounds
{
    public static readonly AudioClip YourTurn = Chime(nameof(YourTurn), 0.12f, 659, 880);
    public static readonly AudioClip Call = Chime(nameof(Call), 0.11f, 523, 659, 784, 1047);
    public static readonly AudioClip GameStart = Chime(nameof(GameStart), 0.14f, 392, 523, 659, 784);
    public static readonly AudioClip Dragon = Chime(nameof(Dragon), 0.2f, 147, 220, 110);

    public static readonly AudioClip Dog = Clip(nameof(Dog), 0.44f, time =>
    {
        var bark = time % 0.22f;
        return 0.4f * Tone(420 - 600 * bark, bark) * Swell(bark, decay: 24);
    });

    public static readonly AudioClip Bomb = Clip(nameof(Bomb), 1.1f, time =>
        (0.55f * MathF.Sin(MathF.Tau * (85 - 25 * time) * time) + 0.3f * Rumble(time)) * Swell(time, decay: 5));

    private static AudioClip Chime(string name, float gap, params float[] pitches) => Clip(name, gap * pitches.Length + 0.5f, time =>
        0.22f * pitches.Select((pitch, i) => Tone(pitch, time - i * gap) * Swell(time - i * gap, decay: 8)).Sum());

    private static float Tone(float pitch, float time) =>
        MathF.Sin(MathF.Tau * pitch * time) + 0.3f * MathF.Sin(2 * MathF.Tau * pitch * time);

    /// <summary>Tones that are out of tune with each other, which the ear takes for noise.</summary>
    private static float Rumble(float time) => Enumerable.Range(1, 24).Sum(k => MathF.Sin(k * k * 13.7f * time + k * k)) / 10;

    private static float Swell(float time, float decay) => time < 0 ? 0 : MathF.Min(1, time * 200) * MathF.Exp(-decay * time);

    private static AudioClip Clip(string name, float seconds, Func<float, float> wave) => new(name, TimeSpan.FromSeconds(seconds), () =>
        [.. Enumerable.Range(0, (int)(seconds * AudioClip.SampleRate)).Select(i => Math.Clamp(wave((float)i / AudioClip.SampleRate), -1, 1))]);
}
