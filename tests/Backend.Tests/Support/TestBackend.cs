/*
 * Starts a real backend for one test and removes what it stored afterwards. StartAsync makes the
 * settings, lets the caller adjust them, starts the app and only then constructs the object, so a
 * test holds only a started backend. Disposal runs the other way: app, database, folder.
 */
using System.Security.Cryptography;
using Microsoft.Extensions.Logging;

namespace Ringfall.Backend.Tests;

/// <summary>A backend of its own on a free loopback port, with a fresh database and a fresh key and token.</summary>
internal sealed class TestBackend : IAsyncDisposable
{
    public const string Letters = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";
    /// <summary>
    /// Leaves out space, both quote marks, backslash and backtick.
    /// </summary>
    public const string Printable = Letters + "!#$%&()*+,-./:;<=>?@[]^_{|}~";

    /// <summary>
    /// Remembered apart from the settings, so an adjusted DatabasePath does not change which folder
    /// is deleted.
    /// </summary>
    readonly string folder;

    TestBackend(BackendSettings settings, BackendApp app, string folder)
    {
        Settings = settings;
        App = app;
        this.folder = folder;
    }

    public BackendSettings Settings { get; }
    public BackendApp App { get; }
    public ReportStore Store => App.Store;
    public string Address => App.Address;
    public Engine Engine => Settings.Database.Kind == DatabaseKind.Postgres ? Engine.Postgres : Engine.Sqlite;

    /// <summary>Settings for a fresh database on the engine, with a fresh key and token, no rate limit.</summary>
    public static BackendSettings FreshSettings(Engine engine, string folder) => new()
    {
        Bind = "127.0.0.1",
        Port = 0,
        ScrambleKey = RandomNumberGenerator.GetString(Printable, 30),
        ClientToken = RandomNumberGenerator.GetString(Letters, 32),
        OperatorToken = RandomNumberGenerator.GetString(Letters, 40),
        AgeMin = 120,
        AgeMax = 980,
        AdBreak = 75,
        RateLimitPerMinute = 0,
        DatabasePath = engine == Engine.Postgres ? TestPostgres.CreateDatabase() : Path.Combine(folder, "reports.db"),
    };

    public static async Task<TestBackend> StartAsync(Engine engine = Engine.Sqlite, Func<BackendSettings, BackendSettings>? adjust = null,
        Action<ILoggingBuilder>? logging = null, Func<long?>? freeDiskBytes = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "ringfall-backend-" + Guid.NewGuid().ToString("N"));
        var settings = FreshSettings(engine, folder);
        // On PostgreSQL the database already exists at this point. An adjustment that replaces the
        // connection also changes which database disposal drops.
        if (adjust != null) settings = adjust(settings);
        var app = BackendApp.Create(settings, logging: logging ?? (_ => { }), freeDiskBytes);
        await app.StartAsync();
        return new TestBackend(settings, app, folder);
    }

    public async ValueTask DisposeAsync()
    {
        // The app goes first, so it no longer uses the database or its files when they are
        // removed.
        await App.DisposeAsync();
        if (Engine == Engine.Postgres) TestPostgres.DropDatabase(Settings.Database.PostgresConnection);
        // With PostgreSQL the reports are not kept in this folder, so it may not exist.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }
}
