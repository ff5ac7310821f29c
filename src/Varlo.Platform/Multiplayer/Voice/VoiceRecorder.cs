/*
 * Reads the microphone on each loop frame and sends its samples on as Opus frames until disposed.
 */
using Concentus;
using Varlo.Platform.Audio;
using Varlo.Platform.Loop;
using Varlo.Rooms;

namespace Varlo.Platform.Multiplayer.Voice;

/// <summary>Turns a running microphone into frames, and closes it when disposed.</summary>
internal sealed class VoiceRecorder : IDisposable
{
    private readonly IOpusEncoder encoder = VoiceCodec.NewEncoder();
    private readonly float[] samples = new float[VoiceCodec.FrameSamples];
    private readonly byte[] frame = new byte[Limits.VoiceFrameBytes];
    private readonly IMicrophone microphone;
    private readonly IDisposable recording;

    public VoiceRecorder(GameLoop loop, IMicrophone microphone, Action<byte[]> send)
    {
        this.microphone = microphone;
        recording = loop.EachFrame(() =>
        {
            // A slow loop frame can leave several blocks waiting, so this drains them. The slice
            // is a new array, which leaves the shared buffer free for reuse.
            while (microphone.TryRead(samples))
                send(frame[..encoder.Encode(samples, samples.Length, frame, frame.Length)]);
        });
    }

    public void Dispose()
    {
        // Ends the loop callback first, so that it can't use a disposed encoder.
        recording.Dispose();
        microphone.Stop();
        encoder.Dispose();
    }
}
