using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Ringfall.Backend;

/// <summary>
/// The maker's backend on this machine: the configuration endpoint that serves "adbreak" and the
/// report endpoint that checks, unscrambles, validates and stores each report.
/// </summary>
public sealed class BackendApp : IAsyncDisposable
{
    public const string ConfigRoute = "/_a/g/confs/{file}";
    public const string ReportRoute = "/_a/g/all/";
    public const long MaxBodyBytes = 256 * 1024;

    readonly WebApplication app;

    BackendApp(WebApplication app, ReportStore store)
    {
        this.app = app;
        Store = store;
    }

    public ReportStore Store { get; }

    /// <summary>The address it listens on, e.g. http://127.0.0.1:5080, once started.</summary>
    public string Address { get; private set; } = "";

    /// <summary>Builds the server; settings with problems are refused before anything listens.</summary>
    public static BackendApp Create(BackendSettings settings, Action<ILoggingBuilder>? logging = null)
    {
        var problems = settings.Problems();
        if (problems.Count > 0) throw new ArgumentException("Backend settings are not usable: " + string.Join("; ", problems));
        var store = new ReportStore(settings.ResolvedDatabasePath);
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        if (logging != null) logging(builder.Logging);
        else builder.Logging.AddSimpleConsole(o => o.SingleLine = true).AddFilter("Microsoft", LogLevel.Warning);
        builder.WebHost.UseKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = MaxBodyBytes;
            kestrel.Listen(IPAddress.Parse(settings.Bind), settings.Port);
        });
        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Ringfall.Backend");
        if (!settings.IsLoopback) log.LogWarning("Listening on {Bind}, beyond this machine, over plain HTTP: put TLS in front of it.", settings.Bind);
        var reports = new ReportEndpoint(settings, store, log);
        app.MapGet(ConfigRoute, (string file) => ConfigEndpoint.Answer(settings, file));
        app.MapPost(ReportRoute, reports.Receive);
        return new BackendApp(app, store);
    }

    public async Task StartAsync()
    {
        await app.StartAsync().ConfigureAwait(false);
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>();
        Address = addresses?.Addresses.FirstOrDefault()?.TrimEnd('/') ?? "";
    }

    /// <summary>Until the process is asked to stop (Ctrl+C, SIGTERM).</summary>
    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }
}
