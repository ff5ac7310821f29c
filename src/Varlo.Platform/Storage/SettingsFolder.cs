/*
 * Keeps plain settings in one JSON file and each secret in a file of its own, and merges them into
 * one dictionary on loading. Load notes in storedSecrets what each secret file gave, and Store
 * compares against that to write only the secrets that differ. Settings that cannot be read are
 * moved aside, with a copy of the history, and loading goes on without them.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Varlo.Platform.Storage;

/// <summary>
/// The settings as one flat JSON object in the app's folder, with each secret in a file of its own, named by its key.
/// Load them before the history is opened: unreadable settings make a copy of it.
/// </summary>
public sealed class SettingsFolder(string folder, ILogger log) : ISettingsMedium
{
    public const string SettingsFile = "settings.json";
    public const string HistoryFile = "history.db";

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private readonly string settingsPath = Path.Combine(folder, SettingsFile);
    private readonly Dictionary<string, TokenFile> secretFiles = StoredSettings.SecretKeys.ToDictionary(
        key => key, key => new TokenFile(Path.Combine(folder, key)));
    /// <summary>
    /// Null stands for a secret that is absent or could not be read, so storing no secret over an
    /// unreadable file leaves that file alone.
    /// </summary>
    private readonly Dictionary<string, string?> storedSecrets = [];

    public IReadOnlyDictionary<string, object> Load()
    {
        Directory.CreateDirectory(folder);
        var values = ReadSettings();
        foreach (var key in secretFiles.Keys)
        {
            storedSecrets[key] = ReadSecret(key);
            if (storedSecrets[key] is { } secret)
                values[key] = secret;
        }

        return values;
    }

    public void Store(IReadOnlyDictionary<string, object> values)
    {
        var open = values.Where(setting => !secretFiles.ContainsKey(setting.Key)).ToDictionary();
        try
        {
            AtomicFile.Write(settingsPath, JsonSerializer.SerializeToUtf8Bytes(open, Indented));
            foreach (var key in StoredSettings.SecretKeys)
            {
                var secret = values.GetValueOrDefault(key) as string;
                if (secret != storedSecrets.GetValueOrDefault(key))
                    secretFiles[key].Write(secret);
                // Noted only after the write has succeeded, so a secret whose write failed still
                // differs and is tried again at the next store.
                storedSecrets[key] = secret;
            }
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            log.LogError(failure, "The settings could not be saved");
        }
    }

    private Dictionary<string, object> ReadSettings()
    {
        if (!File.Exists(settingsPath))
            return [];

        try
        {
            using var stream = File.OpenRead(settingsPath);
            var stored = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(stream)
                ?? throw new JsonException();
            // One value of another kind, such as true or 1.5, throws here and makes the whole file
            // count as unreadable.
            return stored.ToDictionary(setting => setting.Key, setting => ValueOf(setting.Value));
        }
        catch (Exception failure) when (failure is JsonException or IOException or UnauthorizedAccessException)
        {
            SetAside();
            return [];
        }
    }

    private static object ValueOf(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString()!,
        JsonValueKind.Number when value.TryGetInt32(out var number) => number,
        _ => throw new JsonException(),
    };

    // Without its settings the app takes itself for newly installed and empties the history.
    private void SetAside()
    {
        // With .unreadable-1 taken, this yields .unreadable-2, so settings that were set aside
        // earlier are kept.
        var suffix = Enumerable.Range(1, int.MaxValue)
            .Select(n => $".unreadable-{n}")
            .First(s => !File.Exists(settingsPath + s));
        var history = Path.Combine(folder, HistoryFile);
        // Commits may still sit in the write-ahead log, so it goes along. The suffix comes before
        // -wal, as in history.db.unreadable-1-wal, because SQLite looks for the log under the
        // database's full name plus -wal.
        foreach (var part in (string[])["", "-wal"])
        {
            if (File.Exists(history + part))
                File.Copy(history + part, history + suffix + part, overwrite: true);
        }

        // Moved last: if a copy fails, the settings are still in place, and the next load picks
        // the same suffix and overwrites the partial copies.
        File.Move(settingsPath, settingsPath + suffix);
        log.LogWarning(
            "The settings were unreadable. They are kept as {File}, beside a copy of the history",
            settingsPath + suffix);
    }

    private string? ReadSecret(string key)
    {
        try
        {
            return secretFiles[key].Read();
        }
        catch (Exception failure) when (failure is CryptographicException or IOException or UnauthorizedAccessException)
        {
            log.LogWarning("The stored {Key} is unreadable: {Reason}", key, failure.Message);
            return null;
        }
    }
}
