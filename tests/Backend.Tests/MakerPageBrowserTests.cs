using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Ringfall.Backend.Tests;

/// <summary>
/// The maker's page in a real browser: headless Chromium (the Debian package) opens it against a
/// backend filled with known reports, on each engine. The bars it drew carry the counts of those
/// reports, their lengths follow the counts, and a screenshot of the page is kept in out/.
/// </summary>
public abstract partial class MakerPageBrowserTests(Engine engine, ITestOutputHelper output) : IAsyncLifetime
{
    public sealed class OnSqlite(ITestOutputHelper output) : MakerPageBrowserTests(Engine.Sqlite, output);
    public sealed class OnPostgres(ITestOutputHelper output) : MakerPageBrowserTests(Engine.Postgres, output);

    TestBackend backend = null!;
    bool ran;

    public async Task InitializeAsync()
    {
        ran = TestPostgres.Available(engine, output) && Chromium.Available(output);
        if (ran) backend = await TestBackend.StartAsync(engine);
    }

    public async Task DisposeAsync()
    {
        if (ran) await backend.DisposeAsync();
    }

    /// <summary>Three installs: one reaches level 5, one level 2, one only watches videos; two days; flags on some.</summary>
    async Task FillKnownReports()
    {
        // Fixed hours of the two UTC days, so a run near midnight counts the same.
        var today = new DateTimeOffset(DateTime.UtcNow.Date, TimeSpan.Zero).AddHours(1);
        var yesterday = today.AddDays(-1);
        int seconds = 0;
        async Task Add(string device, string code, DateTimeOffset when, params string[] flags)
        {
            var fields = Reports.Valid(code);
            fields["DeviceName"] = device;
            fields["levelSessionTime"] = (++seconds).ToString(CultureInfo.InvariantCulture);
            foreach (var flag in flags) fields[flag] = "1";
            if (code == "-4") fields["MaxLoadError"] = "{\"Code\":204}";
            await backend.Store.AddAsync(new NewReport(ReportFields.Names.Select(n => fields[n]).ToArray(), 500, "Ringfall/1.0.0/1.0.0", when));
        }
        for (int level = 1; level <= 5; level++) await Add("device-a", level.ToString(CultureInfo.InvariantCulture), yesterday.AddMinutes(level));
        await Add("device-b", "1", yesterday.AddMinutes(9), "ARC_isRooted");
        await Add("device-b", "2", today.AddMinutes(30), "ARC_isRooted", "IsEmulator");
        for (int i = 0; i < 3; i++) await Add("device-c", "-3", today.AddMinutes(20 + i));
        await Add("device-a", "-4", today.AddMinutes(5));
    }

    [Fact]
    public async Task ChromiumDrawsTheReportsAsBarsOfTheirCounts()
    {
        if (!ran) return;
        await FillKnownReports();
        var url = backend.Address.Replace("http://", "http://maker:" + backend.Settings.OperatorToken + "@", StringComparison.Ordinal) + "/";
        var dom = Chromium.DumpDom(url);
        var bars = Bars(dom);

        string today = DateTime.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), yesterday = DateTime.UtcNow.AddDays(-1).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        Assert.Equal([(yesterday, 6L), (today, 5L)], bars["per-day"].Select(b => (b.Label, b.Value)));
        Assert.Equal([("none", 1L), ("2", 1L), ("5", 1L)], bars["levels"].Select(b => (b.Label, b.Value)));
        Assert.Equal([("code -3", 3L), ("code -4", 1L), ("ad load failed", 1L), ("ad SDK without configuration", 0L)], bars["events"].Select(b => (b.Label, b.Value)));
        var flags = bars["flags"].ToDictionary(b => b.Label, b => b.Value);
        Assert.Equal(9, flags.Count);
        Assert.Equal(2, flags["ARC_isRooted"]);
        Assert.Equal(1, flags["IsEmulator"]);
        Assert.Equal(0, flags["ARC_testkeysfound"]);
        // Drawn to scale: each bar's length over its count is the same within a plot.
        foreach (var (plot, list) in bars)
        {
            var drawn = list.Where(b => b.Value > 0).Select(b => b.Size / b.Value).ToList();
            Assert.True(drawn.Max() - drawn.Min() < 0.05, $"{plot}: bars are not to scale");
            Assert.All(list.Where(b => b.Value == 0), b => Assert.Equal(0, b.Size));
        }
        Assert.Contains("11 reports from 3 installs", dom);
        Assert.Equal(11, LatestRow().Count(dom));
        Assert.DoesNotContain(backend.Settings.OperatorToken, dom);

