namespace Ringfall.Backend;

/// <summary>
/// Keeps the reports from filling the disk: below the free-space floor new reports are refused,
/// and once space is back they are taken again. The free space is looked at most once a second while there is room.
/// </summary>
public sealed class DiskGuard
{
    static readonly TimeSpan LookEvery = TimeSpan.FromSeconds(1);

    readonly long floorBytes;
    readonly Func<long?> freeBytes;
    readonly object gate = new();
    long lastLook = long.MinValue;
    bool full;

    /// <param name="folder">The database's folder; null: nothing to guard (a database server keeps its own disk).</param>
    /// <param name="freeBytes">The free space now (tests give their own); null when it cannot be told.</param>
    public DiskGuard(string? folder, long floorMegabytes, Func<long?>? freeBytes = null)
    {
        floorBytes = floorMegabytes * 1024 * 1024;
        this.freeBytes = freeBytes ?? (folder == null ? () => null : () => FreeSpace(folder));
    }

    /// <summary>True while there is room for more reports. While there is none, every report looks again, so intake resumes at once.</summary>
    public bool HasRoom()
    {
        if (floorBytes <= 0) return true;
        lock (gate)
        {
            var now = Environment.TickCount64;
            if (full || lastLook == long.MinValue || now - lastLook >= (long)LookEvery.TotalMilliseconds)
            {
                lastLook = now;
                full = freeBytes() is long free && free < floorBytes;
            }
            return !full;
        }
    }

    /// <summary>Look again at the next report (after a write failed for want of space, say).</summary>
    public void LookAgain()
    {
        lock (gate) lastLook = long.MinValue;
    }

    static long? FreeSpace(string folder)
    {
        try
        {
            return new DriveInfo(Path.GetFullPath(folder)).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}
