using Concentus;
using Varlo.Platform.Audio;

namespace Varlo.Platform.Multiplayer.Voice;

/// <summary>One other player's voice. The stream that it feeds evens out the frames' arrival.</summary>
internal sealed class VoiceSpeaker(VoiceStream stream) : IDisposable
{
    private readonly IOpusDecoder decoder = VoiceCodec.NewDecoder();
    private readonly float[] samples = new float[VoiceCodec.FrameSamples];

    public void Play(byte[] frame)
    {
        try
        {
            stream.Write(samples.AsSpan(0, decoder.Decode(frame, samples, samples.Length)));
        }
        catch (Exception failure) when (failure is OpusException or ArgumentException or IndexOutOfRangeException)
        {
            // A frame that is no Opus costs 20 ms of one voice, and no more.
            decoder.ResetState();
        }
    }

    public void Dispose()
    {
        stream.Dispose();
        decoder.Dispose();
    }
}
