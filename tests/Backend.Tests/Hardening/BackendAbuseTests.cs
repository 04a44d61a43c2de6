/*
 * Floods a running backend with malformed requests and checks that none gets through. The test
 * fills one shared queue with bad requests of every kind, and twenty client tasks drain it, each
 * posting a valid report after every 25 bad ones. Statuses and wrong answers gather in concurrent
 * collections that are evaluated once all the tasks have ended. Two further requests then show
 * that the server still works. The tally is printed before the assertions, so the numbers are
 * there even when one of them fails.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using Xunit.Abstractions;

namespace Ringfall.Backend.Tests.Hardening;

/// <summary>
/// More than a thousand malformed requests from twenty clients at once, with good reports mixed
/// in: every bad one is answered with a 4xx and stores nothing, every good one is stored, and the
/// server still answers its two endpoints afterwards.
/// </summary>
public abstract class BackendAbuseTests(Engine engine, ITestOutputHelper output) : BackendOnEachEngine(engine, output)
{
    public sealed class OnSqlite(ITestOutputHelper output) : BackendAbuseTests(Engine.Sqlite, output);
    public sealed class OnPostgres(ITestOutputHelper output) : BackendAbuseTests(Engine.Postgres, output);

    const int Clients = 20;
    const int PerKind = 100;
    const int GoodEvery = 25;

    [Fact]
    public async Task MalformedRequestsAreAllRefusedWithA4xxAndStoreNothing()
    {
        if (!Ran) return;
        Assert.StartsWith("http://127.0.0.1:", Backend.Address);
        var work = new ConcurrentQueue<(string Kind, int N)>();
        // Kinds are interleaved, number 0 of each kind first, so that different kinds are in
        // flight together instead of a hundred of one kind in a row.
        foreach (var n in Enumerable.Range(0, PerKind))
            foreach (var kind in BadRequests.Kinds) work.Enqueue((kind, n));
        int total = work.Count;
        var statuses = new ConcurrentDictionary<(string Kind, int Status), int>();
        var wrong = new ConcurrentQueue<string>();
        int good = 0;

        await Task.WhenAll(Enumerable.Range(0, Clients).Select(client => Task.Run(async () =>
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
            // Each client has its own BadRequests with a fixed seed (77 to 96), but which client
            // takes which item still depends on scheduling.
            var bad = new BadRequests(Backend, seed: 77 + client);
            int sent = 0;
            while (work.TryDequeue(out var item))
            {
                int status = await bad.Send(http, item.Kind, item.N);
                statuses.AddOrUpdate((item.Kind, status), 1, (_, c) => c + 1);
                // Status 0 stands for no answer at all. It is below 400 and so counts as wrong,
                // except for an oversized body, where the connection may close before an answer is
                // read.
                if (status is < 400 or >= 500 && !(status == 0 && item.Kind == "oversized body"))
                    wrong.Enqueue($"{item.Kind} #{item.N}: answered {status}");
                // sent counts this client's malformed requests, which gives tags such as good-3-25
                // and good-3-50 that repeat neither within a client nor between clients.
                if (++sent % GoodEvery == 0)
                {
                    // A good report among the bad ones is still taken.
                    var json = GameReports.Record($"good-{client}-{sent}", 9).ToJson();
                    using var request = GameReports.Post(Backend.Address, GameReports.Dat(json, Backend.Settings.ScrambleKey), Backend.Settings.ClientToken);
                    using var response = await http.SendAsync(request);
                    if (response.StatusCode == HttpStatusCode.OK) Interlocked.Increment(ref good);
                    else wrong.Enqueue($"a good report among them was answered {(int)response.StatusCode}");
                }
            }
        })));

        // Taken before the closing report is posted, so it must equal good; the count after that
        // report must be good + 1.
        long stored = Backend.Store.Count();
        var storedBad = Backend.Store.Latest(10_000).Count(r => !r["adid"].StartsWith("good-", StringComparison.Ordinal));
        using var after = new HttpClient();
        var config = await after.GetAsync(Backend.Address + "/_a/g/confs/com.ringfall.game.php");
        var last = GameReports.Post(Backend.Address, GameReports.Dat(GameReports.Record("after", 1).ToJson(), Backend.Settings.ScrambleKey), Backend.Settings.ClientToken);
        var lastAnswer = await after.SendAsync(last);

        var byKind = statuses.GroupBy(kv => kv.Key.Kind).OrderBy(g => Array.IndexOf(BadRequests.Kinds, g.Key))
            .Select(g => $"{g.Key}: " + string.Join(" ", g.OrderBy(kv => kv.Key.Status).Select(kv => $"{(kv.Key.Status == 0 ? "reset" : kv.Key.Status.ToString(CultureInfo.InvariantCulture))}×{kv.Value}")));
        Output.WriteLine($"backend abuse: inputs tried {total} malformed requests from {Clients} clients with {good} good reports among them; " +
                         $"answered outside 4xx {wrong.Count}, malformed ones stored {storedBad}, losses found {Math.Max(0, good - (int)stored)}; " +
                         $"afterwards the configuration answered {(int)config.StatusCode} and a report {(int)lastAnswer.StatusCode}");
        foreach (var line in byKind) Output.WriteLine("  " + line);

        // At 100 requests per kind this needs at least ten kinds, so it also fails if the list of
        // kinds shrinks too far.
        Assert.True(total >= 1000, $"only {total} malformed requests");
        Assert.True(wrong.IsEmpty, string.Join("\n", wrong.Take(10)));
        Assert.Equal(0, storedBad);
        Assert.Equal(good, stored);
        Assert.Equal(HttpStatusCode.OK, config.StatusCode);
        Assert.Equal(HttpStatusCode.OK, lastAnswer.StatusCode);
        Assert.Equal(good + 1, Backend.Store.Count());
        // Oversized uploads may see the connection closed under them; most must still get their answer.
        Assert.True(statuses.GetValueOrDefault(("oversized body", 0)) < PerKind / 2, "most oversized bodies got no answer at all");
    }
}
