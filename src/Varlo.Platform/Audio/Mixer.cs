using Varlo.Platform.Loop;

namespace Varlo.Platform.Audio;

/// <summary>
/// An app's sound: one clip at a time, and any number of voices. It behaves the same without a speaker.
/// </summary>
public sealed class Mixer(GameLoop loop)
{
    private readonly Lock gate = new();
    private readonly List<VoiceStream> voices = [];
    private AudioClip? clip;
    private int position;
    private TimeSpan clipEnds;

    /// <summary>Silences clips, not voices.</summary>
    public bool Muted { get; set; }

    /// <summary>Whether a clip is still running, by the loop's time.</summary>
    public bool IsPlaying => loop.Elapsed < clipEnds;

    /// <summary>None on a device that cannot record.</summary>
    public IMicrophone? Microphone { get; set; }

    /// <summary>Plays a clip in place of the one that is running.</summary>
    public void Play(AudioClip next)
    {
        lock (gate)
            (clip, position) = (next, 0);
        clipEnds = loop.Elapsed + next.Duration;
    }

    public VoiceStream OpenVoice()
    {
        var voice = new VoiceStream();
        lock (gate)
        {
            voices.RemoveAll(other => other.IsClosed);
            voices.Add(voice);
        }

        return voice;
    }

    /// <summary>Writes the next samples for the speaker. Safe from any thread.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        lock (gate)
        {
            if (clip is not null)
            {
                var next = clip.Samples[position..Math.Min(clip.Samples.Length, position + output.Length)];
                position += next.Length;
                if (!Muted)
                    next.CopyTo(output);
            }

            foreach (var voice in voices.Where(voice => !voice.IsClosed))
                voice.AddTo(output);
        }

        foreach (ref var sample in output)
            sample = Math.Clamp(sample, -1, 1);
    }
}
