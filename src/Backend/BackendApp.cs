using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;
using Microsoft.Extensions.Options;

namespace Ringfall.Backend;

/// <summary>
/// The maker's backend: the configuration endpoint that serves "adbreak", the report endpoint
/// that checks, unscrambles, validates and stores each report, and the maker's page.
/// </summary>
public sealed class BackendApp : IAsyncDisposable
{
    /// <summary>The game's two endpoints share this prefix.</summary>
    public const string GameRoutes = "/_a/g";
    public const string ConfigPath = "/confs/{file}";
    public const string ReportPath = "/all/";
    public const string ConfigRoute = GameRoutes + ConfigPath;
    public const string ReportRoute = GameRoutes + ReportPath;
    public const long MaxBodyBytes = 256 * 1024;
    /// <summary>Log lines waiting for the console; past this they are dropped rather than hold up a request.</summary>
    public const int LogQueueLines = 10_000;

    readonly WebApplication app;

    BackendApp(WebApplication app)
    {
        this.app = app;
        Settings = app.Services.GetRequiredService<IOptions<BackendSettings>>().Value;
        Store = (ReportStore)app.Services.GetRequiredService<IReportStore>();
    }

    /// <summary>The options it runs with.</summary>
    public BackendSettings Settings { get; }

    /// <summary>The reports, as the endpoints see them (the service registered as <see cref="IReportStore"/>).</summary>
    public ReportStore Store { get; }

    /// <summary>The address it listens on, e.g. http://127.0.0.1:5080, once started.</summary>
    public string Address { get; private set; } = "";

    /// <summary>Builds the server from these settings, as though a file had given them.</summary>
    public static BackendApp Create(BackendSettings settings, Action<ILoggingBuilder>? logging = null, Func<long?>? freeDiskBytes = null) =>
        Create(new ConfigurationBuilder().AddInMemoryCollection(BackendConfiguration.AsConfiguration(settings)).Build(), logging, freeDiskBytes);

