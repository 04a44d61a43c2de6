/*
 * Runs fifty parallel HTTP clients against one backend, then compares what they were told with
 * what the store holds. Each client posts its reports one after another, each under a tag unique
 * across the run, and writes latencies, accepted answers and refusals into shared concurrent
 * collections. Once the clients are done the figures are computed and printed, and only then are
 * the results checked, so a failed check still leaves its numbers. The tag, kept in the adid
 * field, ties an answer to its row.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Xunit.Abstractions;

namespace Ringfall.Backend.Tests.Hardening;

/// <summary>
/// Fifty clients post ten thousand of the game's own reports at once to a backend on loopback:
/// each is answered, each accepted one is stored exactly once with its own fields, and the
/// throughput and the 99th-percentile latency are printed. Only 127.0.0.1 is ever addressed.
/// </summary>
public abstract class BackendLoadTests(Engine engine, ITestOutputHelper output) : BackendOnEachEngine(engine, output)
{
    /// <summary>
    /// xUnit does not run the abstract base itself, so these nested classes are what makes the
    /// inherited case run, once per engine.
    /// </summary>
    public sealed class OnSqlite(ITestOutputHelper output) : BackendLoadTests(Engine.Sqlite, output);
    public sealed class OnPostgres(ITestOutputHelper output) : BackendLoadTests(Engine.Postgres, output);

    const int Clients = 50;
    /// <summary>200 in the suite; RINGFALL_LOAD_REPORTS_PER_CLIENT sets more for a longer run (bench/run.sh backend).</summary>
    static readonly int ReportsPerClient = int.TryParse(Environment.GetEnvironmentVariable("RINGFALL_LOAD_REPORTS_PER_CLIENT"), out var n) && n > 0 ? n : 200;
    /// <summary>
    /// A request that exceeds this throws, which ends the run through Task.WhenAll instead of
    /// landing in problems.
    /// </summary>
    static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task FiftyClientsPostTenThousandReportsAndEachIsStoredExactlyOnce()
    {
        if (!Ran) return;
        Assert.StartsWith("http://127.0.0.1:", Backend.Address);
        var latencies = new ConcurrentBag<double>();
        var answers = new ConcurrentDictionary<string, string>();
        var problems = new ConcurrentQueue<string>();
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, Clients).Select(client => Task.Run(async () =>
        {
            // A connection of its own per client, as fifty phones would have.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1 }) { Timeout = RequestTimeout };
            for (int k = 0; k < ReportsPerClient; k++)
            {
                // The widths are minimums: client 7, report 12 gives load-07-012, and a longer run
                // gets more digits and stays unique.
                var tag = $"load-{client:D2}-{k:D3}";
                var json = GameReports.Record(tag, seconds: client * 1000 + k).ToJson();
                // The age cycles through 120 to 979: client 49 with k 199 gives 120 + 542 = 662.
                using var request = GameReports.Post(Backend.Address, GameReports.Dat(json, Backend.Settings.ScrambleKey), Backend.Settings.ClientToken,
                    age: (120 + (client * 7 + k) % 860).ToString(CultureInfo.InvariantCulture));
                var sent = Stopwatch.GetTimestamp();
                using var response = await http.SendAsync(request);
                var text = await response.Content.ReadAsStringAsync();
                // Taken before the answer is judged, so refused reports count in the percentiles
                // too.
                latencies.Add(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
                if (response.StatusCode != HttpStatusCode.OK || !text.StartsWith("ok ", StringComparison.Ordinal))
                    problems.Enqueue($"{tag}: {(int)response.StatusCode} {text}");
                else if (!answers.TryAdd(tag, text))
                    problems.Enqueue($"{tag}: answered twice");
            }
        })));
        clock.Stop();

        int total = Clients * ReportsPerClient;
        var sorted = latencies.OrderBy(l => l).ToArray();
        // With 10,000 samples p99 is index 9,899, the 9,900th smallest, and p50 is index 5,000,
        // the upper of the two middle values.
        double p50 = sorted[sorted.Length / 2], p99 = sorted[(int)Math.Ceiling(sorted.Length * 0.99) - 1];
        // Asking for twice the number sent leaves room for surplus rows to show up in the count.
        var stored = Backend.Store.Latest(total * 2);
        var byTag = stored.GroupBy(r => r["adid"]).ToDictionary(g => g.Key, g => g.ToList());
        int duplicates = byTag.Values.Count(g => g.Count > 1);
        int missing = answers.Keys.Count(tag => !byTag.ContainsKey(tag));
        var wal = Backend.Store is SqliteReportStore sqlite ? $"{sqlite.WalBytes / 1024.0 / 1024.0:0.0} MB" : "none (PostgreSQL)";
        Output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"backend load on {Backend.Store.Engine}: {Clients} clients, reports sent {total}, accepted {answers.Count}, stored {stored.Count} " +
            $"(duplicates {duplicates}, accepted but missing {missing}, losses found {missing + duplicates}); " +
            $"throughput {total / clock.Elapsed.TotalSeconds:0} reports/s over {clock.Elapsed.TotalSeconds:0.0} s; latency p50 {p50:0.0} ms, p99 {p99:0.0} ms, max {sorted[^1]:0.0} ms; " +
            $"write-ahead log {wal}; {Backend.Store.Commits} commits ({total / (double)Math.Max(1, Backend.Store.Commits):0.0} reports each)"));

        Assert.True(problems.IsEmpty, $"{problems.Count} reports were not accepted, e.g. {string.Join(" | ", problems.Take(5))}");
        Assert.Equal(total, answers.Count);
        Assert.Equal(total, stored.Count);
        Assert.Equal(0, duplicates);
        Assert.Equal(0, missing);
        // Stored field for field as sent, and each answer names the row it made.
        var ids = answers.Values.Select(a => long.Parse(a[3..], CultureInfo.InvariantCulture)).ToHashSet();
        Assert.Equal(total, ids.Count);
        foreach (var report in stored)
        {
            var tag = report["adid"];
            // The checks above make the stored tags and the answered tags the same set, so this
            // lookup cannot miss.
            Assert.Equal("ok " + report.Id.ToString(CultureInfo.InvariantCulture), answers[tag]);
            Assert.Equal("device-" + tag, report["DeviceName"]);
            Assert.Equal("(UTC+03:00) İstanbul", report["DeviceTimeZone"]);
        }
    }
}
