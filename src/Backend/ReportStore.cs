using System.Data;
using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Threading.Channels;

namespace Ringfall.Backend;

/// <summary>One report to store: its 23 fields in order, the age header, the agent and when it came.</summary>
public sealed record NewReport(IReadOnlyList<string> Values, int Age, string UserAgent, DateTimeOffset ReceivedAt)
{
    /// <summary>
    /// The same 23 values with the same headers give the same print: a request sent again. The game
    /// draws the age header afresh for every report, so two real events with the same fields (two
    /// videos after one win) still differ in it, while a captured report replayed does not.
    /// </summary>
    public string Fingerprint { get; } = Print(Values, Age, UserAgent);

    /// <summary>The sending device: its unique identifier, else its advertising identifier, else the attribution id.</summary>
    public string Device => Values[10].Length > 0 ? Values[10] : Values[1].Length > 0 ? Values[1] : Values[0];

    /// <summary>The level of a level-end report (a positive whole number as the event code); null for other events.</summary>
    public int? Level => LevelOf(Values[4]);

    public static int? LevelOf(string code) =>
        code.Length is > 0 and <= 9 && code[0] != '0' && code.All(char.IsAsciiDigit) ? int.Parse(code, CultureInfo.InvariantCulture) : null;

    static string Print(IReadOnlyList<string> values, int age, string userAgent)
    {
        if (values.Count != ReportFields.Names.Count) throw new ArgumentException("A report has 23 fields.", nameof(values));
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> length = stackalloc byte[4];
        foreach (var value in values.Append(age.ToString(CultureInfo.InvariantCulture)).Append(userAgent))
        {
            var bytes = Encoding.UTF8.GetBytes(value);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(length, bytes.Length);
            hash.AppendData(length);
            hash.AppendData(bytes);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}

/// <summary>What storing a report gave: the row's id, and whether it was an identical report already stored.</summary>
public readonly record struct AddResult(long Id, bool Duplicate);

/// <summary>The store cannot take reports now: its disk is full (<see cref="Full"/>) or it is unreachable.</summary>
public sealed class StoreUnavailableException(string reason, bool full, Exception? inner = null) : Exception(reason, inner)
{
    public bool Full { get; } = full;
}

/// <summary>The database refused this one report for what it holds (its neighbours in the batch are stored); a 4xx, not an outage.</summary>
public sealed class ReportRejectedException(string reason, Exception? inner = null) : Exception(reason, inner);

/// <summary>What the endpoints, the maker's page and the reports command ask of the reports, on either engine.</summary>
public interface IReportStore : IAsyncDisposable
{
    /// <summary>"sqlite" or "postgresql".</summary>
    string Engine { get; }

    /// <summary>Where the reports are, without any password.</summary>
    string Where { get; }

    /// <summary>Stores one report; completes once it is durable. Throws <see cref="StoreUnavailableException"/> when it could not be.</summary>
    Task<AddResult> AddAsync(NewReport report);

    /// <summary>The newest reports last; at most <paramref name="limit"/> of them.</summary>
    List<StoredReport> Latest(int limit = 100);

    /// <summary>Every report, oldest first, read as it goes (for exports of any size).</summary>
    IEnumerable<StoredReport> All(long afterId = 0);

    long Count();

    /// <summary>What the reports say, for the maker's page and the reports command.</summary>
    ReportSummary Summarize(DateTimeOffset now, int days = 60, int latest = 20);
}

/// <summary>
/// Reports in a database, one row each, behind one interface for SQLite and PostgreSQL. Column
/// names come only from the fixed field list; every value a client sent is bound as a parameter,
/// so nothing received can change a statement.
///
/// Inserts are group-committed: each report joins a queue, one writer takes everything queued
/// (up to <see cref="MaxBatch"/>) and stores it in one transaction, and each caller's task
/// completes only once that transaction has committed durably. An identical report from the same
/// device within the duplicate window is not stored again; its caller gets the first row's id.
/// </summary>
public abstract class ReportStore : IReportStore
{
    public const int MaxBatch = 256;

    protected static readonly string Columns = "received_at, age, user_agent, " + string.Join(", ", ReportFields.Names.Select(Quote));
    protected static readonly string SelectSql = "SELECT id, " + Columns + " FROM reports";

    readonly Channel<Pending> queue = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = true });
    readonly Task writer;
    readonly TimeSpan duplicateWindow;

