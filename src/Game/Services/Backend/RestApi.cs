using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The client of the maker's backend: downloads the remote configuration at start-up and sends a
/// scrambled event report at each level end, after each rewarded video and for the wallet's
/// device-integrity reports. One per run, kept across scene loads.
/// </summary>
public sealed partial class RestApi : Component
{
    /// <summary>Report codes of the wallet's one-time device-integrity reports.</summary>
    public const string RootedReportCode = "-4";
    public const string EmulatorReportCode = "-5";

    /// <summary>Store flags: the matching integrity report has been sent on this installation.</summary>
    public const string RootedReportSentKey = "integrityReportRooted";
    public const string EmulatorReportSentKey = "integrityReportEmulator";

    [ThreadStatic] public static RestApi? instance;

    public string apiUrl = "";
    public float adbreak;
    public float Emulator;
    public DateTime utcNow;
    public TimeZoneInfo TimeZone = TimeZoneInfo.Utc;
    public string keyWord = "";

    BackendOptions options = BackendOptions.From(GameSettings.Empty(static _ => null));

    protected override void Awake()
    {
        if (!CurrentLoop.KeepFirst(ref instance, this)) return;
        GameObject.DontDestroyOnLoad(GameObject);
        options = BackendOptions.From(GameSettings.Current);
        keyWord = options.ScrambleKey;
        apiUrl = options.ConfigUrl;
        // No backend named is an ordinary build, not a fault: one line says so. A backend named but
        // unusable (no key, plain HTTP elsewhere) is a mistake worth a warning.
        if (!options.IsConfigured) Log.Info("Event reports are off: " + options.ReportProblem);
        else if (options.ReportProblem.Length > 0) Log.Warning("Event reports are off: " + options.ReportProblem);
    }

    protected override void Start()
    {
        if (instance != this) return;
        StartRoutine(GetConfigData(apiUrl));
        Setgps_adid();
        utcNow = DateTime.UtcNow;
        TimeZone = FindZone(utcNow.Kind.ToString());
        checkIfDeviceIsRooted();
    }

    /// <summary>Starts one event report: no code for a level end, "-3" after a rewarded video, or any other code.</summary>
    public void Request(string? lvl = null)
    {
        Log.Info("REQUEST : atildi" + lvl);
        if (string.IsNullOrEmpty(lvl))
        {
            StartRoutine(Serverpush(Prefs.GetInt(SavedKeys.level, 0).ToString(System.Globalization.CultureInfo.InvariantCulture)));
            Log.Info("REQUEST : atildi_1");
        }
        else if (lvl == "-3")
        {
            StartRoutine(Serverpush("-3"));
            Log.Info("REQUEST : atildi_2");
        }
        else
        {
            StartRoutine(Serverpush(lvl));
            Log.Info("REQUEST : atildi_3");
        }
    }

    /// <summary>XOR of each UTF-16 unit with the key's unit at the same position modulo its length; its own inverse.</summary>
    public string EncryptAndDecrypt(string data) => Scramble(data, keyWord);

    public static string Scramble(string data, string key)
    {
        if (string.IsNullOrEmpty(data) || string.IsNullOrEmpty(key)) return data ?? "";
        return string.Create(data.Length, (data, key), static (output, state) =>
        {
            for (int i = 0; i < output.Length; i++) output[i] = (char)(state.data[i] ^ state.key[i % state.key.Length]);
        });
    }

    public static bool IsEmulator() => DeviceChecks.IsEmulator();

    public void checkIfDeviceIsRooted()
    {
        if (IsEmulator())
        {
            Log.Info("Device is rooted");
            Emulator = 1;
        }
        else
        {
            Emulator = 0;
        }
    }

    public static void Setgps_adid()
    {
        try
        {
            // The attribution service calls back whenever it has the advertising identifier.
            SdkServices.Attribution.RequestAdvertisingId(static id => Prefs.SetString(SavedKeys.gps_adid, id ?? ""));
        }
        catch (Exception e)
        {
            Log.Error($"Advertising identifier request failed: {e.Message}");
        }
    }

    /// <summary>The wallet's reports: each flagged check is reported once per installation.</summary>
    public void SendDeviceIntegrityReports()
    {
        Once(RootedReportSentKey, DeviceChecks.Integrity().IsRooted, RootedReportCode);
        Once(EmulatorReportSentKey, Emulator == 1, EmulatorReportCode);
    }

    void Once(string sentKey, bool flagged, string code)
    {
        if (!flagged || Prefs.GetInt(sentKey, 0) == 1) return;
        // Marked before sending: "at most once" holds even if this report is lost on the way. A game
        // that cannot send reports at all (no key or token) leaves it unmarked for one that can.
        if (options.ReportProblem.Length == 0) Prefs.SetInt(sentKey, 1);
        Request(code);
    }

    static TimeZoneInfo FindZone(string id)
    {
        try
        {
            return TimeZoneInfo.FindSystemTimeZoneById(id);
        }
        catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException or System.Security.SecurityException)
        {
            return TimeZoneInfo.Utc;
        }
    }
}
