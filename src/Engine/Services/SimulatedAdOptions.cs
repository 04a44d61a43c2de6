namespace Ringfall.Engine;

/// <summary>How the simulated ad network behaves. Durations are seconds of the frame loop's unscaled time.</summary>
public sealed class SimulatedAdOptions
{
    /// <summary>
    /// From the start request to the initialisation callback. None by default: the callback comes
    /// on the next frame, as soon as a real SDK's could, so a desktop player waits for no pretend
    /// start; tests and the "sim_init_seconds" setting give a slow start when it is what they need.
    /// </summary>
    public float InitSeconds { get; init; }

    /// <summary>The initialisation callback comes without a configuration record, as the real SDK's sometimes does.</summary>
    public bool InitWithoutConfiguration { get; init; }

    /// <summary>From a load request to its loaded or load-failed event.</summary>
    public float LoadSeconds { get; init; } = 1.5f;

    /// <summary>Share of loads that fill, 0 to 1.</summary>
    public double FillRate { get; init; } = 0.85;

    /// <summary>The error codes an unfilled load fails with, drawn with equal chance (repeat one to weight it).</summary>
    public IReadOnlyList<int> FailureCodes { get; init; } = new[] { AdErrorCodes.NoFill };

    /// <summary>How long an interstitial runs before it can be closed.</summary>
    public float InterstitialSeconds { get; init; } = 5f;

    /// <summary>How long a rewarded video must be watched to grant its reward.</summary>
    public float RewardedSeconds { get; init; } = 10f;

    /// <summary>A shown banner loads a new ad this often.</summary>
    public float BannerRefreshSeconds { get; init; } = 30f;

    public string NetworkName { get; init; } = "Simulated Network";

    /// <summary>Mean revenue of one impression, in US dollars; each impression varies by up to a fifth either way.</summary>
    public double BannerRevenue { get; init; } = 0.0004;
    public double InterstitialRevenue { get; init; } = 0.008;
    public double RewardedRevenue { get; init; } = 0.015;

    public AdReward Reward { get; init; } = new("coins", 1);

    /// <summary>Seed of the fill and revenue draws; null draws differently on each run.</summary>
    public int? Seed { get; init; }
}
