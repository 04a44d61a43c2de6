namespace Ringfall.Engine;

/// <summary>
/// The game's door to the settings store: every component reads and writes saved state through
/// here. Forwards to <see cref="Store"/>, which is memory-only until the host calls <see cref="Open"/>.
/// </summary>
public static class Prefs
{
    private static SettingsStore _store = new();

    public static SettingsStore Store
    {
        get => _store;
        set => _store = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Saves the current store if it has changes, then switches to the store in this file.</summary>
    public static SettingsStore Open(string path)
    {
        _store.SaveIfChanged();
        _store = SettingsStore.Open(path);
        return _store;
    }

    /// <summary>Saves pending changes and goes back to an empty memory-only store; for shutdown and tests.</summary>
    public static void Close()
    {
        _store.SaveIfChanged();
        _store = new SettingsStore();
    }

    public static int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => _store.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => _store.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => _store.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => _store.SetString(key, value);

    public static bool HasKey(string key) => _store.HasKey(key);

    public static void DeleteKey(string key) => _store.DeleteKey(key);

    public static void DeleteAll() => _store.DeleteAll();

    /// <summary>Writes the store to disk now; errors are logged, never thrown.</summary>
    public static bool Save() => _store.Save();
}
