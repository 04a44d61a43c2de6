namespace Ringfall.Engine;

/// <summary>
/// The persistent key-value store of integers, floats and strings. Values live in memory and reach
/// the file on <see cref="Save"/>; a save replaces the file in one rename, so the file on disk is
/// always either the previous save or the new one, never a mix. Used from the main thread only.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    /// <summary>A settings file larger than this is not the game's.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    private readonly Dictionary<string, SettingValue> values = new(StringComparer.Ordinal);
    private bool saveBlocked;

    /// <summary>A store that lives in memory only; <see cref="Save"/> has nothing to write.</summary>
    public SettingsStore()
    {
    }

    private SettingsStore(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
    }

    /// <summary>The file this store saves to, or null for a memory-only store.</summary>
    public string? Path { get; }

    /// <summary>True while there are changes that no save has written yet.</summary>
    public bool HasUnsavedChanges { get; private set; }

    /// <summary>Counts the changes made to the values; tells a later look whether anything changed since.</summary>
    public long Changes { get; private set; }

    private void MarkChanged()
    {
        HasUnsavedChanges = true;
        Changes++;
    }

    public int Count => values.Count;

    public IEnumerable<string> Keys => values.Keys;

    /// <summary>
    /// Opens the store kept in this file. A missing file gives an empty store. A file that cannot
    /// be read as a store is renamed aside (never deleted) with a warning, and the store starts empty.
    /// </summary>
    public static SettingsStore Open(string path)
    {
        var store = new SettingsStore(path);
        store.Load();
        return store;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        key != null && values.TryGetValue(key, out var v) && v.Type == SettingType.Int ? v.IntValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        key != null && values.TryGetValue(key, out var v) && v.Type == SettingType.Float ? v.FloatValue : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        key != null && values.TryGetValue(key, out var v) && v.Type == SettingType.String ? v.StringValue! : defaultValue;

    public bool TryGet(string key, out SettingValue value)
    {
        value = default;
        return key != null && values.TryGetValue(key, out value);
    }

    public bool HasKey(string key) => key != null && values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, SettingValue.FromInt(value));

    public void SetFloat(string key, float value) => Set(key, SettingValue.FromFloat(value));

    public void SetString(string key, string value) => Set(key, SettingValue.FromString(value ?? string.Empty));

    public void DeleteKey(string key)
    {
        if (key != null && values.Remove(key))
        {
            MarkChanged();
        }
    }

    public void DeleteAll()
    {
        if (values.Count > 0)
        {
            values.Clear();
            MarkChanged();
        }
    }

    /// <summary>
    /// Writes all values to the file. Returns false (after logging an error) when the file could not
    /// be written; the values stay in memory and a later save tries again.
    /// </summary>
    public bool Save()
    {
        if (Path == null)
        {
            HasUnsavedChanges = false;
            return true;
        }
        if (saveBlocked)
        {
            Log.Error($"Settings not saved to {Path}: the existing file could not be set aside, so it is left untouched");
            return false;
        }
        var temporary = Path + ".tmp";
        try
        {
            var bytes = SettingsFile.Serialize(values);
            var folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            // A fresh scratch file every time: whatever sits at its name (a link planted there
            // included) is removed, never written through.
            bool removedLink;
            using (var stream = SafeFile.CreateFresh(temporary, out removedLink))
            {
                stream.Write(bytes);
                // Without this a power cut after the rename can leave a renamed but empty file.
                stream.Flush(flushToDisk: true);
            }
            if (removedLink)
            {
                Log.Warning($"Settings: {temporary} was a symbolic link; it was removed, not written through");
            }
            File.Move(temporary, Path, overwrite: true);
            // The rename lives in the folder: until the folder is on disk too, a power cut can bring the old file back.
            SafeFile.SyncFolder(folder ?? ".");
            HasUnsavedChanges = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException
                                      or NotSupportedException or System.Security.SecurityException)
        {
            Log.Error($"Settings could not be saved to {Path}: {e.Message}");
            TryDelete(temporary);
            return false;
        }
    }

    /// <summary>Saves when something changed since the last save.</summary>
    public bool SaveIfChanged() => !HasUnsavedChanges || Save();

    /// <summary>Writes pending changes; the store stays usable in memory afterwards.</summary>
    public void Dispose() => SaveIfChanged();

    private void Set(string key, SettingValue value)
    {
        if (key == null)
        {
            Log.Error("Settings: a value was written without a key and was dropped");
            return;
        }
        values[key] = value;
        MarkChanged();
    }

    private void Load()
    {
        var path = Path!;
        // A link to the settings is read (and later replaced by the save's rename, its target left
        // alone); a pipe or a device in its place is never waited on.
        switch (SafeFile.TryRead(path, MaxFileBytes, followLinks: true, out var bytes, out var readProblem))
        {
            case SafeReadOutcome.Missing:
                return;
            case SafeReadOutcome.Refused or SafeReadOutcome.Failed:
                SetAside(path, $"the file could not be read ({readProblem})");
                return;
        }
        if (!SettingsFile.TryParse(bytes, out var loaded, out var problem))
        {
            SetAside(path, problem);
            return;
        }
        foreach (var (key, value) in loaded)
        {
            values[key] = value;
        }
    }

    private void SetAside(string path, string problem)
    {
        if (new DirectoryInfo(path) is { Exists: true, LinkTarget: null })
        {
            // Someone's own folder is left where it is; saving would need its place.
            saveBlocked = true;
            Log.Error($"Settings file {path} was unusable: {problem}. A folder stands in its place and is left alone, so these settings will not be saved.");
            return;
        }
        var aside = AsidePath(path);
        try
        {
            // A link (to a folder too) or a pipe is renamed itself, never followed.
            SafeFile.MoveAside(path, aside);
            Log.Warning($"Settings file {path} was unusable: {problem}. It was kept as {aside} and the settings start empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Saving over a file we could not move would destroy whatever it still holds.
            saveBlocked = true;
            Log.Error($"Settings file {path} was unusable: {problem}. It could not be set aside ({e.Message}), so these settings will not be saved.");
        }
    }

    private static string AsidePath(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var candidate = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(candidate) || Directory.Exists(candidate); n++)
        {
            candidate = $"{path}.corrupt-{stamp}-{n}";
        }
        return candidate;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
