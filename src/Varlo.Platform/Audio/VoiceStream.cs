namespace Varlo.Platform.Audio;

/// <summary>Sound that arrives piece by piece and is played as it comes, until the stream is disposed.</summary>
public sealed class VoiceStream : IDisposable
{
    // Enough is gathered before playing to bridge uneven arrival; beyond the limit the oldest goes, so talk never lags.
    private const int Cushion = AudioClip.SampleRate * 60 / 1000;
    private const int Limit = AudioClip.SampleRate * 400 / 1000;

    private readonly Queue<float> waiting = new();
    private bool flowing;

    internal VoiceStream()
    {
    }

    internal bool IsClosed { get; private set; }

    public void Write(ReadOnlySpan<float> samples)
    {
        lock (waiting)
        {
            foreach (var sample in samples)
                waiting.Enqueue(sample);
            while (waiting.Count > Limit)
                waiting.Dequeue();
        }
    }

    public void Dispose() => IsClosed = true;

    internal void AddTo(Span<float> output)
    {
        lock (waiting)
        {
            flowing |= waiting.Count >= Cushion;
            for (var i = 0; flowing && i < output.Length; i++)
            {
                flowing = waiting.TryDequeue(out var sample);
                output[i] += sample;
            }
        }
    }
}
