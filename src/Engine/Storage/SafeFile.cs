using System.Globalization;
using Microsoft.Win32.SafeHandles;

namespace Ringfall.Engine;

/// <summary>What became of a careful read.</summary>
public enum SafeReadOutcome
{
    Read,
    /// <summary>Nothing is at the path.</summary>
    Missing,
    /// <summary>Something is there that the game does not read: a link, a pipe, a device, a folder, or a file over the size cap.</summary>
    Refused,
    /// <summary>The file is there but could not be read.</summary>
    Failed,
}

/// <summary>
/// File access for the data folder and for files anyone may drop in it. Writes never go through a
/// symbolic link: a link found where the game writes is renamed aside (its target is left alone)
/// and a fresh file is made. Reads never block on a pipe and never take more than a cap. Appends
/// are true appends, so two writers never overwrite each other's lines.
/// </summary>
public static class SafeFile
{
    public const string LinkAsideSuffix = ".link";

    /// <summary>What something other than a file or a link is renamed to when it stands where the game needs a file of its own.</summary>
    public const string AsideSuffix = ".aside";

    /// <summary>Raised after a folder was synced to disk (tests look for it).</summary>
    internal static event Action<string>? FolderSynced;

    /// <summary>
    /// Opens a file for appending, making it when missing. A symbolic link at the path is set aside
    /// first (<paramref name="setAside"/> names where it went); anything else that is not a regular
    /// file is refused with an IOException.
    /// </summary>
    public static FileStream OpenAppend(string path, out string? setAside)
    {
        setAside = null;
        if (!Posix.Available)
        {
            setAside = SetAsideIfLink(path);
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        }
        return OpenForWrite(path, Posix.O_WRONLY | Posix.O_CREAT | Posix.O_APPEND, ref setAside);
    }

    /// <summary>Replaces a file's whole content (made when missing), never through a link; see <see cref="OpenAppend"/>.</summary>
    public static void WriteAll(string path, ReadOnlySpan<byte> bytes, out string? setAside)
    {
        setAside = null;
        if (!Posix.Available)
        {
            setAside = SetAsideIfLink(path);
            File.WriteAllBytes(path, bytes.ToArray());
            return;
        }
        using var stream = OpenForWrite(path, Posix.O_WRONLY | Posix.O_CREAT | Posix.O_TRUNC, ref setAside);
        stream.Write(bytes);
    }

    /// <summary>
    /// Makes a brand-new file for writing. Whatever is already at the path (a stale scratch file, a
    /// link planted there) is removed first, a folder moved aside; a link's target is never touched.
    /// </summary>
    public static FileStream CreateFresh(string path, out bool removedLink)
    {
        removedLink = false;
        if (!Posix.Available)
        {
            removedLink = new FileInfo(path).LinkTarget != null;
            if (File.Exists(path) || removedLink) File.Delete(path);
            return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }
        var bytes = Posix.PathBytes(path);
        for (int attempt = 0; ; attempt++)
        {
            int fd = Posix.Open(bytes, Posix.O_WRONLY | Posix.O_CREAT | Posix.O_EXCL | Posix.O_NOFOLLOW | Posix.O_NONBLOCK, 0b110_100_100, out var errno);
            if (fd >= 0) return Wrap(fd, path, FileAccess.Write);
            if (errno != Posix.EEXIST || attempt > 0) throw Failure(path, errno);
            removedLink = new FileInfo(path).LinkTarget != null;
            if (Posix.Unlink(bytes, out errno)) continue;
            // A folder cannot be removed like a file: it is moved aside with what it holds, or no save could ever be made.
            if (errno != Posix.EISDIR || SetAsideUnlessRegular(path) is not { } aside) throw Failure(path, errno);
            Log.Warning($"{path} was a folder; it was set aside as {aside}");
        }
    }

    /// <summary>
    /// Reads a whole file of at most <paramref name="maxBytes"/> bytes. Only a regular file is read;
    /// with <paramref name="followLinks"/> false a symbolic link is refused too. Never blocks on a
    /// pipe. <paramref name="problem"/> says why when the outcome is not <see cref="SafeReadOutcome.Read"/>.
    /// </summary>
    public static SafeReadOutcome TryRead(string path, long maxBytes, bool followLinks, out byte[] bytes, out string problem)
    {
        bytes = Array.Empty<byte>();
        problem = "";
        if (!Posix.Available) return TryReadManaged(path, maxBytes, followLinks, out bytes, out problem);
        return TryReadAt(Posix.AT_FDCWD, Posix.PathBytes(path), path, maxBytes, followLinks, out bytes, out problem);
    }

