namespace Varlo.Platform.Storage;

/// <summary>Where the settings rest between two runs of the app. Every value is an integer or a text.</summary>
public interface ISettingsMedium
{
    IReadOnlyDictionary<string, object> Load();

    /// <summary>Replaces everything stored, all at once. The caller never changes the dictionary afterwards.</summary>
    void Store(IReadOnlyDictionary<string, object> values);
}
