/*
 * Opens the playback device with Feed as its callback; the mixer reaches that static method
 * through a GCHandle passed as the callback's state.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using Varlo.Platform.Audio;
using static SDL.SDL3;

namespace Varlo.Desktop.Sound;

/// <summary>Plays what the mixer mixes, on the sound system's own thread.</summary>
internal sealed unsafe class Speaker(Mixer mixer) : IDisposable
{
    private const int SamplesPerPiece = 512;

    private GCHandle<Mixer> handle = new(mixer);
    private SDL_AudioStream* stream;

    public bool TryOpen()
    {
        stream = SoundDevices.Open(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &Feed, GCHandle<Mixer>.ToIntPtr(handle));
        return stream is not null;
    }

    public void Dispose()
    {
        // Destroying the stream ends the callbacks, so it comes before freeing the handle they
        // use.
        SDL_DestroyAudioStream(stream);
        handle.Dispose();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Feed(nint mixer, SDL_AudioStream* stream, int wantedBytes, int totalBytes)
    {
        var piece = stackalloc float[SamplesPerPiece];
        // Rounds up to whole pieces: 3000 wanted bytes take two pieces of 2048, and the extra 1096
        // wait in the stream.
        for (; wantedBytes > 0; wantedBytes -= SamplesPerPiece * sizeof(float))
        {
            GCHandle<Mixer>.FromIntPtr(mixer).Target.Mix(new Span<float>(piece, SamplesPerPiece));
            SDL_PutAudioStreamData(stream, (nint)piece, SamplesPerPiece * sizeof(float));
        }
    }
}
