using Varlo.Game.Engine;
using Varlo.Platform.Audio;

namespace Varlo.Game.Table;

public sealed class TableSounds(Mixer audio, LiveTable table)
{
    /// <summary>Plays a clip, unless sounds are off or another one is still playing.</summary>
    public void sound(AudioClip clip)
    {
        if (table.SoundControl && !audio.IsPlaying)
            audio.Play(clip);
    }
}
