using System.Globalization;
using System.Text.Json;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The build's fixed settings for the outside services (hosts, keys, tokens, page addresses): a
/// JSON object of sections shipped as content/settings.json. An environment variable named
/// RINGFALL_&lt;SECTION&gt;_&lt;KEY&gt; (upper case) overrides the file, so a machine can carry its own
/// secrets without them ever being committed. Values are never logged: some of them are secrets.
/// </summary>
public sealed class GameSettings
{
    public const string EnvironmentPrefix = "RINGFALL_";

    const long MaxFileBytes = 1024 * 1024;

    readonly Dictionary<string, Dictionary<string, string>> sections;
    readonly Func<string, string?> environment;

    GameSettings(Dictionary<string, Dictionary<string, string>> sections, Func<string, string?> environment)
    {
        this.sections = sections;
        this.environment = environment;
    }

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "settings.json");

    /// <summary>The settings the running loop's game runs with (a service of the loop): the shipped file, read on first use; tests set their own.</summary>
    public static GameSettings Current
    {
        get => ServiceContainer.Current.GetOrAdd(static () => Load(DefaultPath));
        set
        {
            if (value == null) Reset();
            else ServiceContainer.Current.Set(value);
        }
    }

    /// <summary>Forgets the settings in use; the next use reads the shipped file again.</summary>
    public static void Reset() => ServiceContainer.Current.Remove<GameSettings>();

    /// <summary>No file values; the environment still applies unless one is given.</summary>
    public static GameSettings Empty(Func<string, string?>? environment = null) =>
        new(new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal), environment ?? Environment.GetEnvironmentVariable);

    /// <summary>Reads a settings file. A missing or broken file is logged and gives empty settings, never an exception.</summary>
    public static GameSettings Load(string path, Func<string, string?>? environment = null)
    {
        // Only a regular file is read: a pipe in its place is refused, never waited on.
        if (SafeFile.TryRead(path, MaxFileBytes, followLinks: true, out var bytes, out var problem) != SafeReadOutcome.Read)
        {
            Log.Warning($"Settings file {path} could not be read ({problem}); the services run unconfigured.");
            return Empty(environment);
        }
        var json = new System.Text.UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF');
        if (!TryParse(json, environment, out var settings, out var error))
        {
            Log.Error($"Settings file {path} is not usable: {error}; the services run unconfigured.");
            return Empty(environment);
        }
        return settings;
    }

    /// <summary>Parses the settings text: an object of sections, each an object of strings, numbers or booleans.</summary>
    public static bool TryParse(string json, Func<string, string?>? environment, out GameSettings settings, out string error)
    {
        settings = Empty(environment);
        error = "";
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "the top level is not an object of sections";
                return false;
            }
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                if (section.Value.ValueKind != JsonValueKind.Object) continue;
                foreach (var entry in section.Value.EnumerateObject())
                {
                    var text = entry.Value.ValueKind switch
                    {
                        JsonValueKind.String => entry.Value.GetString(),
                        JsonValueKind.Number => entry.Value.GetRawText(),
                        JsonValueKind.True => "true",
                        JsonValueKind.False => "false",
                        _ => null,
                    };
                    if (text != null) settings.Put(section.Name, entry.Name, text);
                }
            }
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>A copy with one value replaced, as if the file held it (tools and tests).</summary>
    public GameSettings With(string section, string key, string value)
    {
        var copy = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        foreach (var (name, entries) in sections) copy[name] = new Dictionary<string, string>(entries, StringComparer.Ordinal);
        var settings = new GameSettings(copy, environment);
        settings.Put(section, key, value);
        return settings;
    }

    public static string EnvironmentName(string section, string key) =>
        EnvironmentPrefix + section.ToUpperInvariant() + "_" + key.ToUpperInvariant();

    public bool Has(string section, string key) => TryGet(section, key, out _);

    public string GetString(string section, string key, string fallback = "") =>
        TryGet(section, key, out var text) ? text : fallback;

    public int GetInt(string section, string key, int fallback) =>
        TryGet(section, key, out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : fallback;

    public float GetFloat(string section, string key, float fallback) =>
        TryGet(section, key, out var text) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)
            ? value
            : fallback;

    public bool GetBool(string section, string key, bool fallback) =>
        TryGet(section, key, out var text) && bool.TryParse(text, out var value) ? value : fallback;

    bool TryGet(string section, string key, out string text)
    {
        var fromEnvironment = environment(EnvironmentName(section, key));
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            text = fromEnvironment;
            return true;
        }
        if (sections.TryGetValue(section, out var entries) && entries.TryGetValue(key, out var fromFile))
        {
            text = fromFile;
            return true;
        }
        text = "";
        return false;
    }

    void Put(string section, string key, string value)
    {
        if (!sections.TryGetValue(section, out var entries)) sections[section] = entries = new Dictionary<string, string>(StringComparer.Ordinal);
        entries[key] = value;
    }
}