    /// <summary>As <see cref="TryRead(string, long, bool, out byte[], out string)"/>, for a raw name inside a folder opened with <see cref="Posix.OpenFolderAt"/>.</summary>
    internal static SafeReadOutcome TryReadAt(int dirfd, byte[] rawName, string shownPath, long maxBytes, bool followLinks, out byte[] bytes, out string problem)
    {
        bytes = Array.Empty<byte>();
        int fd = Posix.OpenAt(dirfd, rawName, Posix.O_RDONLY | Posix.O_NONBLOCK | (followLinks ? 0 : Posix.O_NOFOLLOW), 0, out var errno);
        if (fd < 0)
        {
            problem = Posix.Describe(errno);
            return errno switch
            {
                Posix.ENOENT => SafeReadOutcome.Missing,
                Posix.ELOOP or Posix.ENXIO => SafeReadOutcome.Refused,
                _ => SafeReadOutcome.Failed,
            };
        }
        using var stream = Wrap(fd, shownPath, FileAccess.Read);
        if (!Posix.TryStatus(fd, out var status))
        {
            problem = "its kind could not be told";
            return SafeReadOutcome.Failed;
        }
        if (!status.IsRegular)
        {
            problem = DescribeKind(status.Kind);
            return SafeReadOutcome.Refused;
        }
        if (status.Size > maxBytes)
        {
            problem = TooLarge(status.Size, maxBytes);
            return SafeReadOutcome.Refused;
        }
        try
        {
            bytes = ReadCapped(stream, maxBytes, out var over);
            if (over)
            {
                // It grew while being read.
                bytes = Array.Empty<byte>();
                problem = TooLarge(maxBytes + 1, maxBytes);
                return SafeReadOutcome.Refused;
            }
        }
        catch (IOException e)
        {
            problem = e.Message;
            return SafeReadOutcome.Failed;
        }
        problem = "";
        return SafeReadOutcome.Read;
    }

    /// <summary>
    /// The trimmed text of a small file the game keeps for itself (an id, a token): empty when it is
    /// missing, or when something else (a link, a pipe, an oversized file) is in its place, which is
    /// then logged and left for the caller to replace. Throws an IOException when the file is there but unreadable.
    /// </summary>
    public static string ReadSmallText(string path, string what, long maxBytes = 4096)
    {
        switch (TryRead(path, maxBytes, followLinks: false, out var bytes, out var problem))
        {
            case SafeReadOutcome.Read:
                return System.Text.Encoding.UTF8.GetString(bytes).Trim();
            case SafeReadOutcome.Refused:
                Log.Warning($"{what}: {path} is not read ({problem}); a new one is made in its place");
                return "";
            case SafeReadOutcome.Failed:
                throw new IOException(problem);
            default:
                return "";
        }
    }

    /// <summary>Writes a folder's entries to disk, so a rename inside it survives a power cut. Failures are ignored.</summary>
    public static void SyncFolder(string folder)
    {
        if (!Posix.Available) return;
        int fd = Posix.Open(Posix.PathBytes(folder), Posix.O_RDONLY | Posix.O_DIRECTORY, 0, out _);
        if (fd < 0) return;
        try
        {
            if (Posix.Fsync(fd)) FolderSynced?.Invoke(folder);
        }
        finally
        {
            Posix.Close(fd);
        }
    }

