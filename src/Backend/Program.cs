using System.Globalization;
using System.Text.Json;

namespace Ringfall.Backend;

/// <summary>
/// "Ringfall.Backend" serves; "Ringfall.Backend reports [--last N] [--db PATH]" prints the stored
/// reports as JSON lines, newest last, for the maker and for checks.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        BackendSettings settings;
        try
        {
            settings = BackendSettings.Load(Path.Combine(AppContext.BaseDirectory, "backend.json"));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"backend.json is not usable: {e.Message}");
            return 2;
        }
        if (args.Length > 0 && args[0] == "reports") return PrintReports(settings, args);
        if (args.Length > 0)
        {
            Console.Error.WriteLine("Usage: Ringfall.Backend [reports [--last N] [--db PATH]]");
            return 2;
        }
        var problems = settings.Problems();
        if (problems.Count > 0)
        {
            foreach (var problem in problems) Console.Error.WriteLine("Backend setting: " + problem);
            return 2;
        }
        await using var app = BackendApp.Create(settings);
        await app.StartAsync();
        Console.WriteLine($"Ringfall backend on {app.Address}, reports in {settings.ResolvedDatabasePath}");
        await app.WaitForShutdownAsync();
        return 0;
    }

    static int PrintReports(BackendSettings settings, string[] args)
    {
        int last = 20;
        var path = settings.ResolvedDatabasePath;
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--last" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var n)) last = n;
            else if (args[i] == "--db" && i + 1 < args.Length) path = Path.GetFullPath(args[++i]);
            else
            {
                Console.Error.WriteLine($"Unknown option {args[i]}");
                return 2;
            }
        }
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"No reports yet: {path} does not exist.");
            return 1;
        }
        foreach (var report in new ReportStore(path).Latest(last)) Console.WriteLine(ReportJson.Line(report));
        return 0;
    }
}
