using System.Globalization;
using System.Net;
using System.Text.Json;

namespace Ringfall.Backend;

/// <summary>
/// The server's settings: the "backend" section of backend.json, each overridable by an
/// environment variable RINGFALL_BACKEND_&lt;KEY&gt; (upper case), the same names the game reads, so
/// one pair of variables configures both. Values are never logged: the key and token are secrets.
/// </summary>
public sealed record BackendSettings
{
    public const string EnvironmentPrefix = "RINGFALL_BACKEND_";

    public string Bind { get; init; } = "127.0.0.1";
    public int Port { get; init; } = 5080;
    public string AppIdentifier { get; init; } = "com.ringfall.game";
    public double AdBreak { get; init; } = 90;
    public int AgeMin { get; init; } = 100;
    /// <summary>Exclusive.</summary>
    public int AgeMax { get; init; } = 999;
    public string DatabasePath { get; init; } = "";
    public string ScrambleKey { get; init; } = "";
    public string ClientToken { get; init; } = "";
    /// <summary>The maker's page token (at least <see cref="MinOperatorToken"/> characters); empty: no page.</summary>
    public string OperatorToken { get; init; } = "";
    /// <summary>Requests a minute from one client address before it is answered 429; 0: no limit.</summary>
    public int RateLimitPerMinute { get; init; } = 600;
    /// <summary>A report identical to one the same device sent this many seconds ago is not stored again; 0: off.</summary>
    public int DuplicateWindowSeconds { get; init; } = 600;
    /// <summary>Below this much free space on the database's disk new reports are refused with 507 (SQLite only).</summary>
    public long MinFreeDiskMegabytes { get; init; } = 256;
    /// <summary>Addresses of reverse proxies whose X-Forwarded-For names the client (comma separated); empty: none.</summary>
    public string TrustedProxies { get; init; } = "";

    public const int MinScrambleKey = 30;
    public const int MinClientToken = 32;
    public const int MinOperatorToken = 32;

