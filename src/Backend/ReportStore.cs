using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Ringfall.Backend;

/// <summary>
/// Reports in SQLite, one row each. Column names come only from the fixed field list; every value
/// a client sent is bound as a parameter, so nothing received can change a statement.
/// </summary>
public sealed class ReportStore
{
    static readonly string InsertSql = BuildInsert();
    static readonly string SelectSql = "SELECT id, received_at, age, user_agent, " + string.Join(", ", ReportFields.Names.Select(Quote)) + " FROM reports";

    readonly string connectionString;
    /// <summary>
    /// One insert at a time from this server: SQLite lets a single writer in, and a second one that
    /// meets it mid-commit is refused at once ("database is locked") instead of waiting its turn.
    /// </summary>
    readonly object writeLock = new();

    public ReportStore(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Pooled: closing the last connection to the database checkpoints its log, which would make
        // every insert rewrite the database file.
        connectionString = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate }.ToString();
        using var connection = Open();
        using var create = connection.CreateCommand();
        create.CommandText = "CREATE TABLE IF NOT EXISTS reports (id INTEGER PRIMARY KEY AUTOINCREMENT, received_at TEXT NOT NULL, age INTEGER NOT NULL, user_agent TEXT NOT NULL, "
            + string.Join(", ", ReportFields.Names.Select(n => Quote(n) + " TEXT NOT NULL")) + ")";
        create.ExecuteNonQuery();
        // Write-ahead logging: a commit is one append and one flush instead of a journal written,
        // flushed and deleted each time, and reading the reports never blocks the inserts.
        using var wal = connection.CreateCommand();
        wal.CommandText = "PRAGMA journal_mode=WAL";
        wal.ExecuteNonQuery();
    }

    /// <summary>Raised after each stored report, from the request's thread.</summary>
    public event Action<long>? Stored;

    public long Add(IReadOnlyList<string> values, int age, string userAgent, DateTimeOffset receivedAt)
    {
        if (values.Count != ReportFields.Names.Count) throw new ArgumentException("A report has 23 fields.", nameof(values));
        long id;
        lock (writeLock)
        using (var connection = Open())
        using (var insert = connection.CreateCommand())
        {
            insert.CommandText = InsertSql;
            insert.Parameters.AddWithValue("$received_at", receivedAt.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
            insert.Parameters.AddWithValue("$age", age);
            insert.Parameters.AddWithValue("$user_agent", userAgent);
            for (int i = 0; i < values.Count; i++) insert.Parameters.AddWithValue("$f" + i.ToString(CultureInfo.InvariantCulture), values[i]);
            id = Convert.ToInt64(insert.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
        Stored?.Invoke(id);
        return id;
    }

    /// <summary>The newest reports last; at most <paramref name="limit"/> of them.</summary>
    public List<StoredReport> Latest(int limit = 100)
    {
        using var connection = Open();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT * FROM (" + SelectSql + " ORDER BY id DESC LIMIT $limit) ORDER BY id";
        select.Parameters.AddWithValue("$limit", Math.Max(0, limit));
        var reports = new List<StoredReport>();
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            var fields = new List<KeyValuePair<string, string>>(ReportFields.Names.Count);
            for (int i = 0; i < ReportFields.Names.Count; i++) fields.Add(new(ReportFields.Names[i], reader.GetString(4 + i)));
            reports.Add(new StoredReport(reader.GetInt64(0), reader.GetString(1), reader.GetInt32(2), reader.GetString(3), fields));
        }
        return reports;
    }

    public long Count()
    {
        using var connection = Open();
        using var count = connection.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM reports";
        return Convert.ToInt64(count.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }

    static string BuildInsert()
    {
        var sql = new StringBuilder("INSERT INTO reports (received_at, age, user_agent");
        foreach (var name in ReportFields.Names) sql.Append(", ").Append(Quote(name));
        sql.Append(") VALUES ($received_at, $age, $user_agent");
        for (int i = 0; i < ReportFields.Names.Count; i++) sql.Append(", $f").Append(i.ToString(CultureInfo.InvariantCulture));
        return sql.Append(") RETURNING id").ToString();
    }

    static string Quote(string column) => "\"" + column + "\"";
}
