using System.Runtime.InteropServices;
using System.Text;

namespace Ringfall.Engine;

/// <summary>
/// The few Linux calls that .NET's file API does not offer: opening without following a link,
/// opening for true appends, never blocking on a pipe, the kind of file behind a handle, folder
/// syncs and advisory locks. Paths travel as raw bytes, so a name that is not valid UTF-8 can
/// still be opened and renamed.
/// </summary>
internal static unsafe partial class Posix
{
    public static readonly bool Available = OperatingSystem.IsLinux()
        && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64;

    static readonly bool Arm = RuntimeInformation.ProcessArchitecture == Architecture.Arm64;

    public const int O_RDONLY = 0;
    public const int O_WRONLY = 1;
    public const int O_CREAT = 0x40;
    public const int O_EXCL = 0x80;
    public const int O_TRUNC = 0x200;
    public const int O_APPEND = 0x400;
    public const int O_NONBLOCK = 0x800;
    public const int O_CLOEXEC = 0x80000;
    public static int O_DIRECTORY => Arm ? 0x4000 : 0x10000;
    public static int O_NOFOLLOW => Arm ? 0x8000 : 0x20000;

    public const int ENOENT = 2;
    public const int ENXIO = 6;
    public const int ENOTDIR = 20;
    public const int EISDIR = 21;
    public const int EAGAIN = 11;
    public const int EEXIST = 17;
    public const int ELOOP = 40;

    /// <summary>Paths given to the *At calls with this folder handle are taken from the working folder, as plain paths are.</summary>
    public const int AT_FDCWD = -100;
    const int AT_EMPTY_PATH = 0x1000;
    const int AT_SYMLINK_NOFOLLOW = 0x100;
    const uint STATX_TYPE = 0x1, STATX_MODE = 0x2, STATX_MTIME = 0x40, STATX_INO = 0x100, STATX_SIZE = 0x200;
    const int LOCK_EX = 2, LOCK_NB = 4;

    public const int S_IFMT = 0xF000;
    public const int S_IFREG = 0x8000;
    public const int S_IFDIR = 0x4000;
    public const int S_IFLNK = 0xA000;
    public const int S_IFIFO = 0x1000;

    /// <summary>What statx tells about one file.</summary>
    public readonly record struct Status(int Mode, long Size, ulong Inode, DateTime ModifiedUtc)
    {
        public int Kind => Mode & S_IFMT;
        public bool IsRegular => Kind == S_IFREG;
    }

    [LibraryImport("libc", EntryPoint = "openat", SetLastError = true)]
    private static partial int OpenAtRaw(int dirfd, byte* path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int CloseRaw(int fd);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FsyncRaw(int fd);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int FlockRaw(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "renameat", SetLastError = true)]
    private static partial int RenameAtRaw(int fromDir, byte* from, int toDir, byte* to);

    [LibraryImport("libc", EntryPoint = "unlinkat", SetLastError = true)]
    private static partial int UnlinkAtRaw(int dirfd, byte* path, int flags);

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int FcntlRaw(int fd, int command, int argument);

