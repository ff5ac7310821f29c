namespace Varlo.Platform.Storage;

/// <summary>Settings that last as long as this object, which may serve one app after another.</summary>
public sealed class MemorySettings : ISettingsMedium
{
    private IReadOnlyDictionary<string, object> stored = new Dictionary<string, object>();

    public IReadOnlyDictionary<string, object> Load() => stored;

    public void Store(IReadOnlyDictionary<string, object> values) => stored = values;
}
