/*
 * Starts a backend on SQLite for one test, with its database file in a uniquely named temporary
 * folder. StartAsync applies the caller's adjustment before the app is created, and hands out the
 * object once the app has started. DisposeAsync stops the app and then deletes the folder.
 */
using System.Security.Cryptography;

namespace Ringfall.Backend.Tests;

/// <summary>A backend of its own on a free loopback port, with a fresh database and a fresh key and token.</summary>
internal sealed class TestBackend : IAsyncDisposable
{
    public const string Letters = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";
    public const string Printable = Letters + "!#$%&()*+,-./:;<=>?@[]^_{|}~";

    TestBackend(BackendSettings settings, BackendApp app)
    {
        Settings = settings;
        App = app;
    }

    public BackendSettings Settings { get; }
    public BackendApp App { get; }
    public ReportStore Store => App.Store;
    public string Address => App.Address;

    public static async Task<TestBackend> StartAsync(Func<BackendSettings, BackendSettings>? adjust = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "ringfall-backend-" + Guid.NewGuid().ToString("N"));
        var settings = new BackendSettings
        {
            Bind = "127.0.0.1",
            Port = 0,
            ScrambleKey = RandomNumberGenerator.GetString(Printable, 30),
            ClientToken = RandomNumberGenerator.GetString(Letters, 32),
            AgeMin = 120,
            AgeMax = 980,
            AdBreak = 75,
            DatabasePath = Path.Combine(folder, "reports.db"),
        };
        // The adjustment receives the complete settings and its result replaces them, so it should
        // return a changed copy of what it was given.
        if (adjust != null) settings = adjust(settings);
        var app = BackendApp.Create(settings, logging: _ => { });
        await app.StartAsync();
        return new TestBackend(settings, app);
    }

    public async ValueTask DisposeAsync()
    {
        await App.DisposeAsync();
        // The folder is worked out from the settings in use, and all of it is deleted. An adjusted
        // DatabasePath must therefore lie in a folder that holds nothing else.
        var db = Path.GetDirectoryName(Settings.ResolvedDatabasePath)!;
        if (Directory.Exists(db)) Directory.Delete(db, recursive: true);
    }
}
