/*
 * Measures and checks several backend processes writing to one PostgreSQL database. The test calls
 * Run twice, with one instance and then with four, and prints both outcomes before asserting on
 * losses. Each Run takes fresh settings, starts its processes, lets fifty clients post their
 * reports, replays one report to all instances, and stops the processes. It then opens the store
 * itself and compares the rows with the ids the clients were given. The database is dropped last,
 * whether or not the run succeeded.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Xunit.Abstractions;

namespace Ringfall.Backend.Tests.Hardening;

/// <summary>
/// Four backend processes on loopback share one PostgreSQL database, fifty clients spread over
/// them: every answered report is stored exactly once under the id it was answered with, ids are
/// unique across the instances, a request replayed to all of them at once is stored once, and the
/// throughput of four instances is printed beside one's.
/// </summary>
public sealed class BackendInstancesTests(ITestOutputHelper output)
{
    const int Clients = 50;
    /// <summary>40 in the suite; RINGFALL_LOAD_REPORTS_PER_CLIENT sets more for a longer run.</summary>
    static readonly int PerClient = int.TryParse(Environment.GetEnvironmentVariable("RINGFALL_LOAD_REPORTS_PER_CLIENT"), out var n) && n > 0 ? n : 40;

    [Fact]
    public async Task FourInstancesOnOneDatabaseStoreEveryAnsweredReportOnce()
    {
        if (!TestPostgres.Available(Engine.Postgres, output)) return;
        var one = await Run(1);
        var four = await Run(4);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"instances on one PostgreSQL, {Clients} clients × {PerClient} reports: one instance {one.PerSecond:0} reports/s (p99 {one.P99:0.0} ms), " +
            $"four instances {four.PerSecond:0} reports/s (p99 {four.P99:0.0} ms); losses found {one.Losses + four.Losses}"));
        Assert.Equal(0, one.Losses);
        Assert.Equal(0, four.Losses);
    }

    sealed record Outcome(double PerSecond, double P99, int Losses);

    static async Task<Outcome> Run(int instances)
    {
        var settings = TestBackend.FreshSettings(Engine.Postgres, Path.GetTempPath());
        try
        {
            // ToList starts the processes here, once; a lazy sequence would start new ones on each
            // enumeration.
            var backends = Enumerable.Range(0, instances).Select(_ => BackendProcess.Start(settings)).ToList();
            var answered = new ConcurrentDictionary<string, long>();
            var latencies = new ConcurrentBag<double>();
            var problems = new ConcurrentQueue<string>();
            var clock = Stopwatch.StartNew();
            try
            {
                await Task.WhenAll(Enumerable.Range(0, Clients).Select(client => Task.Run(async () =>
                {
                    // With four instances, clients 0, 4, 8 and so on use the first, which splits
                    // fifty clients 13, 13, 12 and 12.
                    var address = backends[client % instances].Address;
                    // One connection per client, which is enough because a client waits for each
                    // answer before it posts again.
                    using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1 }) { Timeout = TimeSpan.FromSeconds(60) };
                    for (int k = 0; k < PerClient; k++)
                    {
                        var tag = $"inst{instances}-{client:D2}-{k:D5}";
                        var dat = GameReports.Dat(GameReports.Record(tag, k).ToJson(), settings.ScrambleKey);
                        // Timing starts after the report is built and ends once the body is read,
                        // so preparing the payload does not count as latency.
                        var sent = Stopwatch.GetTimestamp();
                        using var response = await http.SendAsync(GameReports.Post(address, dat, settings.ClientToken));
                        var text = await response.Content.ReadAsStringAsync();
                        latencies.Add(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
                        // A refusal is noted instead of thrown, so the other reports still go out
                        // and the assertion below can show up to five problems together.
                        if (response.StatusCode != HttpStatusCode.OK) problems.Enqueue($"{tag}: {(int)response.StatusCode} {text}");
                        else answered[tag] = long.Parse(text[3..], CultureInfo.InvariantCulture);
                    }
                })));
                // Stopped before the replay, which therefore counts neither in the throughput nor
                // in the latencies.
                clock.Stop();
                // One captured request replayed to every instance at once is still stored once.
                var replay = GameReports.Dat(GameReports.Record($"replay{instances}", 1).ToJson(), settings.ScrambleKey);
                // Five copies for each instance, 20 with four of them, all made from the same
                // payload.
                var copies = await Task.WhenAll(Enumerable.Range(0, 5 * instances).Select(async k =>
                {
                    using var http = new HttpClient();
                    using var response = await http.SendAsync(GameReports.Post(backends[k % instances].Address, replay, settings.ClientToken));
                    return await response.Content.ReadAsStringAsync();
                }));
                // Every copy must get the same text, hence the same id, whichever instance
                // answered it.
                Assert.Single(copies.Distinct());
                Assert.StartsWith("ok ", copies[0]);
                answered[$"replay{instances}"] = long.Parse(copies[0][3..], CultureInfo.InvariantCulture);
            }
            finally
            {
                foreach (var backend in backends) backend.Dispose();
            }
            Assert.True(problems.IsEmpty, string.Join(" | ", problems.Take(5)));
            await using var store = ReportStore.Open(settings);
            var stored = store.All().ToList();
            var byTag = stored.GroupBy(r => r["adid"]).ToDictionary(g => g.Key, g => g.ToList());
            // A loss is an answered tag with no row, with more than one row, or with a row under
            // another id than the client was told.
            int losses = answered.Count(a => !byTag.TryGetValue(a.Key, out var rows) || rows.Count != 1 || rows[0].Id != a.Value);
            // Fifty clients with 40 reports each, plus the replayed one, make 2001.
            Assert.Equal(Clients * PerClient + 1, answered.Count);
            Assert.Equal(answered.Count, stored.Count);
            Assert.Equal(stored.Count, stored.Select(r => r.Id).Distinct().Count());
            var sorted = latencies.Order().ToArray();
            // The 99th percentile by nearest rank: of 2000 sorted latencies it takes the 1980th,
            // at index 1979.
            return new Outcome(Clients * PerClient / clock.Elapsed.TotalSeconds, sorted[(int)Math.Ceiling(sorted.Length * 0.99) - 1], losses);
        }
        finally
        {
            TestPostgres.DropDatabase(settings.Database.PostgresConnection);
        }
    }
}
