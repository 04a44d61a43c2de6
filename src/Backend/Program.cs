/*
 * Turns command-line arguments into one job and tells how it went by the exit code: 0 for success,
 * 1 when the reports are missing or cannot be opened, 2 for a bad command line or setting. Main
 * parses with the tree that Commands builds, and the chosen action calls Serve or Reports. Reports
 * checks configuration, settings and database in that order, opens the store, runs the given
 * function and disposes the store. Its errors and the export's progress go to stderr, leaving
 * stdout to the data.
 */
using System.CommandLine;
using System.Globalization;
using System.Text;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Options;

namespace Ringfall.Backend;

/// <summary>
/// The backend's command line: with no command (or "serve") it serves; "reports [--last N]" prints
/// the newest stored reports as JSON lines, newest last; "reports summary" prints what they say;
/// "reports export --format csv|jsonl [--out FILE]" writes all of them, with a progress bar. Each
/// reports command takes "--db DATABASE" in place of the configured database. "--help" on any of
/// them prints its help; a command line that does not parse is named on stderr, exit code 2.
/// </summary>
public static class Program
{
    public const int UsageError = 2;

    public static async Task<int> Main(string[] args)
    {
        var root = Commands();
        var parsed = root.Parse(args);
        // Returning here means no action runs on a command line that was only partly understood.
        if (parsed.Errors.Count > 0)
        {
            foreach (var error in parsed.Errors) Console.Error.WriteLine(error.Message);
            Console.Error.WriteLine($"See {root.Name} --help.");
            return UsageError;
        }
        return await parsed.InvokeAsync().ConfigureAwait(false);
    }

