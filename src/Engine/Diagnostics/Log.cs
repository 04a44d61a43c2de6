using System.Globalization;
using System.Text;

namespace Ringfall.Engine;

/// <summary>
/// The game's log: plain text lines at three levels. Every line goes to the console (unless a
/// silent capture is open), to the log file when one is open, and to every open capture.
/// Safe to call from any thread; one lock keeps lines whole and in order across sinks.
/// </summary>
public static class Log
{
    internal static readonly object SyncRoot = new();

    private static readonly List<LogCapture> Captures = new();
    /// <summary>The captures open in this flow of work: its thread, and the tasks and threads it started.</summary>
    private static readonly AsyncLocal<LogCapture[]?> FlowCaptures = new();
    private static readonly UTF8Encoding Utf8 = new(false);
    private static FileStream? logFile;
    private static string? filePath;
    private static long fileBytes;
    private static int silencingCaptures;

    /// <summary>The log file is started afresh when a line would take it past this size.</summary>
    public static long MaxFileBytes { get; set; } = 2 * 1024 * 1024;

    /// <summary>How many earlier files are kept beside the log (".1" the newest); older ones are removed.</summary>
    public static int KeptFiles { get; set; } = 3;

    /// <summary>Turns the console sink off entirely, e.g. for a headless run that only wants the file.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>The path of the open log file, or null.</summary>
    public static string? FilePath
    {
        get
        {
            lock (SyncRoot)
            {
                return filePath;
            }
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        message ??= string.Empty;
        var line = new LogLine(level, message);
        var flow = FlowCaptures.Value;
        lock (SyncRoot)
        {
            if (flow != null)
            {
                foreach (var capture in flow)
                {
                    if (!capture.Released) capture.Add(line);
                }
            }
            if (ConsoleEnabled && silencingCaptures == 0)
            {
                WriteConsole(line);
            }
            if (logFile != null)
            {
                WriteFile(line);
            }
        }
    }

    /// <summary>
    /// Starts recording lines until the returned capture is disposed. A silencing capture keeps
    /// the console quiet meanwhile, so test output shows only what the test prints. A capture
    /// records the lines of the flow of work that opened it (its thread, and the tasks and threads
    /// started from it), so games running side by side on other threads do not show in it.
    /// </summary>
    public static LogCapture Capture(bool silenceConsole = true)
    {
        var capture = new LogCapture(silenceConsole);
        var flow = FlowCaptures.Value;
        FlowCaptures.Value = flow == null ? new[] { capture } : [.. flow, capture];
        lock (SyncRoot)
        {
            Captures.Add(capture);
            if (silenceConsole)
            {
                silencingCaptures++;
            }
        }
        return capture;
    }

    /// <summary>
    /// Appends lines to this file from now on (a previous file is closed first). A file that cannot
    /// be opened is reported on the remaining sinks and the log carries on without it. A symbolic
    /// link in the file's place is never written through: it is set aside and a fresh file made.
    /// Every line goes out in one append, so another writer of the same file never tears it.
    /// </summary>
    public static bool OpenFile(string path)
    {
        FileStream stream;
        string? aside;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            stream = SafeFile.OpenAppend(path, out aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Error($"Log file {path} could not be opened: {e.Message}");
            return false;
        }
        lock (SyncRoot)
        {
            CloseFileLocked();
            logFile = stream;
            filePath = path;
            fileBytes = SizeOf(stream);
        }
        if (aside != null)
        {
            Warning($"Log file {path} was a symbolic link; it was set aside as {aside} and not followed");
        }
        return true;
    }

    /// <summary>Closes the log file; console and captures carry on.</summary>
    public static void Close()
    {
        lock (SyncRoot)
        {
            CloseFileLocked();
        }
    }

    internal static void Release(LogCapture capture)
    {
        if (FlowCaptures.Value is { } flow && Array.IndexOf(flow, capture) >= 0)
        {
            FlowCaptures.Value = flow.Length == 1 ? null : Array.FindAll(flow, c => c != capture);
        }
        lock (SyncRoot)
        {
            capture.Released = true;
            if (Captures.Remove(capture) && capture.SilencesConsole)
            {
                silencingCaptures--;
            }
        }
    }

    private static void WriteConsole(LogLine line)
    {
        try
        {
            var writer = line.Level == LogLevel.Info ? Console.Out : Console.Error;
            writer.WriteLine(line.ToString());
        }
        catch (IOException)
        {
            // A closed console (detached terminal, broken pipe) must not take the game down.
        }
    }

    private static void WriteFile(LogLine line)
    {
        try
        {
            var stamp = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
            var bytes = Utf8.GetBytes($"{stamp} [{line.Level}] {line.Message}\n");
            if (fileBytes > 0 && fileBytes + bytes.Length > MaxFileBytes)
            {
                RotateLocked();
            }
            logFile!.Write(bytes);
            fileBytes += bytes.Length;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            // A full disk stops the file, not the game; say so once on the console.
            var path = filePath;
            CloseFileLocked();
            if (ConsoleEnabled)
            {
                try
                {
                    Console.Error.WriteLine($"[Error] Log file {path} stopped: {e.Message}");
                }
                catch (IOException)
                {
                }
            }
        }
    }

    /// <summary>Moves the full file to ".1" (and each older one up a number, the oldest dropped) and starts a new one.</summary>
    private static void RotateLocked()
    {
        var path = filePath!;
        logFile!.Dispose();
        logFile = null;
        for (var n = KeptFiles; n >= 1; n--)
        {
            var older = $"{path}.{n}";
            var newer = n == 1 ? path : $"{path}.{n - 1}";
            if (n == KeptFiles)
            {
                File.Delete(older);
            }
            if (File.Exists(newer))
            {
                File.Move(newer, older, overwrite: true);
            }
        }
        if (KeptFiles < 1)
        {
            File.Delete(path);
        }
        logFile = SafeFile.OpenAppend(path, out _);
        fileBytes = SizeOf(logFile);
    }

    private static long SizeOf(FileStream stream)
    {
        try
        {
            return stream.Length;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    private static void CloseFileLocked()
    {
        if (logFile == null)
        {
            return;
        }
        try
        {
            logFile.Dispose();
        }
        catch (IOException)
        {
        }
        logFile = null;
        filePath = null;
    }
}
