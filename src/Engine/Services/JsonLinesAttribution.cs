using System.Security.Cryptography;
using System.Text;

namespace Ringfall.Engine;

/// <summary>
/// The attribution stand-in: every ad-revenue record becomes a line of attribution.jsonl in the
/// data folder. Its device ids are derived from the installation's id, so
/// they stay the same between runs without revealing it. The app token is never written.
/// </summary>
public sealed class JsonLinesAttribution : IAttribution
{
    public const string FileName = "attribution.jsonl";

    readonly JsonLinesFile file;
    AttributionEnvironment environment;

    public JsonLinesAttribution(string? folder = null) => file = new JsonLinesFile(FileName, folder);

    public string FilePath => file.PathNow;
    public bool IsStarted { get; private set; }
    public string? Adid { get; private set; }

    public void Start(AttributionConfig config)
    {
        if (IsStarted)
        {
            Log.Warning("Attribution is already started.");
            return;
        }
        if (string.IsNullOrEmpty(config.AppToken)) Log.Warning("Attribution started without an app token; its records are local only.");
        IsStarted = true;
        environment = config.Environment;
        Adid = DerivedId("adid");
    }

    public void TrackAdRevenue(AdRevenueRecord record)
    {
        if (!IsStarted)
        {
            Log.Warning("Ad revenue not tracked: attribution has not started.");
            return;
        }
        file.Append(w =>
        {
            w.WriteString("event", "ad_revenue");
            w.WriteString("environment", EnvironmentName);
            w.WriteString("source", record.Source);
            if (double.IsFinite(record.Revenue)) w.WriteNumber("revenue", record.Revenue);
            else w.WriteNull("revenue");
            w.WriteString("currency", record.Currency);
            w.WriteString("network", record.AdRevenueNetwork);
            w.WriteString("ad_unit", record.AdRevenueUnit);
            w.WriteString("placement", record.AdRevenuePlacement);
        });
    }

    public void RequestAdvertisingId(Action<string> callback)
    {
        try { callback(DerivedId("gps_adid")); }
        catch (Exception e) { Log.Error($"Advertising id callback failed: {e}"); }
    }

    string EnvironmentName => environment == AttributionEnvironment.Production ? "production" : "sandbox";

    /// <summary>A GUID-shaped id of this installation for one purpose.</summary>
    static string DerivedId(string purpose)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(purpose + "\n" + AppInfo.DeviceUniqueIdentifier));
        return new Guid(hash.AsSpan(0, 16)).ToString();
    }
}
