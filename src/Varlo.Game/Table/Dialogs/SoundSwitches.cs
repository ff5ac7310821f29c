/*
 * Keeps the mute choice in the stored settings and the mixer in step, while the microphone's state
 * is held by the voice chat alone.
 */
using Varlo.Platform.Audio;
using Varlo.Platform.Multiplayer.Voice;
using Varlo.Platform.Phone;
using Varlo.Platform.Storage;

namespace Varlo.Game.Table;

/// <summary>Switches the game's sounds and the player's microphone.</summary>
internal sealed class SoundSwitches(StoredSettings settings, Mixer audio, IPhoneServices phone, VoiceChat voice)
{
    public bool IsSoundMuted => settings.GetBool(SettingKeys.SoundMuted);

    public bool IsMicrophoneOn => voice.TransmitEnabled;

    public void onClickSoundControl() => OnMuteSwitchChanged(!IsSoundMuted);

    public void OnMuteSwitchChanged(bool muted)
    {
        settings.SetBool(SettingKeys.SoundMuted, muted);
        audio.Muted = muted;
    }

    public void onClickMicControl()
    {
        // Without permission a press only asks for it and leaves the microphone as it was;
        // switching it takes another press.
        if (phone.MayRecordAudio)
            voice.TransmitEnabled = !voice.TransmitEnabled;
        else
            phone.RequestRecordAudio();
    }
}