        var shot = Chromium.Screenshot(url, $"maker-page-{engine.ToString().ToLowerInvariant()}.png");
        output.WriteLine($"screenshot of the maker's page: {shot}");
        Assert.True(new FileInfo(shot).Length > 10_000);
    }

    sealed record Bar(string Label, long Value, double Size);

    /// <summary>The bars of each plot as the browser holds them: label, count, and drawn length (height or width).</summary>
    static Dictionary<string, List<Bar>> Bars(string dom)
    {
        var plots = new Dictionary<string, List<Bar>>();
        foreach (Match svg in Svg().Matches(dom))
        {
            var list = new List<Bar>();
            bool vertical = svg.Groups["id"].Value is "per-day" or "levels";
            foreach (Match rect in Rect().Matches(svg.Groups["body"].Value))
            {
                string Attribute(string name) => Regex.Match(rect.Value, $"\\s{name}=\"([^\"]*)\"").Groups[1].Value;
                list.Add(new Bar(System.Net.WebUtility.HtmlDecode(Attribute("data-label")), long.Parse(Attribute("data-value"), CultureInfo.InvariantCulture),
                    double.Parse(Attribute(vertical ? "height" : "width"), CultureInfo.InvariantCulture)));
            }
            plots[svg.Groups["id"].Value] = list;
        }
        return plots;
    }

    [GeneratedRegex("<svg id=\"(?<id>[^\"]+)\"(?<body>.*?)</svg>", RegexOptions.Singleline)]
    private static partial Regex Svg();

    [GeneratedRegex("<rect class=\"bar\"[^>]*>")]
    private static partial Regex Rect();

    [GeneratedRegex("<tr><td>\\d+</td>")]
    private static partial Regex LatestRow();
}

/// <summary>Headless Chromium from the Debian package, with a fresh profile each run and nothing fetched on its own.</summary>
internal static class Chromium
{
    static readonly string? Path = new[] { "/usr/bin/chromium", "/usr/bin/chromium-browser" }.FirstOrDefault(File.Exists);

    public static bool Available(ITestOutputHelper output)
    {
        if (Path != null) return true;
        Assert.True(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")), "chromium is not installed, and CI needs the maker's page drawn in it.");
        output.WriteLine("Not run: chromium is not installed (tools/install-deps.sh installs it on Debian as root).");
        return false;
    }

    public static string DumpDom(string url) => Run(["--dump-dom", url]);

    /// <summary>A full-page picture, kept in the repository's out/ folder (or the temporary folder); its path.</summary>
    public static string Screenshot(string url, string name)
    {
        var folder = OutFolder();
        var path = System.IO.Path.Combine(folder, name);
        File.Delete(path);
        Run([$"--screenshot={path}", "--window-size=1240,1500", "--hide-scrollbars", url]);
        Assert.True(File.Exists(path), "chromium saved no screenshot");
        return path;
    }

    static string Run(string[] what)
    {
        using var profile = new TempFolder("ringfall-chromium-");
        string[] arguments = ["--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking", "--disable-component-update", "--disable-sync", $"--user-data-dir={profile.Path}"];
        // Its sandbox cannot start as root; anyone else keeps it.
        if (geteuid() == 0) arguments = [.. arguments, "--no-sandbox"];
        var run = ChildProcess.Run(Path!, [.. arguments, .. what], TimeSpan.FromSeconds(90));
        Assert.True(run.ExitCode == 0, "chromium failed: " + run.Errors);
        return run.Output;
    }

    static string OutFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Ringfall.slnx")))
                return Directory.CreateDirectory(System.IO.Path.Combine(dir.FullName, "out")).FullName;
        return System.IO.Path.GetTempPath();
    }

    [DllImport("libc", SetLastError = false)]
    static extern uint geteuid();
}
