/*
 * Fills a store with generated reports and times how long the web page that summarises them takes
 * to load. The reports go straight into the store, bypassing HTTP, in bounded batches and with
 * times spread over the last 59 days. The page is then fetched three times with the operator's
 * token, and each response must be OK and state the full count before the timings are printed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Xunit.Abstractions;

namespace Ringfall.Backend.Tests.Hardening;

/// <summary>
/// The maker's page over many stored reports, on each engine. Opt-in, as filling a million rows
/// takes minutes: RINGFALL_PAGE_REPORTS=1000000 dotnet test tests/Backend.Tests --filter MakerPageScaleTests.
/// Without it the same run is made over 5,000 reports. The page's time is printed, not judged.
/// </summary>
public abstract class MakerPageScaleTests(Engine engine, ITestOutputHelper output)
{
    public sealed class OnSqlite(ITestOutputHelper output) : MakerPageScaleTests(Engine.Sqlite, output);
    public sealed class OnPostgres(ITestOutputHelper output) : MakerPageScaleTests(Engine.Postgres, output);

    static readonly int Count = int.TryParse(Environment.GetEnvironmentVariable("RINGFALL_PAGE_REPORTS"), out var n) && n > 0 ? n : 5_000;

    [Fact]
    public async Task ThePageOverManyReportsIsTimed()
    {
        if (!TestPostgres.Available(engine, output)) return;
        await using var backend = await TestBackend.StartAsync(engine);
        var fill = Stopwatch.StartNew();
        // The fixed seed makes both engines draw the same devices, codes and flags for the same
        // count.
        var random = new Random(18);
        var start = DateTimeOffset.UtcNow.AddDays(-59);
        const int inFlight = 2048;
        var pending = new List<Task<AddResult>>(inFlight);
        for (int i = 0; i < Count; i++)
        {
            var fields = Reports.Valid();
            // About fifty reports per device: 5,000 reports draw from 101 devices, numbered 0 to
            // 100.
            int device = random.Next(Count / 50 + 1);
            // Each negative code goes to about one report in ten; the rest get a level from 1 to 1
            // + device % 300, so device 100 reaches at most 101 and device 0 only 1.
            var code = random.Next(10) switch { 0 => "-3", 1 => "-5", _ => (1 + random.Next(1 + device % 300)).ToString(CultureInfo.InvariantCulture) };
            fields["rewardDepth"] = fields["data"] = code;
            fields["DeviceName"] = "device-" + device.ToString(CultureInfo.InvariantCulture);
            fields["levelSessionTime"] = i.ToString(CultureInfo.InvariantCulture);
            if (random.Next(40) == 0) fields["ARC_isRooted"] = "1";
            if (random.Next(25) == 0) fields["MaxLoadError"] = "{\"Code\":204}";
            // The 59.0 keeps the product in floating point; in int arithmetic it would overflow
            // from i = 422. For 5,000 reports the step is about 1,020 seconds.
            pending.Add(backend.Store.AddAsync(new NewReport(ReportFields.Names.Select(f => fields[f]).ToArray(), 500, "Ringfall/1.0.0/1.0.0",
                start.AddSeconds(59.0 * 86400 * i / Count))));
            if (pending.Count == inFlight)
            {
                await Task.WhenAll(pending);
                pending.Clear();
            }
        }
        // The last batch may be partly full: 5,000 leaves 904 after two batches of 2,048, and the
        // fill time must include them.
        await Task.WhenAll(pending);
        fill.Stop();

        using var http = new HttpClient { Timeout = TimeSpan.FromMinutes(5) };
        var times = new List<double>();
        int length = 0;
        for (int k = 0; k < 3; k++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, backend.Address + "/");
            request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + backend.Settings.OperatorToken);
            var clock = Stopwatch.StartNew();
            using var response = await http.SendAsync(request);
            var html = await response.Content.ReadAsStringAsync();
            times.Add(clock.Elapsed.TotalMilliseconds);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            length = html.Length;
            Assert.Contains(Count.ToString("#,0", CultureInfo.InvariantCulture) + " reports from", html);
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"maker's page on {backend.Store.Engine} over {Count:#,0} reports: filled in {fill.Elapsed.TotalSeconds:0.0} s ({Count / fill.Elapsed.TotalSeconds:0} reports/s through the store); " +
            $"page {string.Join(" / ", times.Select(t => t.ToString("0", CultureInfo.InvariantCulture)))} ms (first / second / third), {length / 1024} KB"));
    }
}
