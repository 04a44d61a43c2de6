using System.Globalization;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The build's ad settings, from the "ads" section of the settings file (each overridable by
/// RINGFALL_ADS_&lt;KEY&gt;): the SDK key, the three ad unit ids, the attribution token and names, and
/// how the simulated ad network behaves. Not a record: its text form must never show the key.
/// </summary>
public sealed class AdSettings
{
    public const string Section = "ads";

    public string SdkKey { get; private init; } = "";
    public string BannerAdUnitId { get; private init; } = "";
    public string InterstitialAdUnitId { get; private init; } = "";
    public string RewardedAdUnitId { get; private init; } = "";
    public string AttributionAppToken { get; private init; } = "";
    /// <summary>The "ad_platform" parameter of the "ad_impression" event.</summary>
    public string AdPlatform { get; private init; } = "";
    /// <summary>The attribution SDK's name for revenue from this mediation SDK.</summary>
    public string AttributionRevenueSource { get; private init; } = "";
    public SimulatedAdOptions Network { get; private init; } = new();

    public static AdSettings Current => From(GameSettings.Current);

    public static AdSettings From(GameSettings s)
    {
        var defaults = new SimulatedAdOptions();
        return new AdSettings
        {
            SdkKey = s.GetString(Section, "sdk_key"),
            BannerAdUnitId = s.GetString(Section, "banner_ad_unit_id"),
            InterstitialAdUnitId = s.GetString(Section, "interstitial_ad_unit_id"),
            RewardedAdUnitId = s.GetString(Section, "rewarded_ad_unit_id"),
            AttributionAppToken = s.GetString(Section, "attribution_app_token"),
            AdPlatform = s.GetString(Section, "ad_platform", "simulated"),
            AttributionRevenueSource = s.GetString(Section, "attribution_revenue_source", "simulated_mediation"),
            Network = new SimulatedAdOptions
            {
                InitSeconds = NonNegative(s.GetFloat(Section, "sim_init_seconds", defaults.InitSeconds)),
                InitWithoutConfiguration = s.GetBool(Section, "sim_init_without_configuration", false),
                LoadSeconds = NonNegative(s.GetFloat(Section, "sim_load_seconds", defaults.LoadSeconds)),
                FillRate = Math.Clamp(s.GetFloat(Section, "sim_fill_rate", (float)defaults.FillRate), 0f, 1f),
                FailureCodes = Codes(s.GetString(Section, "sim_failure_codes"), defaults.FailureCodes),
                InterstitialSeconds = NonNegative(s.GetFloat(Section, "sim_interstitial_seconds", defaults.InterstitialSeconds)),
                RewardedSeconds = NonNegative(s.GetFloat(Section, "sim_rewarded_seconds", defaults.RewardedSeconds)),
                BannerRefreshSeconds = Math.Max(1f, s.GetFloat(Section, "sim_banner_refresh_seconds", defaults.BannerRefreshSeconds)),
                NetworkName = s.GetString(Section, "sim_network_name", defaults.NetworkName),
                BannerRevenue = Dollars(s, "sim_banner_revenue", defaults.BannerRevenue),
                InterstitialRevenue = Dollars(s, "sim_interstitial_revenue", defaults.InterstitialRevenue),
                RewardedRevenue = Dollars(s, "sim_rewarded_revenue", defaults.RewardedRevenue),
            },
        };
    }

    public override string ToString() => $"AdSettings(key {(SdkKey.Length > 0 ? "set" : "not set")}, banner {BannerAdUnitId}, interstitial {InterstitialAdUnitId}, rewarded {RewardedAdUnitId})";

    static float NonNegative(float seconds) => Math.Max(0f, seconds);

    /// <summary>Revenue is read as a double: a float would log 0.0004 as 0.000399999...</summary>
    static double Dollars(GameSettings s, string key, double fallback) =>
        double.TryParse(s.GetString(Section, key), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v >= 0 ? v : fallback;

    /// <summary>A comma-separated list of error codes; entries that are not integers are skipped.</summary>
    static IReadOnlyList<int> Codes(string text, IReadOnlyList<int> fallback)
    {
        var codes = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var code)) codes.Add(code);
        return codes.Count > 0 ? codes : fallback;
    }
}
