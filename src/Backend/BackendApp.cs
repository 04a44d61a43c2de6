using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;

namespace Ringfall.Backend;

/// <summary>
/// The maker's backend: the configuration endpoint that serves "adbreak", the report endpoint
/// that checks, unscrambles, validates and stores each report, and the maker's page.
/// </summary>
public sealed class BackendApp : IAsyncDisposable
{
    public const string ConfigRoute = "/_a/g/confs/{file}";
    public const string ReportRoute = "/_a/g/all/";
    public const long MaxBodyBytes = 256 * 1024;
    /// <summary>Log lines waiting for the console; past this they are dropped rather than hold up a request.</summary>
    public const int LogQueueLines = 10_000;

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
    /// <param name="freeDiskBytes">The free space on the database's disk (tests give their own); null: asked of the system.</param>
    public static BackendApp Create(BackendSettings settings, Action<ILoggingBuilder>? logging = null, Func<long?>? freeDiskBytes = null)
    {
        var problems = settings.Problems();
        if (problems.Count > 0) throw new ArgumentException("Backend settings are not usable: " + string.Join("; ", problems));
        var store = ReportStore.Open(settings);
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        if (logging != null) logging(builder.Logging);
        else
        {
            builder.Logging.AddSimpleConsole(o => o.SingleLine = true).AddFilter("Microsoft", LogLevel.Warning);
            // A console nobody reads must not stall intake: lines beyond the queue are dropped.
            builder.Services.Configure<ConsoleLoggerOptions>(o =>
            {
                o.QueueFullMode = ConsoleLoggerQueueFullMode.DropWrite;
                o.MaxQueueLength = LogQueueLines;
            });
        }
        builder.WebHost.UseKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = MaxBodyBytes;
            kestrel.Listen(IPAddress.Parse(settings.Bind), settings.Port);
        });
        var proxies = settings.TrustedProxyAddresses()!;
        if (proxies.Count > 0)
        {
            builder.Services.Configure<ForwardedHeadersOptions>(o =>
            {
                o.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
                o.KnownIPNetworks.Clear();
                o.KnownProxies.Clear();
                foreach (var proxy in proxies) o.KnownProxies.Add(proxy);
            });
        }
        ILogger? limiterLog = null;
        if (settings.RateLimitPerMinute > 0)
        {
            int perMinute = settings.RateLimitPerMinute;
            // A token every 60/limit seconds; past 60,000 a minute, several tokens each millisecond
            // (a shorter period rounds to nothing, and the limiter would refuse to run at all).
            var period = TimeSpan.FromMilliseconds(Math.Max(1, 60_000.0 / perMinute));
            int tokensPerPeriod = (int)Math.Min(int.MaxValue, Math.Ceiling(perMinute * period.TotalMilliseconds / 60_000.0));
            builder.Services.AddRateLimiter(o =>
            {
                o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
                o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
                    RateLimitPartition.GetTokenBucketLimiter(ClientKey(context.Connection.RemoteIpAddress), _ => new TokenBucketRateLimiterOptions
                    {
                        // A burst of a minute's worth, then one request every 60/limit seconds.
                        TokenLimit = perMinute,
                        TokensPerPeriod = tokensPerPeriod,
                        ReplenishmentPeriod = period,
                        QueueLimit = 0,
                        AutoReplenishment = true,
                    }));
                o.OnRejected = async (rejected, cancel) =>
                {
                    limiterLog?.LogWarning("Request refused (429): more than {Limit} a minute from {Address}", perMinute, rejected.HttpContext.Connection.RemoteIpAddress);
                    rejected.HttpContext.Response.Headers.RetryAfter = "1";
                    await rejected.HttpContext.Response.WriteAsync("refused: too many requests from this address; try again later", cancel).ConfigureAwait(false);
                };
            });
        }
        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Ringfall.Backend");
        limiterLog = log;
        if (!settings.IsLoopback) log.LogWarning("Listening on {Bind}, beyond this machine, over plain HTTP: put TLS in front of it.", settings.Bind);
        if (proxies.Count > 0) app.UseForwardedHeaders();
        if (settings.RateLimitPerMinute > 0) app.UseRateLimiter();
        var folder = settings.Database.Kind == DatabaseKind.Sqlite ? Path.GetDirectoryName(settings.Database.SqlitePath) : null;
        var disk = new DiskGuard(folder, settings.MinFreeDiskMegabytes, freeDiskBytes);
        var reports = new ReportEndpoint(settings, store, disk, log);
        app.MapGet(ConfigRoute, (string file) => ConfigEndpoint.Answer(settings, file));
        app.MapPost(ReportRoute, reports.Receive);
        var page = new MakerPage(settings, store);
        app.MapGet("/", page.Answer);
        return new BackendApp(app, store);
    }

    /// <summary>
    /// Whose budget a request spends: an IPv4 address (also when written as IPv6), or an IPv6
    /// address's /64, since one home or phone is given a whole /64 and could step through it.
    /// </summary>
    public static string ClientKey(IPAddress? address)
    {
        if (address == null) return "";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes).ToString() + "/64";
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
        await Store.DisposeAsync().ConfigureAwait(false);
    }
}