    public static RootCommand Commands()
    {
        var root = new RootCommand("The Ringfall backend: takes the game's event reports, serves its remote configuration and the maker's page. "
            + "Settings come from backend.json beside the program and the RINGFALL_BACKEND_<KEY> environment variables.");
        var serve = new Command("serve", "Serve the game's endpoints and the maker's page (what it does with no command).");
        serve.SetAction((_, cancel) => Serve());
        root.SetAction((_, cancel) => Serve());
        root.Subcommands.Add(serve);

        // Recursive lets summary and export take --db as well, though it is added to the reports
        // command alone.
        var database = new Option<string>("--db")
        {
            Description = "The reports' database (a file path or a connection string) in place of the configured one; "
                + "give a PostgreSQL connection string by RINGFALL_BACKEND_DATABASE instead, so its password stays off the command line.",
            HelpName = "DATABASE",
            Recursive = true,
        };
        var last = new Option<int>("--last")
        {
            Description = "How many of the newest reports to print.",
            HelpName = "N",
            DefaultValueFactory = _ => 20,
            CustomParser = result =>
            {
                // NumberStyles.None takes digits alone, so "-5", "+5" and "1,000" are errors,
                // while "0" is valid and prints nothing. The 0 returned after AddError reaches no
                // action, because Main stops on the error.
                var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
                if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var count)) return count;
                result.AddError($"--last is not a whole number of reports (0 or more): '{text}'.");
                return 0;
            },
        };
        var reports = new Command("reports", "Print the newest stored reports as JSON lines, newest last.") { database, last };
        reports.SetAction(parsed => Reports(parsed.GetValue(database), store =>
        {
            foreach (var report in store.Latest(parsed.GetValue(last))) Console.WriteLine(ReportJson.Line(report));
            return 0;
        }));

        var summary = new Command("summary", "Print what the reports say: the maker's page in the terminal.");
        summary.SetAction(parsed => Reports(parsed.GetValue(database), store =>
        {
            Console.Write(ReportText.Summary(store.Summarize(DateTimeOffset.UtcNow), store.Where));
            return 0;
        }));

        var format = new Option<string>("--format") { Description = "csv or jsonl.", Required = true };
        // Together with Required this limits the format to the two names, so Export can treat
        // whatever is not csv as jsonl.
        format.AcceptOnlyFromAmong("csv", "jsonl");
        var output = new Option<FileInfo>("--out") { Description = "The file to write; without it, standard output.", HelpName = "FILE" };
        var export = new Command("export", "Write every stored report, oldest first, with a progress bar on stderr.") { format, output };
        export.SetAction(parsed => Reports(parsed.GetValue(database), store => Export(store, parsed.GetValue(format)!, parsed.GetValue(output)?.FullName)));

        reports.Subcommands.Add(summary);
        reports.Subcommands.Add(export);
        root.Subcommands.Add(reports);
        return root;
    }

    static async Task<int> Serve()
    {
        if (!TryConfiguration(null, out var configuration)) return UsageError;
        // Declared outside the try so that the catches cover creation alone; a failure while
        // starting or running is not reported as reports that cannot be opened.
        BackendApp created;
        try
        {
            created = BackendApp.Create(configuration);
        }
        catch (OptionsValidationException e)
        {
            foreach (var problem in e.Failures) Console.Error.WriteLine("Backend setting: " + problem);
            return UsageError;
        }
        catch (Exception e) when (e is Npgsql.NpgsqlException or Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            // The message names the place, never the password.
            var target = BackendConfiguration.Read(configuration, out _).Database;
            Console.Error.WriteLine($"The reports cannot be opened ({target.Describe()}): {e.Message}");
            return 1;
        }
        await using var app = created;
        await app.StartAsync().ConfigureAwait(false);
        Console.WriteLine($"Ringfall backend on {app.Address}, reports in {app.Store.Where}");
        await app.WaitForShutdownAsync().ConfigureAwait(false);
        return 0;
    }

    /// <summary>
    /// On false the reason is already on stderr and configuration is null despite its type, so
    /// callers must return at once.
    /// </summary>
    static bool TryConfiguration(IEnumerable<KeyValuePair<string, string?>>? overrides, out IConfigurationRoot configuration)
    {
        try
        {
            configuration = BackendConfiguration.Build(BackendConfiguration.DefaultFile, overrides: overrides);
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"backend.json is not usable: {e.InnerException?.Message ?? e.Message}");
            configuration = null!;
            return false;
        }
    }

    /// <summary>Opens the configured reports (or those <paramref name="database"/> names) and runs <paramref name="command"/> on them.</summary>
    static int Reports(string? database, Func<ReportStore, int> command)
    {
        // The override takes the place of the setting itself, so a database given by --db passes
        // the same checks as a configured one; null leaves the configured one.
        var overrides = database == null ? null : new Dictionary<string, string?> { ["database"] = database };
        if (!TryConfiguration(overrides, out var configuration)) return UsageError;
        var settings = BackendConfiguration.Read(configuration, out var problems);
        if (problems.Count > 0)
        {
            foreach (var problem in problems) Console.Error.WriteLine("Backend setting: " + problem);
            return UsageError;
        }
        var target = settings.Database;
        if (!target.Usable)
        {
            Console.Error.WriteLine("The database setting is neither a file path nor a usable connection string.");
            return UsageError;
        }
        // Checked before opening, so a mistyped path ends in a message and exit code 1. A
        // PostgreSQL database has no file to look for and goes straight to Open.
        if (target.Kind == DatabaseKind.Sqlite && !File.Exists(target.SqlitePath))
        {
            Console.Error.WriteLine($"No reports yet: {target.SqlitePath} does not exist.");
            return 1;
        }
        ReportStore store;
        try
        {
            // The commands run here read and never add, so duplicates need no lookup: with a
            // window of zero the store's Cutoff returns null.
            store = ReportStore.Open(settings with { DuplicateWindowSeconds = 0 });
        }
        catch (Exception e) when (e is Npgsql.NpgsqlException or Microsoft.Data.Sqlite.SqliteException or InvalidOperationException)
        {
            Console.Error.WriteLine($"The reports cannot be opened ({target.Describe()}): {e.Message}");
            return 1;
        }
        try
        {
            return command(store);
        }
        finally
        {
            // Runs even when the command throws. DisposeAsync completes the store's queue and
            // waits for its writer task before calling Close; the wait blocks because this method
            // is synchronous.
            store.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    static int Export(ReportStore store, string format, string? output)
    {
        // Counted before the output is opened, so a failing count leaves an existing file as it
        // was. Reports stored meanwhile can push the number done past this total.
        long total = store.Count();
        var progress = new ProgressBar(Console.Error, total, !Console.IsErrorRedirected);
        // FileMode.Create empties an existing file; others may read it while it is being written.
        Stream stream = output == null ? Console.OpenStandardOutput() : new FileStream(output, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        // No byte order mark, which would otherwise stand before the first CSV name or JSON line.
        // Leaving the block flushes and closes the output, so "Wrote" appears only after that has
        // succeeded.
        using (var writer = new StreamWriter(stream, new UTF8Encoding(false), 1 << 16))
        {
            if (format == "csv") writer.WriteLine(ReportText.CsvHeader());
            long done = 0;
            // All yields rows as they are read, so the export handles one report at a time instead
            // of loading the whole table.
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
