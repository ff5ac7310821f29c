using Concentus;
using Concentus.Enums;
using Varlo.Platform.Audio;

namespace Varlo.Platform.Multiplayer.Voice;

/// <summary>Voice travels as mono Opus, one frame for every 20 ms.</summary>
internal static class VoiceCodec
{
    public const int FrameSamples = AudioClip.SampleRate / 50;

    private const int BitsPerSecond = 24_000;

    // Frames come from other players, so they are decoded by managed code only.
    static VoiceCodec() => OpusCodecFactory.AttemptToUseNativeLibrary = false;

    public static IOpusEncoder NewEncoder()
    {
        var encoder = OpusCodecFactory.CreateEncoder(AudioClip.SampleRate, 1, OpusApplication.OPUS_APPLICATION_VOIP);
        encoder.Bitrate = BitsPerSecond;
        return encoder;
    }

    public static IOpusDecoder NewDecoder() => OpusCodecFactory.CreateDecoder(AudioClip.SampleRate, 1);
}
