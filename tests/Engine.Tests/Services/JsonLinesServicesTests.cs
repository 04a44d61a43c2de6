/*
 * Runs the analytics and attribution services that write JSON lines against a temporary folder,
 * then reads the result back. Two tests parse the written lines and compare names, order and
 * values; the third makes the folder unusable and checks the log instead. A log capture has to be
 * opened before the call that should warn, because the assertions look at the lines it collected.
 */
using System.Text.Json;

namespace Ringfall.Engine.Tests.Services;

public class JsonLinesServicesTests
{
    [Fact]
    public void AnalyticsWritesOneLinePerEventWithItsParametersInOrder()
    {
        using var folder = new TempFolder();
        var analytics = new JsonLinesAnalytics(folder.Path);
        analytics.LogEvent("ad_impression", new[]
        {
            AnalyticsParameter.Of("ad_platform", "simulated"),
            AnalyticsParameter.Of("value", 0.0125),
            AnalyticsParameter.Of("currency", "USD"),
        });
        analytics.LogEvent("RateButtonClick", Array.Empty<AnalyticsParameter>());

        // The file is read while the service is still in use, with no flush or dispose in between,
        // so an event has to be on disk by the time LogEvent returns.
        var lines = File.ReadAllLines(folder.File(JsonLinesAnalytics.FileName));
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("ad_impression", first.RootElement.GetProperty("event").GetString());
        // EnumerateObject yields properties in document order, so this list shows the order in
        // which they were written; lookups by name would hide a reordering.
        var parameters = first.RootElement.GetProperty("parameters").EnumerateObject().ToList();
        Assert.Equal(["ad_platform", "value", "currency"], parameters.Select(p => p.Name));
        Assert.Equal(0.0125, parameters[1].Value.GetDouble());
        Assert.Equal("USD", parameters[2].Value.GetString());
    }

    [Fact]
    public void AttributionRecordsEachAdRevenueOnceStartedAndNeverWritesItsToken()
    {
        using var folder = new TempFolder();
        var attribution = new JsonLinesAttribution(folder.Path);
        using var capture = Log.Capture();
        var record = new AdRevenueRecord("simulated_mediation") { AdRevenueNetwork = "Net", AdRevenueUnit = "unit1", AdRevenuePlacement = "" };
        record.SetRevenue(0.004, "USD");
        attribution.TrackAdRevenue(record); // before the start: refused
        Assert.Contains(capture.Lines, l => l.Level == LogLevel.Warning);
        Assert.Null(attribution.Adid);

        attribution.Start(new AttributionConfig("qglvnw416cag", AttributionEnvironment.Production));
        attribution.TrackAdRevenue(record);
        var text = File.ReadAllText(folder.File(JsonLinesAttribution.FileName));
        Assert.DoesNotContain("qglvnw416cag", text);
        // Assert.Single hands back the one line left after the trailing line break is dropped. It
        // also shows that the record refused before Start was not queued and written later.
        using var doc = JsonDocument.Parse(Assert.Single(text.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        var r = doc.RootElement;
        Assert.Equal("ad_revenue", r.GetProperty("event").GetString());
        Assert.Equal("production", r.GetProperty("environment").GetString());
        Assert.Equal("simulated_mediation", r.GetProperty("source").GetString());
        Assert.Equal(0.004, r.GetProperty("revenue").GetDouble());
        Assert.Equal("USD", r.GetProperty("currency").GetString());
        Assert.Equal("unit1", r.GetProperty("ad_unit").GetString());
        Assert.NotNull(attribution.Adid);
        string? advertisingId = null;
        attribution.RequestAdvertisingId(id => advertisingId = id);
        Assert.NotEqual(attribution.Adid, advertisingId);
    }

    [Fact]
    public void AFolderThatCannotBeWrittenDropsEventsWithOneWarning()
    {
        using var folder = new TempFolder();
        // A plain file at the folder's path makes writing fail whatever the user's rights are,
        // which a permission change would not do for root.
        var blocked = folder.File("not-a-folder");
        File.WriteAllText(blocked, "a file where the folder should be");
        var analytics = new JsonLinesAnalytics(blocked);
        using var capture = Log.Capture();
        analytics.LogEvent("one", Array.Empty<AnalyticsParameter>());
        analytics.LogEvent("two", Array.Empty<AnalyticsParameter>());
        // Both events fail and neither call throws, yet one warning is logged: the second failure
        // is silent.
        Assert.Single(capture.Lines, l => l.Level == LogLevel.Warning);
    }
}
