using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The backend client's settings ("backend" section), checked once. A host is used only over HTTPS,
/// or over plain HTTP to this machine's own loopback address (the local backend). Reports need a
/// scrambling key of at least 30 printable ASCII characters and a client token of at least 32
/// letters and digits; without them the game plays on and sends no reports. An empty host means no
/// backend at all: the game neither asks for its configuration nor sends reports, and says so once.
/// </summary>
public sealed class BackendOptions
{
    public const string Section = "backend";
    public const string ConfigPath = "/_a/g/confs/";
    public const string ReportPath = "/_a/g/all/";

    /// <summary>Shorter secrets are refused: the key repeats every 30 units and the token is 32 characters.</summary>
    public const int MinScrambleKeyLength = 30;
    public const int MinClientTokenLength = 32;

    BackendOptions(bool configured, string host, string hostProblem, string key, string token, int ageMin, int ageMax, string reportProblem)
    {
        IsConfigured = configured;
        Host = host;
        HostProblem = hostProblem;
        ScrambleKey = key;
        ClientToken = token;
        AgeMin = ageMin;
        AgeMax = ageMax;
        ReportProblem = reportProblem;
    }

    /// <summary>A host is set, usable or not; false when the build or the machine names no backend.</summary>
    public bool IsConfigured { get; }

    /// <summary>The host without a trailing slash, or empty when it is not usable.</summary>
    public string Host { get; }

    /// <summary>Why the host is not used; empty when it is.</summary>
    public string HostProblem { get; }

    public string ScrambleKey { get; }

    public string ClientToken { get; }

    public int AgeMin { get; }

    /// <summary>Exclusive.</summary>
    public int AgeMax { get; }

    /// <summary>Why reports cannot be sent; empty when they can. Never holds a setting's value.</summary>
    public string ReportProblem { get; }

    public string ConfigUrl => Host.Length == 0 ? "" : Host + ConfigPath + Uri.EscapeDataString(AppInfo.Identifier) + ".php";

    public string ReportUrl => Host.Length == 0 ? "" : Host + ReportPath;

    public static BackendOptions From(GameSettings settings)
    {
        var hostText = settings.GetString(Section, "host").Trim();
        var host = CheckHost(hostText, out var hostProblem);
        var key = settings.GetString(Section, "scramble_key");
        var token = settings.GetString(Section, "client_token");
        int ageMin = settings.GetInt(Section, "age_min", 100);
        int ageMax = settings.GetInt(Section, "age_max", 999);
        var reportProblem = hostProblem;
        if (reportProblem.Length == 0)
        {
            var keySetting = $"backend.scramble_key or {GameSettings.EnvironmentName(Section, "scramble_key")}";
            var tokenSetting = $"backend.client_token or {GameSettings.EnvironmentName(Section, "client_token")}";
            // Each message names the setting; none ever holds the value or a part of it.
            if (key.Length == 0 || !key.All(c => c is >= ' ' and <= '~'))
                reportProblem = $"no usable scrambling key (set {keySetting}: printable ASCII)";
            else if (key.Length < MinScrambleKeyLength)
                reportProblem = $"the scrambling key is refused: {keySetting} must be at least {MinScrambleKeyLength} characters long";
            else if (token.Length == 0 || !token.All(char.IsAsciiLetterOrDigit))
                reportProblem = $"no usable client token (set {tokenSetting}: letters and digits)";
            else if (token.Length < MinClientTokenLength)
                reportProblem = $"the client token is refused: {tokenSetting} must be at least {MinClientTokenLength} characters long";
            else if (ageMin < 0 || ageMax <= ageMin)
                reportProblem = "the age range backend.age_min..age_max is empty";
        }
        return new BackendOptions(hostText.Length > 0, host, hostProblem, key, token, ageMin, ageMax, reportProblem);
    }

    static string CheckHost(string text, out string problem)
    {
        problem = "";
        if (text.Length == 0)
        {
            problem = $"no backend is configured (backend.host or {GameSettings.EnvironmentName(Section, "host")} is empty)";
            return "";
        }
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
        {
            problem = $"the backend host \"{text}\" is not a plain web address";
            return "";
        }
        bool secure = uri.Scheme == Uri.UriSchemeHttps;
        bool local = uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback;
        if (!secure && !local)
        {
            problem = $"the backend host \"{text}\" is not HTTPS (plain HTTP is only used on this machine's loopback address)";
            return "";
        }
        return uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
    }
}
