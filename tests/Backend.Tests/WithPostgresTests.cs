/*
 * Runs the real script as a child process and checks its server from outside, through its output,
 * a database connection and its data folder. Start launches a run and reads where its server is,
 * Answers probes that server, and Terminate sends the signal. The single test overlaps two runs
 * and stops them one after the other, so it can see whether one disturbs the other.
 */
using System.Diagnostics;
using System.Globalization;
using Npgsql;
using Xunit.Abstractions;

namespace Ringfall.Backend.Tests;

/// <summary>
/// tools/with-postgres.sh, which gives the tests a PostgreSQL server of their own: two runs in one
/// clone at once keep to their own servers, and a run stopped by a signal stops its server at once,
/// not when its command happens to end.
/// </summary>
public sealed class WithPostgresTests(ITestOutputHelper output)
{
    sealed record Run(Process Process, string Connection, string DataFolder);

    /// <summary>
    /// Walks up from the test binaries' folder until the script is found, and returns null at the
    /// top of the file system.
    /// </summary>
    static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "tools", "with-postgres.sh"))) return dir.FullName;
        return null;
    }

    /// <summary>
    /// Returns once the script has printed both its data folder and the connection string, which
    /// its command echoes when it runs.
    /// </summary>
    static Run Start(string root)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = root };
        // The command would run for five minutes: only a signal ends it sooner.
        foreach (var a in new[] { "tools/with-postgres.sh", "bash", "-c", "echo \"connection: $RINGFALL_TEST_POSTGRES\"; sleep 300" }) start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        // Both output streams are redirected, so they must be read to the end: a full pipe would
        // block the script.
        _ = process.StandardError.ReadToEndAsync();
        string? connection = null, data = null;
        // ReadLine blocks without a limit, so it runs in a task that can be waited on for 90
        // seconds.
        var reading = Task.Run(() =>
        {
            // Stops at the connection line, so the data folder must have been printed before it.
            // If the script ends early, ReadLine returns null and the check below throws.
            while (connection == null && process.StandardOutput.ReadLine() is { } line)
            {
                // The 9 is the length of "(data in ": a line ending in "(data in /tmp/pg)" gives
                // /tmp/pg.
                if (line.Contains("(data in ", StringComparison.Ordinal)) data = line[(line.IndexOf("(data in ", StringComparison.Ordinal) + 9)..].TrimEnd(')');
                if (line.StartsWith("connection: ", StringComparison.Ordinal)) connection = line["connection: ".Length..];
            }
        });
        if (!reading.Wait(TimeSpan.FromSeconds(90)) || connection == null || data == null)
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException("with-postgres did not start its server");
        }
        _ = process.StandardOutput.ReadToEndAsync();
        return new Run(process, connection, data);
    }

    static bool Answers(string connection)
    {
        try
        {
            // Without pooling each call opens a new connection, so the answer tells of the server
            // now and not of a connection kept from before.
            using var db = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(connection) { Pooling = false, Timeout = 5 }.ToString());
            db.Open();
            using var one = new NpgsqlCommand("SELECT 1", db);
            return Convert.ToInt32(one.ExecuteScalar(), CultureInfo.InvariantCulture) == 1;
        }
        catch (NpgsqlException)
        {
            return false;
        }
    }

    static bool Terminate(Run run)
    {
        // The signal goes to the script's own process alone, so stopping the command and the
        // server is left to the script.
        using (var kill = Process.Start("kill", ["-TERM", run.Process.Id.ToString(CultureInfo.InvariantCulture)])) kill.WaitForExit();
        // The 60 seconds are well under the command's 300, so true means the signal ended the run,
        // not the command.
        return run.Process.WaitForExit(TimeSpan.FromSeconds(60));
    }

    [Fact]
    public void TwoRunsKeepToTheirOwnServersAndASignalStopsEachAtOnce()
    {
        var root = RepositoryRoot();
        // Looks for initdb under any installed version's folder.
        bool installed = Directory.Exists("/usr/lib/postgresql") && Directory.EnumerateDirectories("/usr/lib/postgresql").Any(d => File.Exists(Path.Combine(d, "bin", "initdb")));
        if (root == null || !installed)
        {
            Assert.True(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")), "CI needs PostgreSQL (tools/install-deps.sh --tests installs it)");
            output.WriteLine("Not run: PostgreSQL is not installed here.");
            return;
        }
        Run? first = null, second = null;
        try
        {
            first = Start(root);
            // Started while the first still runs, since the overlap is what is being tested.
            second = Start(root);
            Assert.NotEqual(first.DataFolder, second.DataFolder);
            Assert.True(Answers(first.Connection) && Answers(second.Connection), "both servers answer");

            Assert.True(Terminate(second), "with-postgres did not end on SIGTERM while its command was running");
            Assert.False(Answers(second.Connection), "the second server still answers after its run ended");
            Assert.False(Directory.Exists(second.DataFolder), "the second run's data folder was left behind");
            // Checked only after the second run has gone, to show that its clean-up left the other
            // server alone.
            Assert.True(Answers(first.Connection), "the first server was disturbed by the second run");

            Assert.True(Terminate(first), "with-postgres did not end on SIGTERM while its command was running");
            Assert.False(Answers(first.Connection), "the first server still answers after its run ended");
            Assert.False(Directory.Exists(first.DataFolder), "the first run's data folder was left behind");
        }
        finally
        {
            // Either may be null when a Start threw, and either may have ended already in the test
            // body.
            foreach (var run in new[] { first, second })
            {
                if (run == null) continue;
                // A signal first, so the run stops its server; only then the hard way.
                if (!run.Process.HasExited && !Terminate(run)) run.Process.Kill(entireProcessTree: true);
                run.Process.Dispose();
            }
        }
    }
}