    /// <summary>
    /// Holds an exclusive lock on a folder for as long as the result is not disposed, through a lock
    /// file inside it. Null when another process (or another holder in this one) has it, or when
    /// the lock file cannot be made; <paramref name="held"/> tells the two apart.
    /// </summary>
    public static IDisposable? TryLockFolder(string folder, string lockFileName, out bool held, out string problem)
    {
        held = false;
        problem = "";
        var path = Path.Combine(folder, lockFileName);
        if (!Posix.Available)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException e)
            {
                held = true;
                problem = e.Message;
                return null;
            }
            catch (UnauthorizedAccessException e)
            {
                problem = e.Message;
                return null;
            }
        }
        var bytes = Posix.PathBytes(path);
        for (int attempt = 0; ; attempt++)
        {
            int fd = Posix.Open(bytes, Posix.O_WRONLY | Posix.O_CREAT | Posix.O_NOFOLLOW | Posix.O_NONBLOCK, 0b110_100_100, out var errno);
            if (fd >= 0 && !(Posix.TryStatus(fd, out var status) && status.IsRegular))
            {
                Posix.Close(fd);
                fd = -1;
                errno = Posix.ENXIO;
            }
            if (fd < 0)
            {
                // A link, a pipe or a folder at the lock's name would switch the lock off for every
                // copy: it is moved aside (a link's target untouched) and a lock file made instead.
                if (attempt == 0 && errno is Posix.ELOOP or Posix.ENXIO or Posix.EISDIR && SetAsideUnlessRegular(path) is { } aside)
                {
                    Log.Warning($"Data folder lock {path} was not a file; it was set aside as {aside}");
                    continue;
                }
                problem = $"{path}: {Posix.Describe(errno)}";
                return null;
            }
            if (!Posix.TryLockExclusive(fd, out errno))
            {
                Posix.Close(fd);
                held = errno == Posix.EAGAIN;
                problem = Posix.Describe(errno);
                return null;
            }
            return Wrap(fd, path, FileAccess.Write);
        }
    }

    /// <summary>Renames whatever is at the path aside unless it is a regular file; null when nothing was moved.</summary>
    static string? SetAsideUnlessRegular(string path)
    {
        var bytes = Posix.PathBytes(path);
        if (!Posix.TryStatusNoFollow(Posix.AT_FDCWD, bytes, out var status) || status.IsRegular) return null;
        var aside = FreeName(path, status.Kind == Posix.S_IFLNK ? LinkAsideSuffix : AsideSuffix);
        return Posix.Rename(bytes, Posix.PathBytes(aside), out _) ? aside : null;
    }

    static FileStream OpenForWrite(string path, int flags, ref string? setAside)
    {
        var bytes = Posix.PathBytes(path);
        for (int attempt = 0; ; attempt++)
        {
            int fd = Posix.Open(bytes, flags | Posix.O_NOFOLLOW | Posix.O_NONBLOCK, 0b110_100_100, out var errno);
            if (fd < 0)
            {
                if (errno == Posix.ELOOP && attempt == 0)
                {
                    setAside = SetAsideIfLink(path);
                    if (setAside != null) continue;
                }
                throw Failure(path, errno);
            }
            if (!Posix.TryStatus(fd, out var status) || !status.IsRegular)
            {
                Posix.Close(fd);
                throw new IOException($"{path} is not written: {DescribeKind(status.Kind)}");
            }
            return Wrap(fd, path, FileAccess.Write);
        }
    }

    /// <summary>
    /// Renames whatever is at the path (a file, a folder, a pipe, a link itself, never what a link
    /// points at) to <paramref name="aside"/>, which must be free. Throws an IOException when it cannot.
    /// </summary>
    public static void MoveAside(string path, string aside)
    {
        if (!Posix.Available)
        {
            if (Directory.Exists(path) && new FileInfo(path).LinkTarget == null) Directory.Move(path, aside);
            else File.Move(path, aside);
            return;
        }
        if (!Posix.Rename(Posix.PathBytes(path), Posix.PathBytes(aside), out var errno))
            throw new IOException($"{path} could not be set aside as {aside}: {Posix.Describe(errno)}");
    }

    /// <summary>Renames a symbolic link at the path out of the way (its target is left alone); null when there was none.</summary>
    internal static string? SetAsideIfLink(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget == null) return null;
        var aside = FreeName(path, LinkAsideSuffix);
        // The link itself is renamed, whatever it points at (.NET's move refuses a link to a folder).
        MoveAside(path, aside);
        return aside;
    }

    /// <summary>The path with the suffix, then "-2", "-3", … until nothing is at it.</summary>
    static string FreeName(string path, string suffix)
    {
        var aside = path + suffix;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside) || new FileInfo(aside).LinkTarget != null; n++)
            aside = path + suffix + "-" + n.ToString(CultureInfo.InvariantCulture);
        return aside;
    }

    static FileStream Wrap(int fd, string path, FileAccess access)
    {
        try
        {
            return new FileStream(new SafeFileHandle(fd, ownsHandle: true), access, bufferSize: 0);
        }
        catch
        {
            Posix.Close(fd);
            throw;
        }
    }

    static byte[] ReadCapped(Stream stream, long maxBytes, out bool over)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = stream.Read(chunk, 0, chunk.Length);
            if (n <= 0) break;
            buffer.Write(chunk, 0, n);
            if (buffer.Length > maxBytes)
            {
                over = true;
                return Array.Empty<byte>();
            }
        }
        over = false;
        return buffer.ToArray();
    }

    static SafeReadOutcome TryReadManaged(string path, long maxBytes, bool followLinks, out byte[] bytes, out string problem)
    {
        bytes = Array.Empty<byte>();
        problem = "";
        try
        {
            var info = new FileInfo(path);
            if (!followLinks && info.LinkTarget != null)
            {
                problem = Posix.Describe(Posix.ELOOP);
                return SafeReadOutcome.Refused;
            }
            if (!info.Exists)
            {
                problem = "it does not exist";
                return Directory.Exists(path) ? SafeReadOutcome.Refused : SafeReadOutcome.Missing;
            }
            if (info.Length > maxBytes)
            {
                problem = TooLarge(info.Length, maxBytes);
                return SafeReadOutcome.Refused;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            bytes = ReadCapped(stream, maxBytes, out var over);
            if (over)
            {
                problem = TooLarge(maxBytes + 1, maxBytes);
                return SafeReadOutcome.Refused;
            }
            return SafeReadOutcome.Read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return SafeReadOutcome.Failed;
        }
    }

    static IOException Failure(string path, int errno) => new($"{path} is not written: {Posix.Describe(errno)}");

    static string TooLarge(long size, long maxBytes) =>
        string.Create(CultureInfo.InvariantCulture, $"it holds {size} bytes, more than the {maxBytes} read at most");

    static string DescribeKind(int kind) => kind switch
    {
        Posix.S_IFDIR => "it is a folder",
        Posix.S_IFLNK => "it is a symbolic link",
        Posix.S_IFIFO => "it is a named pipe",
        _ => "it is not a regular file",
    };
}
