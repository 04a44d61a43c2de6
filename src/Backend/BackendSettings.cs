using System.Net;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Options;

namespace Ringfall.Backend;

/// <summary>
/// The server's options, bound from the configuration section "backend" (backend.json beside the
/// program, then each key's environment variable RINGFALL_BACKEND_&lt;KEY&gt;, upper case: the same
/// names the game reads, so one pair of variables configures both; see <see cref="BackendConfiguration"/>).
/// Values are never logged: the key and token are secrets.
/// </summary>
public sealed record BackendSettings
{
    public const string Section = "backend";
    public const string EnvironmentPrefix = BackendConfiguration.EnvironmentPrefix;

    [ConfigurationKeyName("bind")]
    public string Bind { get; init; } = "127.0.0.1";
    [ConfigurationKeyName("port")]
    public int Port { get; init; } = 5080;
    [ConfigurationKeyName("app_identifier")]
    public string AppIdentifier { get; init; } = "com.ringfall.game";
    [ConfigurationKeyName("adbreak")]
    public double AdBreak { get; init; } = 90;
    [ConfigurationKeyName("age_min")]
    public int AgeMin { get; init; } = 100;
    /// <summary>Exclusive.</summary>
    [ConfigurationKeyName("age_max")]
    public int AgeMax { get; init; } = 999;
    [ConfigurationKeyName("database")]
    public string DatabasePath { get; init; } = "";
    [ConfigurationKeyName("scramble_key")]
    public string ScrambleKey { get; init; } = "";
    [ConfigurationKeyName("client_token")]
    public string ClientToken { get; init; } = "";
    /// <summary>The maker's page token (at least <see cref="MinOperatorToken"/> characters); empty: no page.</summary>
    [ConfigurationKeyName("operator_token")]
    public string OperatorToken { get; init; } = "";
    /// <summary>Requests a minute from one client address before it is answered 429; 0: no limit.</summary>
    [ConfigurationKeyName("rate_limit_per_minute")]
    public int RateLimitPerMinute { get; init; } = 600;
    /// <summary>A report identical to one the same device sent this many seconds ago is not stored again; 0: off.</summary>
    [ConfigurationKeyName("duplicate_window_s")]
    public int DuplicateWindowSeconds { get; init; } = 600;
    /// <summary>Below this much free space on the database's disk new reports are refused with 507 (SQLite only).</summary>
    [ConfigurationKeyName("min_free_disk_mb")]
    public long MinFreeDiskMegabytes { get; init; } = 256;
    /// <summary>Addresses of reverse proxies whose X-Forwarded-For names the client (comma separated); empty: none.</summary>
    [ConfigurationKeyName("trusted_proxies")]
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

}

/// <summary>Runs <see cref="BackendSettings.Problems"/> when the options are first asked for, and at start.</summary>
public sealed class BackendSettingsValidator : IValidateOptions<BackendSettings>
{
    public ValidateOptionsResult Validate(string? name, BackendSettings options)
    {
        var problems = options.Problems();
        return problems.Count == 0 ? ValidateOptionsResult.Success : ValidateOptionsResult.Fail(problems);
    }
}
