/*
 * Drives the static Log through its three outputs: in-memory captures, the console and a log file.
 * The tests open a capture or file, write lines, then compare what arrived with what was sent.
 * Captures nest, and they keep lines off the console unless told otherwise, so a test can log
 * freely without noise. Log and Console are process-wide, so each test undoes what it opened or
 * redirected before the next one runs.
 */
namespace Ringfall.Engine.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps other tests in it from
/// logging into these captures or swapping the console writers.
/// </summary>
[Collection(SerialTests.Name)]
public sealed class LogTests
{
    [Fact]
    public void CaptureKeepsMessagesVerbatimWithTheirLevels()
    {
        using var capture = Log.Capture();

        Log.Info("REQUEST : atildi");
        Log.Warning("Veri Başarıyla Gönderildi! Cevap: ");
        Log.Error("API request failed. Error: HTTP/1.1 404 Not Found");

        Assert.Equal(
            new[]
            {
                new LogLine(LogLevel.Info, "REQUEST : atildi"),
                new LogLine(LogLevel.Warning, "Veri Başarıyla Gönderildi! Cevap: "),
                new LogLine(LogLevel.Error, "API request failed. Error: HTTP/1.1 404 Not Found"),
            },
            capture.Lines);
        Assert.True(capture.Contains("Veri Başarıyla Gönderildi! Cevap: "));
        Assert.True(capture.Contains(LogLevel.Info, "REQUEST : atildi"));
        // Quoted messages are matched whole: a prefix or a different level is not the same line.
        Assert.False(capture.Contains("REQUEST"));
        Assert.False(capture.Contains(LogLevel.Error, "REQUEST : atildi"));
    }

    [Fact]
    public void CapturesSeeOnlyLinesLoggedWhileOpen()
    {
        // Disposed by hand rather than with using, because the test must log once more after the
        // close and then still read the lines.
        var outer = Log.Capture();
        Log.Info("before inner");
        using (var inner = Log.Capture())
        {
            Log.Info("during inner");
            Assert.Equal(["during inner"], inner.Lines.Select(l => l.Message));
        }
        outer.Dispose();
        Log.Info("after both");

        // The outer capture also holds the inner line, so a nested capture adds a listener and
        // does not replace the one around it.
        Assert.Equal(["before inner", "during inner"], outer.Lines.Select(l => l.Message));
    }

    [Fact]
    public void ConsoleGetsInfoOnStdoutAndProblemsOnStderrUnlessSilenced()
    {
        var originalOut = Console.Out;
        var originalError = Console.Error;
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Console.SetOut(stdout);
        Console.SetError(stderr);
        try
        {
            using (Log.Capture(silenceConsole: false))
            {
                Log.Info("shown info");
                Log.Warning("shown warning");
            }
            using (Log.Capture())
            {
                Log.Error("hidden error");
            }
        }
        finally
        {
            // Restored before the asserts, so even a failing test leaves later ones with the real
            // console.
            Console.SetOut(originalOut);
            Console.SetError(originalError);
        }

        Assert.Contains("shown info", stdout.ToString());
        Assert.DoesNotContain("shown warning", stdout.ToString());
        Assert.Contains("shown warning", stderr.ToString());
        Assert.DoesNotContain("hidden error", stdout.ToString() + stderr.ToString());
    }

    [Fact]
    public void FileReceivesWholeLinesFromManyThreadsFlushedAndAppended()
    {
        using var folder = new TempFolder();
        var path = folder.File("logs/ringfall.log");
        using var capture = Log.Capture();
        Assert.True(Log.OpenFile(path));
        try
        {
            Log.Info("first run");
            // Closing and reopening the same path shows that opening appends: a truncating open
            // would lose the line expected at lines[0].
            Log.Close();
            Assert.True(Log.OpenFile(path));

            Parallel.For(0, 8, thread =>
            {
                for (var i = 0; i < 200; i++)
                {
                    Log.Warning($"thread {thread} line {i}");
                }
            });

            // Flushed as written: readable while the log is still open.
            var lines = ReadShared(path);
            // One line from the first run plus 8 × 200 warnings gives 1601. Writes that ran
            // together or tore apart would change this count or break the pattern below.
            Assert.Equal(1 + 8 * 200, lines.Length);
            Assert.EndsWith("[Info] first run", lines[0]);
            for (var thread = 0; thread < 8; thread++)
            {
                var own = lines.Where(l => l.Contains($"thread {thread} line ")).ToList();
                Assert.Equal(200, own.Count);
                Assert.All(own, l => Assert.Matches(@"^\S+ \S+ \[Warning\] thread \d line \d+$", l));
            }
        }
        finally
        {
            Log.Close();
        }
        Log.Info("after close");
        Assert.DoesNotContain(ReadShared(path), l => l.Contains("after close"));
    }

    [Fact]
    public void FileThatCannotBeOpenedIsReportedAndLoggingGoesOn()
    {
        using var folder = new TempFolder();
        using var capture = Log.Capture();

        // A folder where the file should be.
        Assert.False(Log.OpenFile(folder.Path));
        Log.Info("still logging");

        // The failed open is itself logged, as an error naming the path, so the capture has to be
        // open before the attempt.
        Assert.Contains(capture.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(folder.Path));
        Assert.True(capture.Contains("still logging"));
        Assert.Null(Log.FilePath);
    }

    private static string[] ReadShared(string path)
    {
        // The log may still hold the file open for writing, so the reader has to share write
        // access or the open can be refused.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        // The newline that ends the last line would otherwise yield an empty extra entry and upset
        // the line count.
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
