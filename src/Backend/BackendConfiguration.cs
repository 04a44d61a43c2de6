using System.Collections;
using System.Globalization;
using System.Reflection;
using Microsoft.Extensions.Configuration;

namespace Ringfall.Backend;

/// <summary>
/// Where the backend's options come from: backend.json beside the program (its section "backend"),
/// then the environment, whose RINGFALL_BACKEND_&lt;KEY&gt; overrides the file's key of the same name
/// (keys are matched without regard to case). An empty variable counts as unset, so the file's
/// value (or the default) holds; the port 0, "any free port", is written "00" for that reason.
/// </summary>
public static class BackendConfiguration
{
    public const string EnvironmentPrefix = "RINGFALL_BACKEND_";

    public static string DefaultFile => Path.Combine(AppContext.BaseDirectory, "backend.json");

    /// <param name="file">The JSON file, read when it exists; null: none.</param>
    /// <param name="environment">The variables to read (tests give their own); null: the process's.</param>
    /// <param name="overrides">Keys of the "backend" section set last, above both (a command line's options).</param>
    public static IConfigurationRoot Build(string? file, IEnumerable<KeyValuePair<string, string?>>? environment = null,
        IEnumerable<KeyValuePair<string, string?>>? overrides = null)
    {
        var builder = new ConfigurationBuilder();
        if (file != null) builder.AddJsonFile(Path.GetFullPath(file), optional: true, reloadOnChange: false);
        builder.Add(new PrefixedEnvironmentSource(environment));
        if (overrides != null) builder.AddInMemoryCollection(overrides.Select(o => new KeyValuePair<string, string?>(BackendSettings.Section + ":" + o.Key, o.Value)));
        return builder.Build();
    }

    /// <summary>The options as configured, or the settings whose text is not of their type, named without their value.</summary>
    public static BackendSettings Read(IConfiguration configuration, out IReadOnlyList<string> problems)
    {
        var section = configuration.GetSection(BackendSettings.Section);
        problems = TypeProblems(section);
        if (problems.Count > 0) return new BackendSettings();
        return section.Get<BackendSettings>() ?? new BackendSettings();
    }

    /// <summary>
    /// The binder would refuse a value that is not of its setting's type with a message that
    /// quotes the value; this names the setting only, so a secret set in the wrong variable is
    /// never printed. (An empty variable never gets here; an empty number in the file is refused too.)
    /// </summary>
    public static IReadOnlyList<string> TypeProblems(IConfigurationSection section)
    {
        var problems = new List<string>();
        foreach (var property in typeof(BackendSettings).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            var key = property.GetCustomAttribute<ConfigurationKeyNameAttribute>()?.Name;
            if (key == null || property.PropertyType == typeof(string)) continue;
            var text = section[key];
            if (text == null) continue;
            bool fits = property.PropertyType == typeof(double)
                ? double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _)
                : long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole)
                  && (property.PropertyType != typeof(int) || whole is >= int.MinValue and <= int.MaxValue);
            if (!fits) problems.Add($"{key} is not a {(property.PropertyType == typeof(double) ? "number" : "whole number")}");
        }
        return problems;
    }

    /// <summary>The settings as configuration keys of the "backend" section, so options given in code take the same path as a file's.</summary>
    public static IEnumerable<KeyValuePair<string, string?>> AsConfiguration(BackendSettings settings)
    {
        foreach (var property in typeof(BackendSettings).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            var key = property.GetCustomAttribute<ConfigurationKeyNameAttribute>()?.Name;
            if (key == null) continue;
            var text = Convert.ToString(property.GetValue(settings), CultureInfo.InvariantCulture);
            if (property.PropertyType == typeof(double)) text = ((double)property.GetValue(settings)!).ToString("R", CultureInfo.InvariantCulture);
            yield return new(BackendSettings.Section + ":" + key, text);
        }
    }

    /// <summary>RINGFALL_BACKEND_&lt;KEY&gt; as the key "backend:&lt;KEY&gt;"; empty variables are left out.</summary>
    sealed class PrefixedEnvironmentSource(IEnumerable<KeyValuePair<string, string?>>? variables) : IConfigurationSource
    {
        public IConfigurationProvider Build(IConfigurationBuilder builder) => new Provider(variables);

        sealed class Provider(IEnumerable<KeyValuePair<string, string?>>? variables) : ConfigurationProvider
        {
            public override void Load()
            {
                var data = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
                foreach (var (name, value) in variables ?? Process())
                {
                    if (!name.StartsWith(EnvironmentPrefix, StringComparison.Ordinal) || string.IsNullOrEmpty(value) || name.Length == EnvironmentPrefix.Length) continue;
                    var key = name[EnvironmentPrefix.Length..];
                    // The names are upper case, as they always were; RINGFALL_BACKEND_port is no setting.
                    if (!string.Equals(key, key.ToUpperInvariant(), StringComparison.Ordinal)) continue;
                    data[BackendSettings.Section + ":" + key] = value;
                }
                Data = data;
            }

            static IEnumerable<KeyValuePair<string, string?>> Process()
            {
                foreach (DictionaryEntry entry in Environment.GetEnvironmentVariables())
                    yield return new((string)entry.Key, entry.Value as string);
            }
        }
    }
}
