namespace Varlo.Platform.Audio;

/// <summary>
/// Mono samples at <see cref="AudioClip.SampleRate"/>. The device is open only between start and stop.
/// </summary>
public interface IMicrophone
{
    /// <summary>Begins to record afresh, and tells whether there is a device to record from.</summary>
    bool Start();

    void Stop();

    /// <summary>Fills the whole buffer with the oldest unread samples, or takes nothing if there are too few.</summary>
    bool TryRead(Span<float> samples);
}
