using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Ringfall.Backend;

/// <summary>
/// The embedded store: one SQLite file in write-ahead-log mode, written by one connection that
/// the group-commit writer owns (SQLite lets one writer in at a time), read through others.
/// </summary>
public sealed class SqliteReportStore : ReportStore
{
    const int DiskFull = 13; // SQLITE_FULL

    readonly string connectionString;
    SqliteConnection? writer;

    public SqliteReportStore(string path, TimeSpan duplicateWindow = default) : base(duplicateWindow)
    {
        Path = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        connectionString = DatabaseTarget.SqliteConnection(Path);
        using var connection = Open();
        // Write-ahead logging: a commit is one append and one flush instead of a journal written,
        // flushed and deleted each time, and reading the reports never blocks the inserts.
        using (var wal = connection.CreateCommand())
        {
            wal.CommandText = "PRAGMA journal_mode=WAL";
            ReadToEnd(wal);
        }
        using var transaction = connection.BeginTransaction(deferred: false);
        Migrate(connection, transaction, version => Steps(version, "INTEGER PRIMARY KEY AUTOINCREMENT",
            "CASE WHEN \"rewardDepth\" GLOB '[1-9]*' AND \"rewardDepth\" NOT GLOB '*[^0-9]*' AND length(\"rewardDepth\") <= 9 THEN CAST(\"rewardDepth\" AS INTEGER) END"));
        transaction.Commit();
    }

    public string Path { get; }
    public override string Engine => "sqlite";
    public override string Where => "SQLite " + Path;

    /// <summary>The write-ahead log's size now, in bytes (0 when there is none).</summary>
    public long WalBytes => File.Exists(Path + "-wal") ? new FileInfo(Path + "-wal").Length : 0;

    protected override AddResult[] WriteBatch(IReadOnlyList<NewReport> batch, string? duplicateCutoff)
    {
        try
        {
            writer ??= OpenWriter();
            var results = new AddResult[batch.Count];
            using var transaction = writer.BeginTransaction(deferred: false);
            using var insert = writer.CreateCommand();
            insert.Transaction = transaction;
            insert.CommandText = duplicateCutoff == null ? InsertSql : InsertUnlessSameSql;
            using var same = writer.CreateCommand();
            same.Transaction = transaction;
            same.CommandText = FirstSameSql;
            for (int i = 0; i < batch.Count; i++)
            {
                Bind(insert, batch[i]);
                if (duplicateCutoff != null) Set(insert, "cutoff", duplicateCutoff);
                // Read to the end: a statement left unfinished holds a read mark that keeps the
                // log from ever being checkpointed.
                if (ReadOne(insert) is long id)
                {
                    results[i] = new AddResult(id, false);
                    continue;
                }
                Set(same, "fingerprint", batch[i].Fingerprint);
                Set(same, "cutoff", duplicateCutoff!);
                results[i] = new AddResult(ReadOne(same) ?? throw new InvalidOperationException("An identical report was neither found nor stored."), true);
            }
            foreach (var (sql, parameters) in Rollups(batch.Where((_, i) => !results[i].Duplicate)))
            {
                using var rollup = writer.CreateCommand();
                rollup.Transaction = transaction;
                rollup.CommandText = sql;
                foreach (var (name, value) in parameters) Set(rollup, name, value);
                rollup.ExecuteNonQuery();
            }
            transaction.Commit();
            return results;
        }
        catch
        {
            writer?.Dispose();
            writer = null;
            throw;
        }
    }

    SqliteConnection OpenWriter()
    {
        var connection = Open();
        using var pragma = connection.CreateCommand();
        // Each commit is flushed to disk before its reports are answered.
        pragma.CommandText = "PRAGMA synchronous=FULL";
        pragma.ExecuteNonQuery();
        return connection;
    }

    // SQLITE_TOOBIG, SQLITE_CONSTRAINT and SQLITE_MISMATCH belong to the rows.
    protected override string? RowFault(Exception e) =>
        e is SqliteException { SqliteErrorCode: 18 or 19 or 20 } sqlite ? "SQLite error " + sqlite.SqliteErrorCode.ToString(System.Globalization.CultureInfo.InvariantCulture) : null;

    protected override StoreUnavailableException Unavailable(Exception e) => e switch
    {
        SqliteException { SqliteErrorCode: DiskFull } => new StoreUnavailableException("the server's disk is full", full: true, e),
        IOException io when io.HResult is 28 or 0x70 => new StoreUnavailableException("the server's disk is full", full: true, e),
        _ => new StoreUnavailableException("the report store failed: " + e.GetType().Name, full: false, e),
    };

    protected override DbConnection OpenReader() => Open();

    SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }

    static void ReadToEnd(SqliteCommand command)
    {
        using var reader = command.ExecuteReader();
        while (reader.Read()) { }
    }

    protected override void Close()
    {
        writer?.Dispose();
        writer = null;
    }
}