    const int F_DUPFD_CLOEXEC = 1030;

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static partial int StatxRaw(int dirfd, byte* path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "fdopendir", SetLastError = true)]
    private static partial IntPtr FdOpenDirRaw(int fd);

    [LibraryImport("libc", EntryPoint = "readdir64", SetLastError = true)]
    private static partial IntPtr ReadDirRaw(IntPtr dir);

    [LibraryImport("libc", EntryPoint = "closedir", SetLastError = true)]
    private static partial int CloseDirRaw(IntPtr dir);

    /// <summary>A path as the kernel wants it: its bytes and a terminating zero.</summary>
    public static byte[] PathBytes(string path)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(path) + 1];
        Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    /// <summary>A raw name (with an optional suffix) as the *At calls want it, zero-terminated.</summary>
    public static byte[] Name(ReadOnlySpan<byte> name, ReadOnlySpan<byte> suffix = default)
    {
        var bytes = new byte[name.Length + suffix.Length + 1];
        name.CopyTo(bytes);
        suffix.CopyTo(bytes.AsSpan(name.Length));
        return bytes;
    }

    /// <summary>Opens a file; -1 with the error number when it failed.</summary>
    public static int Open(byte[] path, int flags, int mode, out int errno) => OpenAt(AT_FDCWD, path, flags, mode, out errno);

    /// <summary>Opens a name inside an open folder (or a path, with <see cref="AT_FDCWD"/>); -1 with the error number when it failed.</summary>
    public static int OpenAt(int dirfd, byte[] path, int flags, int mode, out int errno)
    {
        int fd;
        fixed (byte* p = path)
        {
            do
            {
                fd = OpenAtRaw(dirfd, p, flags | O_CLOEXEC, mode);
                errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
            } while (fd < 0 && errno == 4);
        }
        return fd;
    }

    /// <summary>
    /// Opens a folder for the *At calls without following a link at its own name: a link there
    /// gives ELOOP (or ENOTDIR), so what is then read, renamed or removed through the handle is
    /// inside that very folder, whatever is swapped in at its name meanwhile.
    /// </summary>
    public static int OpenFolderAt(int dirfd, byte[] path, out int errno) =>
        OpenAt(dirfd, path, O_RDONLY | O_DIRECTORY | O_NOFOLLOW, 0, out errno);

    public static void Close(int fd)
    {
        if (fd >= 0) CloseRaw(fd);
    }

    public static bool Fsync(int fd) => FsyncRaw(fd) == 0;

    /// <summary>Takes an exclusive advisory lock without waiting; false when someone else holds it.</summary>
    public static bool TryLockExclusive(int fd, out int errno)
    {
        var ok = FlockRaw(fd, LOCK_EX | LOCK_NB) == 0;
        errno = ok ? 0 : Marshal.GetLastPInvokeError();
        return ok;
    }

    public static bool Rename(byte[] from, byte[] to, out int errno) => RenameAt(AT_FDCWD, from, to, out errno);

    /// <summary>Renames a name inside an open folder to another name in the same folder.</summary>
    public static bool RenameAt(int dirfd, byte[] from, byte[] to, out int errno)
    {
        fixed (byte* f = from)
        fixed (byte* t = to)
        {
            var ok = RenameAtRaw(dirfd, f, dirfd, t) == 0;
            errno = ok ? 0 : Marshal.GetLastPInvokeError();
            return ok;
        }
    }

    public static bool Unlink(byte[] path, out int errno) => UnlinkAt(AT_FDCWD, path, out errno);

    /// <summary>Removes a name (never a folder) inside an open folder.</summary>
    public static bool UnlinkAt(int dirfd, byte[] path, out int errno)
    {
        fixed (byte* p = path)
        {
            var ok = UnlinkAtRaw(dirfd, p, 0) == 0;
            errno = ok ? 0 : Marshal.GetLastPInvokeError();
            return ok;
        }
    }

    /// <summary>The status of an open file.</summary>
    public static bool TryStatus(int fd, out Status status)
    {
        byte empty = 0;
        return TryStatx(fd, &empty, AT_EMPTY_PATH, out status);
    }

    /// <summary>The status of a path, following links.</summary>
    public static bool TryStatus(byte[] path, out Status status)
    {
        fixed (byte* p = path) return TryStatx(AT_FDCWD, p, 0, out status);
    }

    /// <summary>The status of a name inside an open folder (or a path, with <see cref="AT_FDCWD"/>), of a link itself rather than what it points at.</summary>
    public static bool TryStatusNoFollow(int dirfd, byte[] path, out Status status)
    {
        fixed (byte* p = path) return TryStatx(dirfd, p, AT_SYMLINK_NOFOLLOW, out status);
    }

    static bool TryStatx(int dirfd, byte* path, int flags, out Status status)
    {
        var buffer = stackalloc byte[256];
        if (StatxRaw(dirfd, path, flags, STATX_TYPE | STATX_MODE | STATX_SIZE | STATX_INO | STATX_MTIME, buffer) != 0)
        {
            status = default;
            return false;
        }
        int mode = *(ushort*)(buffer + 28);
        ulong inode = *(ulong*)(buffer + 32);
        long size = (long)*(ulong*)(buffer + 40);
        long seconds = *(long*)(buffer + 112);
        uint nanos = *(uint*)(buffer + 120);
        var modified = DateTime.UnixEpoch.AddSeconds(seconds).AddTicks(nanos / 100);
        status = new Status(mode, size, inode, modified);
        return true;
    }

    /// <summary>The raw names in an open folder (without "." and ".."), or null with the error number. The handle stays open.</summary>
    public static List<byte[]>? ListNames(int dirfd, out int errno)
    {
        // The listing consumes its own copy of the handle, so the caller's stays usable for the *At calls.
        int copy = FcntlRaw(dirfd, F_DUPFD_CLOEXEC, 0);
        if (copy < 0)
        {
            errno = Marshal.GetLastPInvokeError();
            return null;
        }
        IntPtr dir = FdOpenDirRaw(copy);
        if (dir == IntPtr.Zero)
        {
            errno = Marshal.GetLastPInvokeError();
            CloseRaw(copy);
            return null;
        }
        var names = new List<byte[]>();
        try
        {
            while (true)
            {
                var entry = ReadDirRaw(dir);
                if (entry == IntPtr.Zero) break;
                // struct dirent64: d_ino 8, d_off 8, d_reclen 2, d_type 1, then the name.
                var name = new ReadOnlySpan<byte>((byte*)entry + 19, 256);
                var length = name.IndexOf((byte)0);
                if (length < 0) length = name.Length;
                name = name[..length];
                if (name.SequenceEqual("."u8) || name.SequenceEqual(".."u8)) continue;
                names.Add(name.ToArray());
            }
        }
        finally
        {
            CloseDirRaw(dir);
        }
        errno = 0;
        return names;
    }

    public static string Describe(int errno) => errno switch
    {
        ELOOP => "it is a symbolic link",
        ENXIO => "it is a pipe or a device, not a file",
        _ => Marshal.GetPInvokeErrorMessage(errno),
    };
}
