using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Ringfall.Backend;

/// <summary>
/// "Ringfall.Backend" serves. "Ringfall.Backend reports [--last N] [--db DATABASE]" prints the
/// stored reports as JSON lines, newest last; "reports summary" prints what they say;
/// "reports export --format csv|jsonl [--out FILE]" writes all of them, with a progress bar.
/// </summary>
public static class Program
{
    const string Usage = "Usage: Ringfall.Backend [reports [--last N] [--db DATABASE] | reports summary [--db DATABASE] | reports export --format csv|jsonl [--out FILE] [--db DATABASE]]";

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
        if (args.Length > 0 && args[0] == "reports") return await Reports(settings, args[1..]);
        if (args.Length > 0)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        var problems = settings.Problems();
        if (problems.Count > 0)
        {
            foreach (var problem in problems) Console.Error.WriteLine("Backend setting: " + problem);
            return 2;
        }
        BackendApp created;
        try
        {
            created = BackendApp.Create(settings);
        }
        catch (Exception e) when (e is Npgsql.NpgsqlException or Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            // The message names the place, never the password.
            Console.Error.WriteLine($"The reports cannot be opened ({settings.Database.Describe()}): {e.Message}");
            return 1;
        }
        await using var app = created;
        await app.StartAsync();
        Console.WriteLine($"Ringfall backend on {app.Address}, reports in {app.Store.Where}");
        await app.WaitForShutdownAsync();
        return 0;
    }

    static async Task<int> Reports(BackendSettings settings, string[] args)
    {
        string command = args.Length > 0 && args[0] is "summary" or "export" ? args[0] : "last";
        if (command != "last") args = args[1..];
        int last = 20;
        string? format = null, output = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (command == "last" && args[i] == "--last" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var n)) last = n;
            else if (args[i] == "--db" && i + 1 < args.Length) settings = settings with { DatabasePath = args[++i] };
            else if (command == "export" && args[i] == "--format" && i + 1 < args.Length && args[i + 1] is "csv" or "jsonl") format = args[++i];
            else if (command == "export" && args[i] == "--out" && i + 1 < args.Length) output = Path.GetFullPath(args[++i]);
            else
            {
                Console.Error.WriteLine($"Unknown option {args[i]}");
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }
        if (command == "export" && format == null)
        {
            Console.Error.WriteLine("reports export needs --format csv or --format jsonl");
            return 2;
        }
        var target = settings.Database;
        if (!target.Usable)
        {
            Console.Error.WriteLine("The database setting is neither a file path nor a usable connection string.");
            return 2;
        }
        if (target.Kind == DatabaseKind.Sqlite && !File.Exists(target.SqlitePath))
        {
            Console.Error.WriteLine($"No reports yet: {target.SqlitePath} does not exist.");
            return 1;
        }
        ReportStore store;
        try
        {
            store = ReportStore.Open(settings with { DuplicateWindowSeconds = 0 });
        }
        catch (Exception e) when (e is Npgsql.NpgsqlException or Microsoft.Data.Sqlite.SqliteException or InvalidOperationException)
        {
            Console.Error.WriteLine($"The reports cannot be opened ({target.Describe()}): {e.Message}");
            return 1;
        }
        await using (store)
        {
            switch (command)
            {
                case "summary":
                    Console.Write(ReportText.Summary(store.Summarize(DateTimeOffset.UtcNow), store.Where));
                    return 0;
                case "export":
                    return Export(store, format!, output);
                default:
                    foreach (var report in store.Latest(last)) Console.WriteLine(ReportJson.Line(report));
                    return 0;
            }
        }
    }

    static int Export(ReportStore store, string format, string? output)
    {
        long total = store.Count();
        var progress = new ProgressBar(Console.Error, total, !Console.IsErrorRedirected);
        Stream stream = output == null ? Console.OpenStandardOutput() : new FileStream(output, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        using (var writer = new StreamWriter(stream, new UTF8Encoding(false), 1 << 16))
        {
            if (format == "csv") writer.WriteLine(ReportText.CsvHeader());
            long done = 0;
            foreach (var report in store.All())
            {
                writer.WriteLine(format == "csv" ? ReportText.CsvLine(report) : ReportJson.Line(report));
                progress.Show(++done);
            }
            progress.Done(done);
        }
        if (output != null) Console.Error.WriteLine($"Wrote {output}");
        return 0;
    }
}
