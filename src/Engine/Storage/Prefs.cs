namespace Ringfall.Engine;

/// <summary>
/// The game's door to the settings store: every component reads and writes saved state through
/// here. Forwards to <see cref="Store"/>, the running loop's store (a service of the loop), which is
/// memory-only until the host calls <see cref="Open"/>.
/// </summary>
public static class Prefs
{
    private static SettingsStore CurrentStore => ServiceContainer.Current.GetOrAdd(static () => new SettingsStore());

    public static SettingsStore Store
    {
        get => CurrentStore;
        set => ServiceContainer.Current.Set(value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Saves the current store if it has changes, then switches to the store in this file.</summary>
    public static SettingsStore Open(string path)
    {
        CurrentStore.SaveIfChanged();
        var store = SettingsStore.Open(path);
        Store = store;
        return store;
    }

    /// <summary>Saves pending changes and goes back to an empty memory-only store; for shutdown and tests.</summary>
    public static void Close()
    {
        CurrentStore.SaveIfChanged();
        Store = new SettingsStore();
    }

    public static int GetInt(string key, int defaultValue = 0) => CurrentStore.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => CurrentStore.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => CurrentStore.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => CurrentStore.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => CurrentStore.GetString(key, defaultValue);

    public static void SetString(string key, string value) => CurrentStore.SetString(key, value);

    public static bool HasKey(string key) => CurrentStore.HasKey(key);

    public static void DeleteKey(string key) => CurrentStore.DeleteKey(key);

    public static void DeleteAll() => CurrentStore.DeleteAll();

    /// <summary>Writes the store to disk now; errors are logged, never thrown.</summary>
    public static bool Save() => CurrentStore.Save();
}