    /// <summary>Where reports go when no database is set: the user's data folder, not the working folder.</summary>
    public static string DefaultDatabasePath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(root)) root = Path.GetTempPath();
        return Path.Combine(root, "RingfallBackend", "reports.db");
    }

    /// <summary>The SQLite file, when the database setting is a path (or empty); for PostgreSQL, "".</summary>
    public string ResolvedDatabasePath => Database.Kind == DatabaseKind.Sqlite ? Database.SqlitePath : "";

    /// <summary>Which engine the "database" setting chooses, and how to reach it.</summary>
    public DatabaseTarget Database => DatabaseTarget.Parse(DatabasePath, DefaultDatabasePath);

    public static BackendSettings Load(string? path, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var file = new Dictionary<string, string>(StringComparer.Ordinal);
        if (path != null && File.Exists(path))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("backend", out var section) && section.ValueKind == JsonValueKind.Object)
                foreach (var entry in section.EnumerateObject())
                    file[entry.Name] = entry.Value.ValueKind == JsonValueKind.String ? entry.Value.GetString() ?? "" : entry.Value.GetRawText();
        }
        string Get(string key, string fallback)
        {
            var fromEnvironment = environment(EnvironmentPrefix + key.ToUpperInvariant());
            if (!string.IsNullOrEmpty(fromEnvironment)) return fromEnvironment;
            return file.TryGetValue(key, out var value) ? value : fallback;
        }
        var defaults = new BackendSettings();
        return new BackendSettings
        {
            Bind = Get("bind", defaults.Bind),
            Port = Int(Get("port", ""), defaults.Port),
            AppIdentifier = Get("app_identifier", defaults.AppIdentifier),
            AdBreak = double.TryParse(Get("adbreak", ""), NumberStyles.Float, CultureInfo.InvariantCulture, out var adbreak) ? adbreak : defaults.AdBreak,
            AgeMin = Int(Get("age_min", ""), defaults.AgeMin),
            AgeMax = Int(Get("age_max", ""), defaults.AgeMax),
            DatabasePath = Get("database", ""),
            ScrambleKey = Get("scramble_key", ""),
            ClientToken = Get("client_token", ""),
            OperatorToken = Get("operator_token", ""),
            RateLimitPerMinute = Int(Get("rate_limit_per_minute", ""), defaults.RateLimitPerMinute),
            DuplicateWindowSeconds = Int(Get("duplicate_window_s", ""), defaults.DuplicateWindowSeconds),
            MinFreeDiskMegabytes = long.TryParse(Get("min_free_disk_mb", ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var floor) ? floor : defaults.MinFreeDiskMegabytes,
            TrustedProxies = Get("trusted_proxies", ""),
        };
    }

    /// <summary>What is wrong with these settings, naming the setting and never its value.</summary>
    public IReadOnlyList<string> Problems()
    {
        var problems = new List<string>();
        if (!IPAddress.TryParse(Bind, out _)) problems.Add("bind is not an IP address");
        if (Port is < 0 or > 65535) problems.Add("port is not 0..65535");
        if (AppIdentifier.Length == 0) problems.Add("app_identifier is empty");
        if (!double.IsFinite(AdBreak) || AdBreak <= 0) problems.Add("adbreak is not a positive number of seconds");
        if (AgeMin < 0 || AgeMax <= AgeMin) problems.Add("age_min..age_max is an empty range");
        if (ScrambleKey.Length == 0 || !ScrambleKey.All(c => c is >= ' ' and <= '~'))
            problems.Add($"scramble_key is missing or not printable ASCII (set {EnvironmentPrefix}SCRAMBLE_KEY)");
        else if (ScrambleKey.Length < MinScrambleKey)
            problems.Add($"scramble_key is shorter than {MinScrambleKey} characters (set {EnvironmentPrefix}SCRAMBLE_KEY)");
        if (ClientToken.Length == 0 || !ClientToken.All(char.IsAsciiLetterOrDigit))
            problems.Add($"client_token is missing or not letters and digits (set {EnvironmentPrefix}CLIENT_TOKEN)");
        else if (ClientToken.Length < MinClientToken)
            problems.Add($"client_token is shorter than {MinClientToken} characters (set {EnvironmentPrefix}CLIENT_TOKEN)");
        if (OperatorToken.Length > 0 && (OperatorToken.Length < MinOperatorToken || !OperatorToken.All(c => c is > ' ' and <= '~')))
            problems.Add($"operator_token is shorter than {MinOperatorToken} characters or not printable ASCII without spaces (set {EnvironmentPrefix}OPERATOR_TOKEN)");
        if (RateLimitPerMinute < 0) problems.Add("rate_limit_per_minute is negative");
        if (DuplicateWindowSeconds < 0) problems.Add("duplicate_window_s is negative");
        if (MinFreeDiskMegabytes < 0) problems.Add("min_free_disk_mb is negative");
        if (TrustedProxyAddresses() == null) problems.Add("trusted_proxies is not a comma-separated list of IP addresses");
        if (!Database.Usable) problems.Add("database is neither a file path nor a usable connection string");
        return problems;
    }

    /// <summary>The trusted proxies' addresses, or null when the setting does not parse.</summary>
    public IReadOnlyList<IPAddress>? TrustedProxyAddresses()
    {
        var list = new List<IPAddress>();
        foreach (var part in TrustedProxies.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!IPAddress.TryParse(part, out var address)) return null;
            list.Add(address);
        }
        return list;
    }

    public bool IsLoopback => IPAddress.TryParse(Bind, out var address) && IPAddress.IsLoopback(address);

    // The record's own text would print the key and token.
    public override string ToString() => $"BackendSettings {{ Bind = {Bind}, Port = {Port}, AppIdentifier = {AppIdentifier}, Database = {Database.Describe()} }}";

    static int Int(string text, int fallback) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : fallback;
}
