using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Ringfall.Backend;

public enum DatabaseKind { Sqlite, Postgres }

/// <summary>
/// The "database" setting: a file path (or nothing) for SQLite, an SQLite connection string
/// ("Data Source=…"), or a PostgreSQL connection string ("Host=…;Database=…;Username=…").
/// Connection strings may hold a password, so only <see cref="Describe"/> is ever printed.
/// </summary>
public sealed record DatabaseTarget(DatabaseKind Kind, string SqlitePath, string PostgresConnection, bool Usable)
{
    public static DatabaseTarget Parse(string setting, Func<string> defaultPath)
    {
        setting = setting.Trim();
        if (setting.Length == 0) return new(DatabaseKind.Sqlite, defaultPath(), "", true);
        if (setting.Contains('='))
        {
            var parts = new DbConnectionStringBuilder();
            try
            {
                parts.ConnectionString = setting;
            }
            catch (ArgumentException)
            {
                // A server's connection string with a slip in it (an unclosed quote, say) is no
                // file name: taken as one, its password would name the reports file and be printed.
                if (LooksLikeServer.IsMatch(setting)) return new(DatabaseKind.Postgres, "", "", false);
                return new(DatabaseKind.Sqlite, Path.GetFullPath(setting), "", true);
            }
            if (parts.ContainsKey("Host") || parts.ContainsKey("Server"))
            {
                try
                {
                    _ = new NpgsqlConnectionStringBuilder(setting);
                    return new(DatabaseKind.Postgres, "", setting, true);
                }
                catch (ArgumentException)
                {
                    return new(DatabaseKind.Postgres, "", "", false);
                }
            }
            foreach (var key in new[] { "Data Source", "DataSource", "Filename" })
                if (parts.TryGetValue(key, out var path) && path is string text && text.Length > 0)
                    return new(DatabaseKind.Sqlite, Path.GetFullPath(text), "", true);
        }
        return new(DatabaseKind.Sqlite, Path.GetFullPath(setting), "", true);
    }

    static readonly System.Text.RegularExpressions.Regex LooksLikeServer = new(
        @"(^|;)\s*(host|server|port|database|username|user id|userid|uid|password|pwd)\s*=",
        System.Text.RegularExpressions.RegexOptions.IgnoreCase | System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>Where the reports go, without any password.</summary>
    public string Describe()
    {
        if (Kind == DatabaseKind.Sqlite) return "SQLite " + SqlitePath;
        if (!Usable) return "PostgreSQL (unusable connection string)";
        var parts = new NpgsqlConnectionStringBuilder(PostgresConnection);
        return $"PostgreSQL {parts.Host}:{parts.Port}/{parts.Database}";
    }

    public static string SqliteConnection(string path) =>
        new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate }.ToString();
}