    protected ReportStore(TimeSpan duplicateWindow)
    {
        this.duplicateWindow = duplicateWindow;
        writer = Task.Run(WriteLoop);
    }

    /// <summary>"sqlite" or "postgresql".</summary>
    public abstract string Engine { get; }

    /// <summary>Where the reports are, without any password.</summary>
    public abstract string Where { get; }

    /// <summary>Number of transactions committed and reports they held, for the benchmarks.</summary>
    public long Commits => Interlocked.Read(ref commits);
    long commits;

    /// <summary>Stores one report; completes once it is durable. Throws <see cref="StoreUnavailableException"/> when it could not be.</summary>
    public Task<AddResult> AddAsync(NewReport report)
    {
        var pending = new Pending(report, new TaskCompletionSource<AddResult>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!queue.Writer.TryWrite(pending)) throw new StoreUnavailableException("the report store is shutting down", full: false);
        return pending.Done.Task;
    }

    /// <summary>Stores one report and waits for it (tests and tools).</summary>
    public long Add(IReadOnlyList<string> values, int age, string userAgent, DateTimeOffset receivedAt) =>
        AddAsync(new NewReport(values, age, userAgent, receivedAt)).GetAwaiter().GetResult().Id;

    async Task WriteLoop()
    {
        var batch = new List<Pending>(MaxBatch);
        while (await queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var next)) batch.Add(next);
            AddResult[] results;
            try
            {
                results = WriteBatch(batch.Select(p => p.Report).ToList(), Cutoff(batch[0].Report.ReceivedAt));
            }
            catch (Exception e) when (batch.Count > 1 && RowFault(e) != null)
            {
                // One report the database will not hold must not sink the others: each is written alone.
                foreach (var pending in batch) WriteAlone(pending);
                continue;
            }
            catch (Exception e)
            {
                var failure = Failure(e);
                foreach (var pending in batch) pending.Done.TrySetException(failure);
                continue;
            }
            Interlocked.Increment(ref commits);
            for (int i = 0; i < batch.Count; i++) batch[i].Done.TrySetResult(results[i]);
        }
    }

    void WriteAlone(Pending pending)
    {
        try
        {
            var result = WriteBatch([pending.Report], Cutoff(pending.Report.ReceivedAt))[0];
            Interlocked.Increment(ref commits);
            pending.Done.TrySetResult(result);
        }
        catch (Exception e)
        {
            pending.Done.TrySetException(Failure(e));
        }
    }

    Exception Failure(Exception e) =>
        e as StoreUnavailableException ?? (RowFault(e) is string fault ? new ReportRejectedException("the database cannot hold this report (" + fault + ")", e) : (Exception)Unavailable(e));

    /// <summary>Reports received at or after this time are looked at for an identical one; null: no look.</summary>
    string? Cutoff(DateTimeOffset now) =>
        duplicateWindow > TimeSpan.Zero ? Stamp(now - duplicateWindow) : null;

    /// <summary>Stores the batch in one durable transaction; the ids in the batch's order.</summary>
    protected abstract AddResult[] WriteBatch(IReadOnlyList<NewReport> batch, string? duplicateCutoff);

    /// <summary>The engine's error code when a failure is about the values of a report (so the same report would fail again, and others would not); else null.</summary>
    protected abstract string? RowFault(Exception e);

    /// <summary>The engine's failure as the answer the endpoint gives: full disk or unavailable.</summary>
    protected abstract StoreUnavailableException Unavailable(Exception e);

    protected abstract DbConnection OpenReader();

    /// <summary>Binds one report to the insert's parameters ($received_at, $age, $user_agent, $f0…$f22, $fingerprint, $device, $level).</summary>
    protected static void Bind(DbCommand insert, NewReport report)
    {
        Set(insert, "received_at", Stamp(report.ReceivedAt));
        Set(insert, "age", report.Age);
        Set(insert, "user_agent", report.UserAgent);
        for (int i = 0; i < report.Values.Count; i++) Set(insert, "f" + i.ToString(CultureInfo.InvariantCulture), report.Values[i]);
        Set(insert, "fingerprint", report.Fingerprint);
        Set(insert, "device", report.Device);
        Set(insert, "level", report.Level is int level ? level : DBNull.Value);
        insert.Parameters["level"].DbType = DbType.Int32;
    }

    /// <summary>
    /// The insert of one report, which stores nothing when an identical one came within the window
    /// (then <see cref="FirstSameSql"/> names it); both engines speak this SQL.
    /// </summary>
    protected static readonly string InsertSql = "INSERT INTO reports (" + Columns + ", fingerprint, device, level) VALUES (" + InsertValues() + ") RETURNING id";
    protected static readonly string InsertUnlessSameSql = "INSERT INTO reports (" + Columns + ", fingerprint, device, level) SELECT " + InsertValues()
        + " WHERE NOT EXISTS (SELECT 1 FROM reports WHERE fingerprint = @fingerprint AND received_at >= @cutoff) RETURNING id";
    /// <summary>Keeps each install's highest level, so "how far players get" reads a row per install, not every report.</summary>
    protected static readonly string DeviceSql = "INSERT INTO devices (device, top_level) VALUES (@device, @top_level) ON CONFLICT (device) DO UPDATE SET top_level = "
        + "CASE WHEN excluded.top_level > devices.top_level THEN excluded.top_level ELSE devices.top_level END";
    const string DaySql = "INSERT INTO report_days (day, reports) VALUES (@day, @n) ON CONFLICT (day) DO UPDATE SET reports = report_days.reports + excluded.reports";
    const string EventSql = "INSERT INTO report_events (code, reports) VALUES (@code, @n) ON CONFLICT (code) DO UPDATE SET reports = report_events.reports + excluded.reports";

    /// <summary>
    /// The running totals the page reads instead of every report, for the reports a batch stored:
    /// each install's highest level, reports per day, events per code. In one order (installs,
    /// days, codes, each sorted), so two instances' batches lock those rows in turn, never in a ring.
    /// </summary>
    protected static List<(string Sql, (string Name, object Value)[] Parameters)> Rollups(IEnumerable<NewReport> stored)
    {
        var list = stored.ToList();
        var statements = new List<(string, (string, object)[])>();
        foreach (var device in list.GroupBy(r => r.Device, StringComparer.Ordinal).OrderBy(g => g.Key, StringComparer.Ordinal))
            statements.Add((DeviceSql, [("device", device.Key), ("top_level", device.Max(r => r.Level ?? 0))]));
        foreach (var day in list.GroupBy(r => Day(r.ReceivedAt), StringComparer.Ordinal).OrderBy(g => g.Key, StringComparer.Ordinal))
            statements.Add((DaySql, [("day", day.Key), ("n", (long)day.Count())]));
        foreach (var code in list.Where(r => r.Level == null).GroupBy(r => r.Values[4], StringComparer.Ordinal).OrderBy(g => g.Key, StringComparer.Ordinal))
            statements.Add((EventSql, [("code", code.Key), ("n", (long)code.Count())]));
        return statements;
    }

    static string Day(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    protected static readonly string FirstSameSql = "SELECT id FROM reports WHERE fingerprint = @fingerprint AND received_at >= @cutoff ORDER BY id LIMIT 1";

    protected static string InsertValues()
    {
        var sql = new StringBuilder("@received_at, @age, @user_agent");
        for (int i = 0; i < ReportFields.Names.Count; i++) sql.Append(", @f").Append(i.ToString(CultureInfo.InvariantCulture));
        return sql.Append(", @fingerprint, @device, @level").ToString();
    }

    protected static void Set(DbCommand command, string name, object value)
    {
        var parameter = command.Parameters.Contains(name) ? command.Parameters[name] : null;
        if (parameter == null)
        {
            parameter = command.CreateParameter();
            parameter.ParameterName = name;
            command.Parameters.Add(parameter);
        }
        parameter.Value = value;
    }

    /// <summary>Runs a command whose answer is one number and reads it to the end, so the statement is finished.</summary>
    protected static long? ReadOne(DbCommand command)
    {
        long? value = null;
        using var reader = command.ExecuteReader();
        while (reader.Read()) value ??= reader.IsDBNull(0) ? null : Convert.ToInt64(reader.GetValue(0), CultureInfo.InvariantCulture);
        return value;
    }

    public static string Stamp(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>The newest reports last; at most <paramref name="limit"/> of them.</summary>
    public List<StoredReport> Latest(int limit = 100)
    {
        using var connection = OpenReader();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT * FROM (" + SelectSql + " ORDER BY id DESC LIMIT @limit) AS latest ORDER BY id";
        Set(select, "limit", (long)Math.Max(0, limit));
        return Read(select).ToList();
    }

    /// <summary>Every report, oldest first, read as it goes (for exports of any size).</summary>
    public IEnumerable<StoredReport> All(long afterId = 0)
    {
        using var connection = OpenReader();
        using var select = connection.CreateCommand();
        select.CommandText = SelectSql + " WHERE id > @after ORDER BY id";
        Set(select, "after", afterId);
        foreach (var report in Read(select)) yield return report;
    }

    static IEnumerable<StoredReport> Read(DbCommand select)
    {
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            var fields = new List<KeyValuePair<string, string>>(ReportFields.Names.Count);
            for (int i = 0; i < ReportFields.Names.Count; i++) fields.Add(new(ReportFields.Names[i], reader.GetString(4 + i)));
            yield return new StoredReport(reader.GetInt64(0), reader.GetString(1), Convert.ToInt32(reader.GetValue(2), CultureInfo.InvariantCulture), reader.GetString(3), fields);
        }
    }

    public long Count()
    {
        using var connection = OpenReader();
        using var count = connection.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM reports";
        return ReadOne(count) ?? 0;
    }

    /// <summary>What the reports say, for the maker's page and the reports command.</summary>
    public ReportSummary Summarize(DateTimeOffset now, int days = 60, int latest = 20)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using var connection = OpenReader();
        List<(string, long)> Pairs(string sql, params (string Name, object Value)[] parameters)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            foreach (var (name, value) in parameters) Set(command, name, value);
            var rows = new List<(string, long)>();
            using var reader = command.ExecuteReader();
            while (reader.Read()) rows.Add((Convert.ToString(reader.GetValue(0), CultureInfo.InvariantCulture) ?? "", Convert.ToInt64(reader.GetValue(1), CultureInfo.InvariantCulture)));
            return rows;
        }
        var perDay = Pairs("SELECT day, reports FROM report_days WHERE day >= @since ORDER BY day", ("since", Day(now.AddDays(-(days - 1)))));
        var byLevel = Pairs("SELECT top_level, COUNT(*) FROM devices GROUP BY top_level ORDER BY top_level");
        var events = Pairs("SELECT code, reports FROM report_events ORDER BY reports DESC, code LIMIT 20");
        // Each count is read from a partial index of the rows it counts (few, as flags and errors are rare).
        long CountWhere(string condition)
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT COUNT(*) FROM reports WHERE " + condition;
            return ReadOne(command) ?? 0;
        }
        var flags = ReportFields.Flags.Order(StringComparer.Ordinal).Select(f => (f, CountWhere(Quote(f) + " = '1'"))).ToList();
        long loadErrors = CountWhere(LoadErrorCondition), initErrors = CountWhere(InitErrorCondition);
        long total;
        using (var sum = connection.CreateCommand())
        {
            sum.CommandText = "SELECT SUM(reports) FROM report_days";
            total = ReadOne(sum) ?? 0;
        }
        var newest = Latest(latest);
        newest.Reverse();
        return new ReportSummary(total, byLevel.Sum(p => p.Item2), perDay, byLevel.Select(p => (int.Parse(p.Item1, CultureInfo.InvariantCulture), p.Item2)).ToList(),
            events, flags, loadErrors, initErrors, newest, clock.Elapsed);
    }

    /// <summary>Brings the schema up to date: the same numbered steps on both engines, each run once.</summary>
    protected void Migrate(DbConnection connection, DbTransaction transaction, Func<int, IEnumerable<string>> step)
    {
        using (var create = connection.CreateCommand())
        {
            create.Transaction = transaction;
            create.CommandText = "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)";
            create.ExecuteNonQuery();
        }
        long version;
        using (var read = connection.CreateCommand())
        {
            read.Transaction = transaction;
            read.CommandText = "SELECT MAX(version) FROM schema_version";
            version = ReadOne(read) ?? 0;
        }
        for (int next = (int)version + 1; next <= SchemaVersion; next++)
        {
            foreach (var sql in step(next))
            {
                using var command = connection.CreateCommand();
                command.Transaction = transaction;
                command.CommandText = sql;
                command.ExecuteNonQuery();
            }
            using var mark = connection.CreateCommand();
            mark.Transaction = transaction;
            mark.CommandText = "DELETE FROM schema_version; INSERT INTO schema_version (version) VALUES (@v)";
            Set(mark, "v", (long)next);
            mark.ExecuteNonQuery();
        }
    }

    /// <summary>The schema this build writes: 1, the reports; 2, print, device and level; 3, the page's running totals (installs, days, events) and partial indexes of its counts.</summary>
    public const int SchemaVersion = 3;

    const string LoadErrorCondition = "\"MaxLoadError\" <> ''";
    const string InitErrorCondition = "\"MaxInitError\" = 'true'";

    /// <summary>The steps shared by both engines; <paramref name="idColumn"/> and <paramref name="levelOf"/> are the engine's own words.</summary>
    protected static IEnumerable<string> Steps(int version, string idColumn, string levelOf)
    {
        if (version == 1)
        {
            yield return $"CREATE TABLE IF NOT EXISTS reports (id {idColumn}, received_at TEXT NOT NULL, age INTEGER NOT NULL, user_agent TEXT NOT NULL, "
                         + string.Join(", ", ReportFields.Names.Select(n => Quote(n) + " TEXT NOT NULL")) + ")";
        }
        else if (version == 2)
        {
            yield return "ALTER TABLE reports ADD COLUMN fingerprint TEXT";
            yield return "ALTER TABLE reports ADD COLUMN device TEXT";
            yield return "ALTER TABLE reports ADD COLUMN level INTEGER";
            // Rows stored before this step get their device and level; their print stays empty.
            yield return "UPDATE reports SET device = CASE WHEN \"DeviceName\" <> '' THEN \"DeviceName\" WHEN \"gps_adid\" <> '' THEN \"gps_adid\" ELSE \"adid\" END, level = " + levelOf;
            yield return "CREATE INDEX IF NOT EXISTS reports_fingerprint ON reports (fingerprint, received_at)";
        }
        else if (version == 3)
        {
            yield return "CREATE TABLE IF NOT EXISTS devices (device TEXT PRIMARY KEY, top_level INTEGER NOT NULL)";
            yield return "INSERT INTO devices (device, top_level) SELECT device, MAX(COALESCE(level, 0)) FROM reports GROUP BY device";
            yield return "CREATE TABLE IF NOT EXISTS report_days (day TEXT PRIMARY KEY, reports BIGINT NOT NULL)";
            yield return "INSERT INTO report_days (day, reports) SELECT substr(received_at, 1, 10), COUNT(*) FROM reports GROUP BY substr(received_at, 1, 10)";
            yield return "CREATE TABLE IF NOT EXISTS report_events (code TEXT PRIMARY KEY, reports BIGINT NOT NULL)";
            yield return "INSERT INTO report_events (code, reports) SELECT \"rewardDepth\", COUNT(*) FROM reports WHERE level IS NULL GROUP BY \"rewardDepth\"";
            foreach (var flag in ReportFields.Flags.Order(StringComparer.Ordinal))
                yield return $"CREATE INDEX IF NOT EXISTS reports_flag_{flag.ToLowerInvariant()} ON reports (id) WHERE {Quote(flag)} = '1'";
            yield return $"CREATE INDEX IF NOT EXISTS reports_ad_load_error ON reports (id) WHERE {LoadErrorCondition}";
            yield return $"CREATE INDEX IF NOT EXISTS reports_ad_init_error ON reports (id) WHERE {InitErrorCondition}";
        }
    }

    protected static string Quote(string column) => "\"" + column + "\"";

    public async ValueTask DisposeAsync()
    {
        if (!queue.Writer.TryComplete()) return;
        await writer.ConfigureAwait(false);
        Close();
        GC.SuppressFinalize(this);
    }

    protected virtual void Close() { }

    /// <summary>Opens the store the settings name.</summary>
    public static ReportStore Open(BackendSettings settings)
    {
        var target = settings.Database;
        var window = TimeSpan.FromSeconds(settings.DuplicateWindowSeconds);
        return target.Kind == DatabaseKind.Postgres ? new PostgresReportStore(target.PostgresConnection, window) : new SqliteReportStore(target.SqlitePath, window);
    }

    sealed record Pending(NewReport Report, TaskCompletionSource<AddResult> Done);
}

/// <summary>What the reports say: per day, how far players get, events by code, integrity flags, the newest.</summary>
public sealed record ReportSummary(
    long Total,
    long Devices,
    IReadOnlyList<(string Day, long Count)> PerDay,
    IReadOnlyList<(int Level, long Installs)> InstallsByLevel,
    IReadOnlyList<(string Code, long Count)> EventsByCode,
    IReadOnlyList<(string Flag, long Count)> Flags,
    long AdLoadErrors,
    long AdInitErrors,
    IReadOnlyList<StoredReport> Latest,
    TimeSpan Took);
