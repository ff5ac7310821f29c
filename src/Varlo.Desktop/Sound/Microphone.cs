/*
 * Records through an SDL stream that lives from Start to Stop, while the caller polls TryRead for
 * samples.
 */
using SDL;
using Varlo.Platform.Audio;
using static SDL.SDL3;

namespace Varlo.Desktop.Sound;

internal sealed unsafe class Microphone : IMicrophone
{
    private SDL_AudioStream* stream;

    public bool Start()
    {
        Stop();
        stream = SoundDevices.Open(SDL_AUDIO_DEVICE_DEFAULT_RECORDING);
        return stream is not null;
    }

    public void Stop()
    {
        SDL_DestroyAudioStream(stream);
        stream = null;
    }

    /// <summary>
    /// Fills the whole span or takes nothing: 480 samples need 1920 bytes, and fewer stay queued
    /// for a later call.
    /// </summary>
    public bool TryRead(Span<float> samples)
    {
        var bytes = samples.Length * sizeof(float);
        if (stream is null || SDL_GetAudioStreamAvailable(stream) < bytes)
            return false;

        fixed (float* start = samples)
            return SDL_GetAudioStreamData(stream, (nint)start, bytes) == bytes;
    }
}
