/*
 * Puts the backend under one kind of pressure per test and checks that it stays within its limits
 * and recovers. Most tests start a server inside the test process, with settings, logging or the
 * free-space reading replaced, and then look at both the HTTP answers and the store. The
 * unread-console test needs a real child process, because it is about an output pipe and a stop
 * signal. Tests that need PostgreSQL return early when it is not available. LogLines gathers what
 * the server logs, so that tests can check the shape of its refusals.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Xunit.Abstractions;

namespace Ringfall.Backend.Tests.Hardening;

/// <summary>
/// What one client, a full disk or an unread console must not do to the backend: grow its log of
/// writes without end, stall intake, store a replayed report many times, or fill the disk.
/// </summary>
public sealed class BackendLimitsTests(ITestOutputHelper output)
{
    /// <summary>
    /// Client 3 with k = 7 gives limit-03-0007, so all 20,000 reports have different tags.
    /// </summary>
    static string Tag(int client, int k) => $"limit-{client:D2}-{k:D4}";

    [Fact]
    public async Task TheWriteAheadLogStaysBoundedOverTwentyThousandReports()
    {
        await using var backend = await TestBackend.StartAsync();
        // The size of the log and the number of commits are read from the SQLite store itself, so
        // the test depends on StartAsync using that engine by default.
        var store = (SqliteReportStore)backend.Store;
        long largest = 0;
        const int clients = 50, each = 400;
        await Task.WhenAll(Enumerable.Range(0, clients).Select(client => Task.Run(async () =>
        {
            for (int k = 0; k < each; k++)
            {
                var record = GameReports.Record(Tag(client, k), k);
                // Reads the record's fields by reflection in the order of ReportFields.Names, the
                // order in which the store gets its values. A name without a matching public field
                // would fail here.
                var values = ReportFields.Names.Select(n => (string)typeof(Ringfall.Game.RestApi.JsonClass).GetField(n)!.GetValue(record)!).ToArray();
                // Writes go straight to the store, without HTTP, so the load falls on the database
                // and its log alone.
                await store.AddAsync(new NewReport(values, 500, GameReports.Agent, DateTimeOffset.UtcNow));
                // Sampled at k = 0, 50, up to 350, eight times per client, while the other clients
                // are still writing. The peak matters, since the log may have shrunk again by the
                // end.
                if (k % 50 == 0) InterlockedMax(ref largest, store.WalBytes);
            }
        })));
        // One more sample after the last write, which the samples in the loop may have missed.
        InterlockedMax(ref largest, store.WalBytes);
        long database = new FileInfo(store.Path).Length;
        output.WriteLine($"write-ahead log: largest {largest / 1024.0 / 1024.0:0.0} MB over {clients * each} reports; database {database / 1024.0 / 1024.0:0.0} MB; {store.Commits} commits");
        Assert.Equal(clients * each, backend.Store.Count());
        Assert.True(largest < 64L * 1024 * 1024, $"the log grew to {largest} bytes");
        // The reports went into the database itself, not only into the log.
        Assert.True(database > 20_000L * 250, $"the database holds only {database} bytes");
    }

    /// <summary>
    /// Raises target to value without a lock and leaves it alone if it is already as large. With
    /// target 10 and value 30, another thread may write 20 in between: the exchange then returns 20
    /// instead of 10, and the loop reads again and writes 30.
    /// </summary>
    static void InterlockedMax(ref long target, long value)
    {
        long seen;
        while ((seen = Interlocked.Read(ref target)) < value && Interlocked.CompareExchange(ref target, value, seen) != seen) { }
    }

    [Fact]
    public async Task AConsoleNobodyReadsNeitherStallsIntakeNorStopsTheServerFromStopping()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ringfall-unread-" + Guid.NewGuid().ToString("N"));
        var settings = TestBackend.FreshSettings(Engine.Sqlite, folder);
        try
        {
            // With the output left unread, the child's console pipe fills up, which is the
            // condition under test.
            using var backend = BackendProcess.Start(settings, readOutput: false);
            // Each refusal is a warning line (14,000 of them): far more than the pipe and the logger's queue hold.
            const int total = 16_000, clients = 20;
            var work = new ConcurrentQueue<int>(Enumerable.Range(0, total));
            int accepted = 0, refused = 0;
            var wrong = new ConcurrentQueue<string>();
            await Task.WhenAll(Enumerable.Range(0, clients).Select(_ => Task.Run(async () =>
            {
                using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
                // A stalled server is seen by the first request without an answer; the rest need not wait too.
                while (wrong.IsEmpty && work.TryDequeue(out int n))
                {
                    // Numbers divisible by 8 are good, which gives 2,000 good reports and 14,000
                    // with a wrong token.
                    bool good = n % 8 == 0;
                    var dat = GameReports.Dat(GameReports.Record("unread-" + n.ToString(CultureInfo.InvariantCulture), n).ToJson(), settings.ScrambleKey);
                    using var request = GameReports.Post(backend.Address, dat, good ? settings.ClientToken : "wrong-token");
                    try
                    {
                        using var response = await http.SendAsync(request);
                        if (good && response.StatusCode == HttpStatusCode.OK) Interlocked.Increment(ref accepted);
                        else if (!good && response.StatusCode == HttpStatusCode.Unauthorized) Interlocked.Increment(ref refused);
                        else wrong.Enqueue($"#{n}: {(int)response.StatusCode}");
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                    {
                        wrong.Enqueue($"#{n}: no answer ({e.GetType().Name})");
                    }
                }
            })));
            output.WriteLine($"unread console: {accepted} reports taken and {refused} refusals answered, {wrong.Count} without the right answer");
            Assert.True(wrong.IsEmpty, string.Join("; ", wrong.Take(5)));
            // Stopping is tested while the pipe is still unread, since a logger blocked on its
            // last lines could hold up the shutdown.
            var stopped = backend.Terminate(TimeSpan.FromSeconds(30));
            Assert.True(stopped, "SIGTERM did not stop the backend");
            // Opened after the process has ended, so it shows what reached the disk: the 2,000
            // accepted reports.
            await using var store = new SqliteReportStore(settings.ResolvedDatabasePath);
            Assert.Equal(accepted, store.Count());
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task OneAddressIsLimitedWithA429AndAnotherAddressIsNot()
    {
        await using var backend = await TestBackend.StartAsync(adjust: s => s with { RateLimitPerMinute = 5 });
        using var http = new HttpClient();
        var statuses = new List<int>();
        for (int i = 0; i < 8; i++)
        {
            var dat = GameReports.Dat(GameReports.Record("rate-" + i.ToString(CultureInfo.InvariantCulture), i).ToJson(), backend.Settings.ScrambleKey);
            using var response = await http.SendAsync(GameReports.Post(backend.Address, dat, backend.Settings.ClientToken));
            statuses.Add((int)response.StatusCode);
        }
        // A budget of five lets the first five through and refuses the other three, which the
        // count below shows were not stored either.
        Assert.Equal([200, 200, 200, 200, 200, 429, 429, 429], statuses);
        Assert.Equal(5, backend.Store.Count());

        // Another client address on this machine has a budget of its own.
        using var other = new HttpClient(new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancel) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                socket.Bind(new IPEndPoint(IPAddress.Parse("127.0.0.2"), 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                return new NetworkStream(socket, ownsSocket: true);
            },
        });
        using var fromOther = await other.GetAsync(backend.Address + "/_a/g/confs/com.ringfall.game.php");
        Assert.Equal(HttpStatusCode.OK, fromOther.StatusCode);
        // This is a request for the configuration, yet the budget was spent on reports: both
        // endpoints draw on the same one.
        using var stillLimited = await http.GetAsync(backend.Address + "/_a/g/confs/com.ringfall.game.php");
        Assert.Equal(HttpStatusCode.TooManyRequests, stillLimited.StatusCode);
    }

    /// <summary>
    /// int.MaxValue is 2,147,483,647, where any int arithmetic that goes higher overflows. Three
    /// requests are enough, because a limit that breaks the limiter would show at once.
    /// </summary>
    [Theory]
    [InlineData(60_000)]
    [InlineData(1_000_000_000)]
    [InlineData(int.MaxValue)]
    public async Task AnyRateLimitServesItsRequests(int perMinute)
    {
        // A limit set very high (meaning "as good as none") must not turn every request into an error.
        await using var backend = await TestBackend.StartAsync(adjust: s => s with { RateLimitPerMinute = perMinute });
        using var http = new HttpClient();
        for (int i = 0; i < 3; i++)
        {
            using var response = await http.GetAsync(backend.Address + "/_a/g/confs/com.ringfall.game.php");
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }
    }

    [Fact]
    public async Task BehindATrustedProxyOneHomesAddressesShareOneBudgetAndAForgedHeaderFromElsewhereIsIgnored()
    {
        // The proxy address is the one http connects from, so the forwarded address counts for its
        // requests.
        await using var backend = await TestBackend.StartAsync(adjust: s => s with { RateLimitPerMinute = 5, TrustedProxies = "127.0.0.1" });
        using var http = new HttpClient();
        // From an address that is not the proxy, X-Forwarded-For names nobody: a new name each time buys nothing.
        using var untrusted = new HttpClient(new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancel) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                socket.Bind(new IPEndPoint(IPAddress.Parse("127.0.0.2"), 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                return new NetworkStream(socket, ownsSocket: true);
            },
        });
        var forged = new List<int>();
        for (int i = 1; i <= 7; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, backend.Address + "/_a/g/confs/com.ringfall.game.php");
            request.Headers.TryAddWithoutValidation("X-Forwarded-For", $"10.9.9.{i}");
            using var response = await untrusted.SendAsync(request);
            forged.Add((int)response.StatusCode);
        }
        // Seven forged names from one address still spend a single budget of five.
        Assert.Equal([200, 200, 200, 200, 200, 429, 429], forged);

        // Sends a request as the proxy would, naming the client it is forwarded for.
        async Task<int> Get(string forwardedFor)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, backend.Address + "/_a/g/confs/com.ringfall.game.php");
            request.Headers.TryAddWithoutValidation("X-Forwarded-For", forwardedFor);
            using var response = await http.SendAsync(request);
            return (int)response.StatusCode;
        }
        // An IPv6 home is given a /64: a sender stepping through its addresses is still one client.
        var stepping = new List<int>();
        // The requests go one after another, so it is certain which of them pass the limit. The
        // eight addresses differ in the last group only and share the prefix 2001:db8:1:2.
        for (int i = 1; i <= 8; i++) stepping.Add(await Get($"2001:db8:1:2::{i:x}"));
        Assert.Equal([200, 200, 200, 200, 200, 429, 429, 429], stepping);
        // The fourth group differs, so this is another /64 with an unspent budget.
        Assert.Equal(200, await Get("2001:db8:1:3::1"));
        // An IPv4 address written as IPv6 is the same client.
        var mapped = new List<int>();
        // Each spelling is used three times. Counted apart, neither would reach the limit of five,
        // so the 429 on the sixth request proves that they are one client.
        for (int i = 0; i < 6; i++) mapped.Add(await Get(i % 2 == 0 ? "10.0.4.1" : "::ffff:10.0.4.1"));
        Assert.Equal([200, 200, 200, 200, 200, 429], mapped);
    }

    [Fact]
    public async Task BelowTheFreeSpaceFloorReportsAreRefusedWithOneLineEachAndTakenAgainOnceThereIsRoom()
    {
        // 100 MB free is below the floor of 256 MB set below. The test changes the value while
        // server threads may read it, hence the Interlocked calls.
        long free = 100L * 1024 * 1024;
        var lines = new LogLines();
        await using var backend = await TestBackend.StartAsync(adjust: s => s with { MinFreeDiskMegabytes = 256 },
            logging: l => l.AddProvider(lines), freeDiskBytes: () => Interlocked.Read(ref free));
        using var http = new HttpClient();
        async Task<(HttpStatusCode, string)> Post(int n)
        {
            var dat = GameReports.Dat(GameReports.Record("disk-" + n.ToString(CultureInfo.InvariantCulture), n).ToJson(), backend.Settings.ScrambleKey);
            using var response = await http.SendAsync(GameReports.Post(backend.Address, dat, backend.Settings.ClientToken));
            return (response.StatusCode, await response.Content.ReadAsStringAsync());
        }
        for (int n = 0; n < 20; n++)
        {
            var (status, text) = await Post(n);
            Assert.Equal(HttpStatusCode.InsufficientStorage, status);
            Assert.StartsWith("refused: ", text);
        }
        Assert.Equal(0, backend.Store.Count());
        // Refusals are found by the status in the message. There must be exactly one per report,
        // without an exception or a line break, so that a full disk does not also flood the log.
        var refusals = lines.All.Where(l => l.Message.Contains("(507)", StringComparison.Ordinal)).ToList();
        Assert.Equal(20, refusals.Count);
        Assert.All(refusals, l => Assert.Null(l.Exception));
        Assert.All(refusals, l => Assert.DoesNotContain('\n', l.Message));
        // The configuration is still served.
        using (var config = await http.GetAsync(backend.Address + "/_a/g/confs/com.ringfall.game.php")) Assert.Equal(HttpStatusCode.OK, config.StatusCode);

        // Free space rises to 10 GB while the server runs. The very next report must be taken, so
        // a low reading kept for longer would fail the test.
        Interlocked.Exchange(ref free, 10L * 1024 * 1024 * 1024);
        var (after, answer) = await Post(100);
        Assert.Equal(HttpStatusCode.OK, after);
        Assert.StartsWith("ok ", answer);
        // One row only: none of the twenty refused reports was kept back and written later.
        Assert.Equal(1, backend.Store.Count());

        // The system's own free space is read for the database's folder: no disk has a petabyte spare.
        var folder = Path.GetDirectoryName(backend.Settings.ResolvedDatabasePath)!;
        // These guards get no replacement reading, so they ask the system. The shift gives 2^30
        // megabytes, about a petabyte.
        Assert.False(new DiskGuard(folder, floorMegabytes: 1L << 30).HasRoom());
        Assert.True(new DiskGuard(folder, floorMegabytes: 1).HasRoom());
    }

    [Fact]
    public async Task WhenTheDatabaseServerDropsItsConnectionsReportsAre503UntilItIsBackAndNoneIsLost()
    {
        if (!TestPostgres.Available(Engine.Postgres, output)) return;
        var lines = new LogLines();
        await using var backend = await TestBackend.StartAsync(Engine.Postgres, logging: l => l.AddProvider(lines));
        using var http = new HttpClient();
        // A plain list is enough because the posts are awaited one at a time; their order also
        // matters for the check on the last answer.
        var answers = new List<(int Status, string Text)>();
        async Task Post(int n)
        {
            var dat = GameReports.Dat(GameReports.Record("drop-" + n.ToString(CultureInfo.InvariantCulture), n).ToJson(), backend.Settings.ScrambleKey);
            using var response = await http.SendAsync(GameReports.Post(backend.Address, dat, backend.Settings.ClientToken));
            answers.Add(((int)response.StatusCode, await response.Content.ReadAsStringAsync()));
        }
        // These five make the backend open its database sessions, so that there is something to
        // end.
        for (int n = 0; n < 5; n++) await Post(n);
        // The server ends every session of the backend's database, as a restart or failover would.
        using (var admin = new Npgsql.NpgsqlConnection(TestPostgres.Server))
        {
            admin.Open();
            // Limited to the backend's own database and leaving out the session that runs the
            // command, so other databases on the server are not disturbed.
            using var end = new Npgsql.NpgsqlCommand("SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = @db AND pid <> pg_backend_pid()", admin);
            end.Parameters.AddWithValue("db", new Npgsql.NpgsqlConnectionStringBuilder(backend.Settings.Database.PostgresConnection).Database!);
            end.ExecuteNonQuery();
        }
        for (int n = 5; n < 25; n++) await Post(n);

        Assert.All(answers, a => Assert.True(a.Status is 200 or 503, $"{a.Status} {a.Text}"));
        Assert.All(answers.Where(a => a.Status == 503), a => Assert.StartsWith("refused: the database", a.Text));
        // Some posts after the cut may get 503, but by the last one the backend must have
        // connected again by itself.
        Assert.Equal(200, answers[^1].Status);
        // Rebuilds the answer text from each stored id, so that one comparison of sets catches a
        // report answered ok but not stored as well as one answered 503 but stored.
        var stored = backend.Store.Latest(100).Select(r => "ok " + r.Id.ToString(CultureInfo.InvariantCulture)).ToHashSet();
        Assert.Equal(answers.Where(a => a.Status == 200).Select(a => a.Text).ToHashSet(), stored);
        Assert.All(lines.All.Where(l => l.Message.Contains("(503)", StringComparison.Ordinal)), l => Assert.Null(l.Exception));
        output.WriteLine($"database sessions ended: {answers.Count(a => a.Status == 503)} reports answered 503, then taken again; {stored.Count} stored, each answered ok");
    }

    [Fact]
    public async Task AReportTheDatabaseCannotHoldFailsAloneAndTheReportsBatchedWithItAreStored()
    {
        if (!TestPostgres.Available(Engine.Postgres, output)) return;
        await using var backend = await TestBackend.StartAsync(Engine.Postgres);
        // Queued at once, so they are written in a few large batches; every 60th holds a NUL,
        // which PostgreSQL text cannot hold (the endpoint refuses it; the store must too, alone).
        var values = ReportFields.Names.Select(n => Reports.Valid()[n]).ToArray();
        // ToList starts all 300 writes before the first is awaited, which is what lets them share
        // batches.
        var adds = Enumerable.Range(0, 300).Select(n =>
        {
            // Each report needs its own copy, since writing field 10 in a shared array would
            // change the reports still waiting.
            var fields = (string[])values.Clone();
            fields[10] = n % 60 == 30 ? "bad\0" + n.ToString(CultureInfo.InvariantCulture) : "good-" + n.ToString(CultureInfo.InvariantCulture);
            return (Bad: n % 60 == 30, Task: backend.Store.AddAsync(new NewReport(fields, 500, GameReports.Agent, DateTimeOffset.UtcNow)));
        }).ToList();
        foreach (var (bad, task) in adds)
        {
            // The task must fail with this exact type; a good report dragged down by its batch
            // would throw in the branch below.
            if (bad) await Assert.ThrowsAsync<ReportRejectedException>(() => task);
            else Assert.False((await task).Duplicate);
        }
        // Numbers 30, 90, 150, 210 and 270 are bad, which leaves 295 of 300.
        Assert.Equal(295, backend.Store.Count());
    }

    /// <summary>Every log line the backend writes, with the exception it carried (if any).</summary>
    sealed class LogLines : ILoggerProvider
    {
        /// <summary>
        /// A concurrent queue, since the server may log from several threads while a test reads.
        /// </summary>
        public ConcurrentQueue<(LogLevel Level, string Message, Exception? Exception)> All { get; } = new();

        /// <summary>
        /// Loggers of all categories write to the one queue; the category name is not kept.
        /// </summary>
        public ILogger CreateLogger(string categoryName) => new Sink(this);

        /// <summary>
        /// Nothing is released, so the lines can still be read after the backend has been disposed.
        /// </summary>
        public void Dispose() { }

        sealed class Sink(LogLines owner) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;
            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                // Checks the level again because a direct call to Log need not ask IsEnabled
                // first. The text is formatted at once, and the exception is kept beside it so
                // that tests can check there was none.
                if (IsEnabled(logLevel)) owner.All.Enqueue((logLevel, formatter(state, exception), exception));
            }
        }
    }
}
