namespace Varlo.Platform.Storage;

/// <summary>
/// Stores on a worker thread, so that a slow disk never costs a frame. Disposing waits for the last write.
/// </summary>
public sealed class BackgroundSettings(ISettingsMedium medium) : ISettingsMedium, IDisposable
{
    private IReadOnlyDictionary<string, object>? newest;
    private Task writing = Task.CompletedTask;

    public IReadOnlyDictionary<string, object> Load() => medium.Load();

    public void Store(IReadOnlyDictionary<string, object> values)
    {
        if (Interlocked.Exchange(ref newest, values) is null)
            writing = writing.ContinueWith(_ => StoreNewest(), TaskScheduler.Default);
    }

    public void Dispose() => writing.Wait();

    private void StoreNewest() => medium.Store(Interlocked.Exchange(ref newest, null)!);
}
