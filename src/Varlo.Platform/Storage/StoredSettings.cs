using Varlo.Platform.Loop;

namespace Varlo.Platform.Storage;

/// <summary>
/// Integers and texts by key that outlive the app. Changes reach the medium at the end of the frame in which they
/// were made. A key that holds the other kind of value reads as absent.
/// </summary>
public sealed class StoredSettings(ISettingsMedium medium, GameLoop loop)
{
    /// <summary>The login token, a secret.</summary>
    public const string TokenKey = "token";

    /// <summary>The tokens of logouts that the server has yet to hear of, each of which still opens the account.</summary>
    public const string PendingLogoutsKey = "PendingLogouts";

    /// <summary>
    /// The secrets among the settings, which a medium must keep apart from the rest, and write in this order: a logout
    /// is kept before the login is forgotten, so that a failure between the two cannot lose it.
    /// </summary>
    public static IReadOnlyList<string> SecretKeys { get; } = [PendingLogoutsKey, TokenKey];

    private readonly Dictionary<string, object> values = new(medium.Load());
    private bool changed;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) => values.GetValueOrDefault(key) as int? ?? fallback;

    /// <summary>Reads a switch, which is stored as an integer: anything but 0 is on.</summary>
    public bool GetBool(string key, bool fallback = false) => GetInt(key, fallback ? 1 : 0) != 0;

    public string GetString(string key, string fallback = "") => values.GetValueOrDefault(key) as string ?? fallback;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetBool(string key, bool value) => Set(key, value ? 1 : 0);

    public void SetString(string key, string value) => Set(key, value);

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
            SaveSoon();
    }

    /// <summary>Hands any changes to the medium now.</summary>
    public void Save()
    {
        if (!changed)
            return;
        changed = false;
        medium.Store(new Dictionary<string, object>(values));
    }

    private void Set(string key, object value)
    {
        if (value.Equals(values.GetValueOrDefault(key)))
            return;
        values[key] = value;
        SaveSoon();
    }

    private void SaveSoon()
    {
        if (!changed)
            loop.AtEndOfFrame(Save);
        changed = true;
    }
}
