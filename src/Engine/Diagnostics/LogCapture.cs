namespace Ringfall.Engine;

/// <summary>
/// Records every line logged while it is open. Lines may arrive from background threads
/// (web request failures, file sinks), so reads take a snapshot under the log's lock.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogLine> lines = new();
    private bool disposed;

    internal LogCapture(bool silenceConsole)
    {
        SilencesConsole = silenceConsole;
    }

    public bool SilencesConsole { get; }

    /// <summary>A copy of the lines captured so far, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (Log.SyncRoot)
            {
                return lines.ToArray();
            }
        }
    }

    /// <summary>True when some line carries exactly this message, at any level.</summary>
    public bool Contains(string message)
    {
        lock (Log.SyncRoot)
        {
            foreach (var line in lines)
            {
                if (line.Message == message)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>True when some line carries exactly this message at this level.</summary>
    public bool Contains(LogLevel level, string message)
    {
        lock (Log.SyncRoot)
        {
            foreach (var line in lines)
            {
                if (line.Level == level && line.Message == message)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>True when some line's message contains the fragment; for messages that end in run-time detail.</summary>
    public bool ContainsFragment(string fragment)
    {
        lock (Log.SyncRoot)
        {
            foreach (var line in lines)
            {
                if (line.Message.Contains(fragment, StringComparison.Ordinal))
                {
                    return true;
                }
            }
            return false;
        }
    }

    public void Clear()
    {
        lock (Log.SyncRoot)
        {
            lines.Clear();
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        Log.Release(this);
    }

    /// <summary>Disposed: it takes no more lines, even from a flow that still lists it.</summary>
    internal bool Released { get; set; }

    // Called with the log's lock held.
    internal void Add(LogLine line) => lines.Add(line);
}
