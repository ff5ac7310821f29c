using SDL;
using Varlo.Platform.Audio;
using static SDL.SDL3;

namespace Varlo.Desktop.Sound;

internal static unsafe class SoundDevices
{
    /// <summary>
    /// Opens the device for the game's one sample format and starts it; null if there is no such device.
    /// </summary>
    public static SDL_AudioStream* Open(
        SDL_AudioDeviceID device, delegate* unmanaged[Cdecl]<nint, SDL_AudioStream*, int, int, void> callback =
            null, nint state = 0)
    {
        if (SDL_WasInit(SDL_InitFlags.SDL_INIT_AUDIO) == 0 && !SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
            return null;

        var format = new SDL_AudioSpec { format = SDL_AUDIO_F32, channels = 1, freq = AudioClip.SampleRate };
        var stream = SDL_OpenAudioDeviceStream(device, &format, callback, state);
        if (stream is not null)
            SDL_ResumeAudioStreamDevice(stream);
        return stream;
    }
}
