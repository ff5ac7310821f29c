/*
 * Composes each clip as a small score whose callback plays instruments into a Track. The track
 * sums them and scales the loudest sample to the given peak, so an added note can make the others
 * quieter but not the clip louder. The peaks rank the clips, from 0.3 for YourTurn to 0.7 for
 * Bomb.
 */
using Varlo.Platform.Audio;

namespace Varlo.Game.Assets;

/// <summary>The game's sounds. Each event has an instrument of its own, so that it is known without a look.</summary>
public static class Sounds
{
    private const double A2 = 110, G4 = 392, C5 = 523.25, E5 = 659.26, G5 = 783.99, A5 = 880, C6 = 1046.5;

    public static readonly AudioClip YourTurn = Track.Clip(nameof(YourTurn), seconds: 0.6, peak: 0.3, track =>
    {
        track.Mallet(0, E5);
        track.Mallet(0.11, A5);
    });

    public static readonly AudioClip GameStart = Track.Clip(nameof(GameStart), seconds: 1.1, peak: 0.45, track =>
    {
        track.Mallet(0, C5);
        track.Mallet(0.12, E5);
        track.Mallet(0.24, G5);
        track.Mallet(0.42, C6);
        track.Mallet(0.42, E5);
    });

    public static readonly AudioClip Call = Track.Clip(nameof(Call), seconds: 0.9, peak: 0.35, track =>
    {
        track.Horn(0, G4, length: 0.08);
        // Both horns hold until 0.16 + 0.35 = 0.51 s, which leaves 0.39 s of the clip for them to
        // die away.
        track.Horn(0.16, C5, length: 0.35);
        track.Horn(0.16, E5, length: 0.35);
    });

    public static readonly AudioClip Dragon = Track.Clip(
        nameof(Dragon), seconds: 1.5, peak: 0.5, track => track.Gong(0, A2));

    public static readonly AudioClip Dog = Track.Clip(nameof(Dog), seconds: 0.55, peak: 0.4, track =>
    {
        track.Bark(0, 330);
        track.Bark(0.21, 300);
    });

    public static readonly AudioClip Bomb = Track.Clip(nameof(Bomb), seconds: 1.2, peak: 0.7, track => track.Blast(0));
}
