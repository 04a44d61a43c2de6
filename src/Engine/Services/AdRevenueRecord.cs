namespace Ringfall.Engine;

/// <summary>One ad impression's revenue as the attribution SDK records it.</summary>
public sealed class AdRevenueRecord
{
    public AdRevenueRecord(string source) => Source = source;

    /// <summary>The attribution SDK's name for the mediation platform the revenue came from.</summary>
    public string Source { get; }
    public double Revenue { get; private set; }
    public string Currency { get; private set; } = "";
    public string? AdRevenueNetwork { get; set; }
    public string? AdRevenueUnit { get; set; }
    public string? AdRevenuePlacement { get; set; }

    public void SetRevenue(double amount, string currency)
    {
        Revenue = amount;
        Currency = currency;
    }
}
