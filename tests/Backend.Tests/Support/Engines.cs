using Npgsql;
using Xunit.Abstractions;

namespace Ringfall.Backend.Tests;

/// <summary>The two engines the backend stores reports in; every store test runs on each.</summary>
public enum Engine { Sqlite, Postgres }

/// <summary>
/// The PostgreSQL server the tests may use, named by RINGFALL_TEST_POSTGRES (a connection string
/// of a user who may create databases; tools/with-postgres.sh starts one and sets it). Each test
/// backend gets a database of its own, dropped afterwards.
/// </summary>
internal static class TestPostgres
{
    public const string Variable = "RINGFALL_TEST_POSTGRES";

    public static string? Server => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } value ? value : null;

    /// <summary>False (and says why) when this machine has no test server; on CI that fails instead.</summary>
    public static bool Available(Engine engine, ITestOutputHelper? output)
    {
        if (engine == Engine.Sqlite || Server != null) return true;
        Assert.True(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")),
            $"{Variable} is not set, and CI needs the PostgreSQL tests to run (.ci/run starts a server through tools/with-postgres.sh).");
        output?.WriteLine($"Not run on PostgreSQL: {Variable} is not set (tools/with-postgres.sh ./test.sh starts a server of its own).");
        return false;
    }

    /// <summary>A fresh, empty database; its connection string.</summary>
    public static string CreateDatabase()
    {
        var name = "ringfall_test_" + Guid.NewGuid().ToString("N");
        using (var connection = new NpgsqlConnection(Server))
        {
            connection.Open();
            using var create = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            create.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(Server) { Database = name, MaxPoolSize = 120 }.ToString();
    }

    public static void DropDatabase(string connectionString)
    {
        var name = new NpgsqlConnectionStringBuilder(connectionString).Database!;
        NpgsqlConnection.ClearAllPools();
        using var connection = new NpgsqlConnection(Server);
        connection.Open();
        using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", connection);
        drop.ExecuteNonQuery();
    }
}
