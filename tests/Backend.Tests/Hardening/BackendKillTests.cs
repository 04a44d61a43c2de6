/*
 * Checks that an "ok" from the backend survives a hard kill. In each round the test starts a
 * process on the same settings and lets twenty clients post until 800 reports are answered. It
 * then kills the process and waits for the clients to notice and end. The answered dictionary
 * carries tags and ids across all rounds, so reports from the first round must outlive every later
 * kill and restart. After the last round the store is opened directly and compared with that
 * dictionary.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using Xunit.Abstractions;

namespace Ringfall.Backend.Tests.Hardening;

/// <summary>
/// The backend as its own process, killed with SIGKILL while twenty clients post reports, then
/// started again on the same database, several times: every report it answered "ok" is stored,
/// exactly once, under the id it answered with. Reports cut off unanswered may or may not be there.
/// </summary>
public abstract class BackendKillTests(Engine engine, ITestOutputHelper output)
{
    public sealed class OnSqlite(ITestOutputHelper output) : BackendKillTests(Engine.Sqlite, output);
    public sealed class OnPostgres(ITestOutputHelper output) : BackendKillTests(Engine.Postgres, output);

    const int Rounds = 4, Clients = 20, KillAfter = 800;

    [Fact]
    public async Task KilledUnderLoadItLosesNoAnsweredReport()
    {
        if (!TestPostgres.Available(engine, output)) return;
        var folder = Path.Combine(Path.GetTempPath(), "ringfall-kill-" + Guid.NewGuid().ToString("N"));
        var settings = TestBackend.FreshSettings(engine, folder);
        var answered = new ConcurrentDictionary<string, long>();
        int sent = 0, cutOff = 0;
        try
        {
            for (int round = 0; round < Rounds; round++)
            {
                using var backend = BackendProcess.Start(settings);
                int answeredThisRound = 0;
                // Continuations run asynchronously so that the kill does not run inline on the
                // client that counted the 800th answer.
                var enough = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                var clients = Enumerable.Range(0, Clients).Select(client => Task.Run(async () =>
                {
                    using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
                    // The loop has no end of its own: a client posts until the killed server
                    // breaks a request or an assertion fails.
                    for (int k = 0; ; k++)
                    {
                        // Round, client and counter make each tag unique over the whole test, so a
                        // tag with two rows means a report was stored twice.
                        var tag = $"kill-{round}-{client:D2}-{k:D5}";
                        var dat = GameReports.Dat(GameReports.Record(tag, k).ToJson(), settings.ScrambleKey);
                        Interlocked.Increment(ref sent);
                        try
                        {
                            // SendAsync reads the whole body before it returns, so an answer cut
                            // off halfway throws here and does not count as answered.
                            using var response = await http.SendAsync(GameReports.Post(backend.Address, dat, settings.ClientToken));
                            var text = await response.Content.ReadAsStringAsync();
                            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
                            Assert.True(answered.TryAdd(tag, long.Parse(text[3..], CultureInfo.InvariantCulture)), tag + " answered twice");
                            // The equality holds for exactly one increment per round; later
                            // answers simply add to the total.
                            if (Interlocked.Increment(ref answeredThisRound) == KillAfter) enough.TrySetResult();
                        }
                        catch (HttpRequestException)
                        {
                            // The server is gone mid-request: this one was never answered.
                            Interlocked.Increment(ref cutOff);
                            return;
                        }
                    }
                })).ToArray();
                // If the clients fail before 800 answers, this times out after 120 seconds instead
                // of hanging.
                await enough.Task.WaitAsync(TimeSpan.FromSeconds(120));
                backend.KillHard();
                // Brings failures inside the clients to the surface, such as a status other than
                // 200, a repeated tag or a request that timed out.
                await Task.WhenAll(clients).WaitAsync(TimeSpan.FromSeconds(60));
            }

            await using var store = ReportStore.Open(settings);
            var stored = store.All().Where(r => r["adid"].StartsWith("kill-", StringComparison.Ordinal)).ToList();
            var byTag = stored.GroupBy(r => r["adid"]).ToDictionary(g => g.Key, g => g.ToList());
            int missing = answered.Count(a => !byTag.ContainsKey(a.Key));
            // Looks at all stored tags, including reports that were cut off unanswered: those may
            // be missing, but not doubled.
            int twice = byTag.Values.Count(g => g.Count > 1);
            // Tags without a row are left out here because missing already counts them.
            int wrongId = answered.Count(a => byTag.TryGetValue(a.Key, out var rows) && rows[0].Id != a.Value);
            output.WriteLine($"kill -9 on {store.Engine}: {Rounds} kills under {Clients} clients; sent {sent}, answered ok {answered.Count}, cut off unanswered {cutOff}, " +
                             $"stored {stored.Count} (answered but missing {missing}, stored twice {twice}, under another id {wrongId})");
            // Four rounds of 800 answers make at least 3200, which shows that the kills really
            // came under load.
            Assert.True(answered.Count >= Rounds * KillAfter);
            Assert.Equal(0, missing);
            Assert.Equal(0, twice);
            Assert.Equal(0, wrongId);
        }
        finally
        {
            // The store opened above is already disposed when this runs, so its own connections do
            // not stand in the way of the drop.
            if (engine == Engine.Postgres) TestPostgres.DropDatabase(settings.Database.PostgresConnection);
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