    /// <summary>
    /// Builds the server; options with problems are refused (<see cref="OptionsValidationException"/>,
    /// naming each setting, never its value) and the reports are opened before anything listens.
    /// </summary>
    /// <param name="configuration">Holds the section "backend" (see <see cref="BackendConfiguration.Build"/>).</param>
    /// <param name="freeDiskBytes">The free space on the database's disk (tests give their own); null: asked of the system.</param>
    public static BackendApp Create(IConfiguration configuration, Action<ILoggingBuilder>? logging = null, Func<long?>? freeDiskBytes = null)
    {
        var typeProblems = BackendConfiguration.TypeProblems(configuration.GetSection(BackendSettings.Section));
        if (typeProblems.Count > 0) throw new OptionsValidationException(Options.DefaultName, typeof(BackendSettings), typeProblems);
        var builder = WebApplication.CreateSlimBuilder();
        var services = builder.Services;
        // Bound from the configuration given, not the host's own (appsettings.json in the working
        // folder, every environment variable): the backend's settings have the one source they always had.
        services.AddOptions<BackendSettings>().Bind(configuration.GetSection(BackendSettings.Section)).ValidateOnStart();
        services.AddSingleton<IValidateOptions<BackendSettings>, BackendSettingsValidator>();
        // The container owns the store: it is closed (its queue written out first) when the app is disposed.
        services.AddSingleton<IReportStore>(provider => ReportStore.Open(provider.GetRequiredService<IOptions<BackendSettings>>().Value));
        services.AddSingleton(provider =>
        {
            var settings = provider.GetRequiredService<IOptions<BackendSettings>>().Value;
            var folder = settings.Database.Kind == DatabaseKind.Sqlite ? Path.GetDirectoryName(settings.Database.SqlitePath) : null;
            return new DiskGuard(folder, settings.MinFreeDiskMegabytes, freeDiskBytes);
        });
        services.AddSingleton<ReportEndpoint>();
        services.AddSingleton<MakerPage>();

        builder.Logging.ClearProviders();
        if (logging != null) logging(builder.Logging);
        else
        {
            builder.Logging.AddSimpleConsole(o => o.SingleLine = true).AddFilter("Microsoft", LogLevel.Warning);
            // A console nobody reads must not stall intake: lines beyond the queue are dropped.
            services.Configure<ConsoleLoggerOptions>(o =>
            {
                o.QueueFullMode = ConsoleLoggerQueueFullMode.DropWrite;
                o.MaxQueueLength = LogQueueLines;
            });
        }
        builder.WebHost.UseKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = MaxBodyBytes;
        });
        services.AddOptions<KestrelServerOptions>().Configure<IOptions<BackendSettings>>((kestrel, options) =>
            kestrel.Listen(IPAddress.Parse(options.Value.Bind), options.Value.Port));
        services.AddOptions<ForwardedHeadersOptions>().Configure<IOptions<BackendSettings>>((forwarded, options) =>
        {
            forwarded.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
            forwarded.KnownIPNetworks.Clear();
            forwarded.KnownProxies.Clear();
            foreach (var proxy in options.Value.TrustedProxyAddresses() ?? []) forwarded.KnownProxies.Add(proxy);
        });
        services.AddRateLimiter(_ => { });
        services.AddOptions<RateLimiterOptions>().Configure<IOptions<BackendSettings>>((limiter, options) => RateLimit(limiter, options.Value.RateLimitPerMinute));

        var app = builder.Build();
        // Asking for the options checks them; asking for the store opens the reports: both fail here, before anything listens.
        BackendSettings settings;
        try
        {
            settings = app.Services.GetRequiredService<IOptions<BackendSettings>>().Value;
            app.Services.GetRequiredService<IReportStore>();
        }
        catch
        {
            // Whatever the container already made (the logger's queue) goes with it.
            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
            throw;
        }
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(BackendLog.Category);
        if (!settings.IsLoopback) log.BeyondThisMachine(settings.Bind);
        if (settings.TrustedProxyAddresses() is { Count: > 0 }) app.UseForwardedHeaders();
        if (settings.RateLimitPerMinute > 0) app.UseRateLimiter();

        var game = app.MapGroup(GameRoutes);
        game.MapGet(ConfigPath, ConfigEndpoint.Answer);
        game.MapPost(ReportPath, (HttpRequest request, ReportEndpoint reports) => reports.Receive(request));
        app.MapGet("/", (HttpContext context, MakerPage page) => page.Answer(context));
        return new BackendApp(app);
    }

    /// <summary>
    /// A token bucket per client: a burst of a minute's worth, then a token every 60/limit seconds;
    /// past 60,000 a minute, several tokens each millisecond (a shorter period rounds to nothing,
    /// and the limiter would refuse to run at all). 0: no limit (the middleware is not used).
    /// </summary>
    static void RateLimit(RateLimiterOptions limiter, int perMinute)
    {
        if (perMinute <= 0) return;
        var period = TimeSpan.FromMilliseconds(Math.Max(1, 60_000.0 / perMinute));
        int tokensPerPeriod = (int)Math.Min(int.MaxValue, Math.Ceiling(perMinute * period.TotalMilliseconds / 60_000.0));
        limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            RateLimitPartition.GetTokenBucketLimiter(ClientKey(context.Connection.RemoteIpAddress), _ => new TokenBucketRateLimiterOptions
            {
                TokenLimit = perMinute,
                TokensPerPeriod = tokensPerPeriod,
                ReplenishmentPeriod = period,
                QueueLimit = 0,
                AutoReplenishment = true,
            }));
        limiter.OnRejected = async (rejected, cancel) =>
        {
            var http = rejected.HttpContext;
            http.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger(BackendLog.Category).TooManyRequests(perMinute, http.Connection.RemoteIpAddress);
            http.Response.Headers.RetryAfter = "1";
            await http.Response.WriteAsync("refused: too many requests from this address; try again later", cancel).ConfigureAwait(false);
        };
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
        // The container closes the store, after the server has stopped taking reports.
        await app.DisposeAsync().ConfigureAwait(false);
    }
}
