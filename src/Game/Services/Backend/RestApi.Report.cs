using System.Globalization;
using System.Text;
using Ringfall.Engine;

namespace Ringfall.Game;

public sealed partial class RestApi
{
    public const string TokenHeader = "CF-RAY-EXT-HKN";
    public const string AgeHeader = "CF-RAY-EXT-AGE";
    public const string FormField = "dat";

    /// <summary>
    /// A report or the configuration that has not come back by then is lost: shorter than a level
    /// takes, so a backend that hangs never holds more than a report or two at a time.
    /// </summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Builds, scrambles and posts one report; no retry, nothing kept about the outcome.</summary>
    public IEnumerator<Wait> Serverpush(string rewardDepth)
    {
        Log.Info("SERVERPUSH");
        var report = Fill();
        var code = rewardDepth == "0" ? "1" : rewardDepth ?? "";
        report.rewardDepth = code;
        report.data = code;
        // Without a backend the report has nowhere to go: dropped quietly, as the start announced.
        if (!options.IsConfigured) yield break;
        if (options.ReportProblem.Length > 0)
        {
            // Never sent in the clear or without the token: the report is dropped like a failed one.
            Log.Error("Web Request Hatası: " + options.ReportProblem);
            yield break;
        }
        var scrambled = EncryptAndDecrypt(report.ToJson());
        var dat = Convert.ToBase64String(Encoding.UTF8.GetBytes(scrambled));
        var request = WebRequest.PostForm(options.ReportUrl, new Dictionary<string, string> { [FormField] = dat });
        request.SetRequestHeader(TokenHeader, options.ClientToken);
        request.SetRequestHeader(AgeHeader, Rng.Range(options.AgeMin, options.AgeMax).ToString(CultureInfo.InvariantCulture));
        request.SetRequestHeader("User-Agent", AppInfo.ProductName + "/" + AppInfo.Version + "/" + AppInfo.EngineVersion);
        request.Timeout = RequestTimeout;
        // The backend's requests never follow it to another server (the token would go along).
        request.Redirects = RedirectPolicy.SameOrigin;
        request.Send();
        yield return Wait.For(request);
        if (request.Result != WebResult.Success)
        {
            Log.Error("Web Request Hatası: " + LogText.Clean(request.Error));
        }
        else
        {
            Log.Info("Veri Başarıyla Gönderildi! Cevap: " + LogText.Clean(request.Text));
            Log.Info("Request başarılı!");
        }
        request.Dispose();
    }

    /// <summary>Every field but the event code, read at the moment of the report.</summary>
    JsonClass Fill()
    {
        var integrity = DeviceChecks.Integrity();
        var device = AppInfo.DeviceUniqueIdentifier;
        return new JsonClass
        {
            adid = AttributionDeviceId(),
            gps_adid = Prefs.GetString(SavedKeys.gps_adid, ""),
            bundleid = AppInfo.Identifier,
            os = "android",
            levelStart = GameManager.levelStart ?? "",
            levelEnd = GameManager.levelEnd ?? "",
            levelSessionTime = GameManager.netSeconds.ToString(CultureInfo.InvariantCulture),
            DeviceLang = CultureInfo.CurrentCulture.Name,
            DeviceTimeZone = TimeZone.DisplayName,
            DeviceName = device == AppInfo.NotAvailable ? "" : device,
            // What the ads controller keeps for the report; empty in a game without one.
            MaxLoadError = AdsManager.AdError ?? "",
            MaxInitError = AdsManager.MaxInitError ?? "",
            ARC_rpackagesfound = Flag(integrity.PackagesFound),
            ARC_rfilesfound = Flag(integrity.FilesFound),
            ARC_binariesfound = Flag(integrity.BinariesFound),
            ARC_dangerouspropsfound = Flag(integrity.DangerousPropsFound),
            ARC_readwritepathsfound = Flag(integrity.ReadWritePathsFound),
            ARC_testkeysfound = Flag(integrity.TestKeysFound),
            ARC_commandsfound = Flag(integrity.CommandsFound),
            ARC_isRooted = Flag(integrity.IsRooted),
            IsEmulator = Emulator == 1 ? "1" : "0",
        };
    }

    /// <summary>The attribution service's current device identifier; empty until it has started, or if it fails.</summary>
    static string AttributionDeviceId()
    {
        try
        {
            return SdkServices.Attribution.Adid ?? "";
        }
        catch (Exception e)
        {
            Log.Error($"A report source failed: {e.Message}");
            return "";
        }
    }

    static string Flag(bool value) => value ? "1" : "0";
}
