using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Ringfall.Engine;

/// <summary>
/// Push messaging on a desktop: a registration token kept in the push folder, delivered shortly
/// after start, and messages taken from JSON files dropped into the folder's "inbox", e.g.
/// <c>{"from": "/topics/all", "messageId": "m1", "data": {"title": "Hello"}}</c>. A delivered file
/// is removed; one that is not a message is renamed to "*.rejected" and stays for the sender to see.
/// The inbox is read off the main thread, and only regular files of at most
/// <see cref="MaxMessageBytes"/>: a pipe, a link, a folder, a huge file or a name that is not text
/// is set aside once, so nothing dropped there can hold up a frame or be retried forever. The push
/// folder and its inbox are the game's own: a link found at either name is set aside and a real
/// folder made, so the files of the folder it pointed at are never read, removed or renamed.
/// </summary>
public sealed class LocalPushService : IPushService, IDisposable
{
    public const string FolderName = "push";
    public const string InboxName = "inbox";
    public const string RejectedSuffix = ".rejected";

    /// <summary>A push message carries a few kilobytes at most; anything bigger is not one.</summary>
    public const long MaxMessageBytes = 64 * 1024;

    const string TokenFileName = "token";
    static readonly byte[] MessageEnding = ".json"u8.ToArray();
    static readonly byte[] RejectedEnding = System.Text.Encoding.ASCII.GetBytes(RejectedSuffix);
    // How often the inbox folder itself is looked at (made again, or never watched).
    static readonly TimeSpan LookInterval = TimeSpan.FromSeconds(1);
    // A file younger than this that does not parse may still be being written; it gets another look.
    static readonly TimeSpan SettleTime = TimeSpan.FromSeconds(2);

    readonly string folder;
    readonly double tokenDelay;
    readonly HashSet<string> topics = new(StringComparer.Ordinal);
    readonly ConcurrentQueue<PushMessage> arrived = new();
    // Names that could neither be delivered nor set aside: left alone for the rest of the run.
    readonly HashSet<string> leftAlone = new(StringComparer.Ordinal);
    readonly object looks = new();
    double startedAt = double.NaN;
    bool tokenDelivered;
    Timer? timer;
    FileSystemWatcher? watcher;
    ulong? watchedFolder;
    volatile bool watchBroken;
    DateTime nextSettleLook = DateTime.MaxValue;
    volatile bool inboxChanged;
    int looking;
    volatile bool lookAgain;
    long looksAsked;
    long looksDone;
    bool disposed;
    bool ownFoldersWarned;

    public LocalPushService(string folder, double tokenDelay = 1.0)
    {
        this.folder = folder;
        this.tokenDelay = tokenDelay;
    }

    public event EventHandler<PushTokenEventArgs>? TokenReceived;

    public event EventHandler<PushMessageEventArgs>? MessageReceived;

    public string Inbox => Path.Combine(folder, InboxName);

    public IReadOnlyCollection<string> Topics => topics;

    public Task SubscribeAsync(string topic)
    {
        if (!string.IsNullOrEmpty(topic)) topics.Add(topic);
        return Task.CompletedTask;
    }

    public void Pump(double now)
    {
        if (double.IsNaN(startedAt)) startedAt = now;
        // Nothing is handed out before someone listens, so an early token or message is not lost.
        if (!tokenDelivered && now - startedAt >= tokenDelay && TokenReceived != null)
        {
            tokenDelivered = true;
            var token = ReadOrCreateToken();
            if (token != null) Raise(TokenReceived, new PushTokenEventArgs(token));
        }
        if (MessageReceived == null) return;
        if (timer == null && !disposed) StartLooking();
        // A frame only takes what the inbox reader has already read.
        while (arrived.TryDequeue(out var message)) Raise(MessageReceived, new PushMessageEventArgs(message));
    }

    /// <summary>
    /// Asks for one more look at the inbox and blocks until it is done (or the time is up), so a
    /// test or a tool can wait on the real files instead of sleeping. What it read is handed out
    /// at the next <see cref="Pump"/>.
    /// </summary>
    public bool WaitForLook(TimeSpan timeout)
    {
        long ticket = Interlocked.Increment(ref looksAsked);
        inboxChanged = true;
        // With the asker's context, so what the look logs reaches the asker's log captures.
        ThreadPool.QueueUserWorkItem(static self => self.Look(), this, preferLocal: false);
        var deadline = DateTime.UtcNow + timeout;
        lock (looks)
        {
            while (looksDone < ticket)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(looks, left);
            }
        }
        return true;
    }

    public void Dispose()
    {
        lock (looks)
        {
            disposed = true;
            timer?.Dispose();
            timer = null;
            watcher?.Dispose();
            watcher = null;
        }
    }

    /// <summary>The first look covers files dropped while the game was closed; then the folder watcher and a timer bring the next ones.</summary>
    void StartLooking()
    {
        try
        {
            KeepOwnFolders();
            Directory.CreateDirectory(Inbox);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"Push stand-in: the inbox {Inbox} could not be made ({e.Message})");
        }
        inboxChanged = true;
        timer = new Timer(static state => ((LocalPushService)state!).Look(), this, TimeSpan.Zero, LookInterval);
    }

    // Called on the watcher's own thread: it only raises a flag and asks for a look.
    void OnInboxChanged(object sender, FileSystemEventArgs e)
    {
        inboxChanged = true;
        ThreadPool.UnsafeQueueUserWorkItem(static self => self.Look(), this, preferLocal: false);
    }

    // A watcher that lost its events (an overflow, a folder gone) is replaced at the next look.
    void OnWatcherFailed(object sender, ErrorEventArgs e) => watchBroken = true;

    /// <summary>One look, on a pool thread; looks never overlap.</summary>
    void Look()
    {
        // A look asked for while another runs is run by that one, right after it: so one asked for
        // just as the other finishes is picked up by the check after letting go.
        lookAgain = true;
        while (lookAgain && Interlocked.Exchange(ref looking, 1) == 0)
        {
            long serving = 0;
            try
            {
                while (lookAgain)
                {
                    lookAgain = false;
                    serving = Interlocked.Read(ref looksAsked);
                    if (!disposed && MessageReceived != null) LookOnce();
                }
            }
            catch (Exception e)
            {
                Log.Error($"Push stand-in: the inbox look failed: {LogText.Clean(e.Message)}");
            }
            finally
            {
                Volatile.Write(ref looking, 0);
                lock (looks)
                {
                    if (serving > looksDone) looksDone = serving;
                    Monitor.PulseAll(looks);
                }
            }
        }
    }

    void LookOnce()
    {
        try
        {
            KeepOwnFolders();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once, not at every look; the reads below refuse the link anyway.
            if (!ownFoldersWarned) Log.Warning($"Push stand-in: the inbox {Inbox} is not read ({LogText.Clean(e.Message)})");
            ownFoldersWarned = true;
            return;
        }
        bool rewatched = KeepWatching();
        if (!rewatched && !inboxChanged && DateTime.UtcNow < nextSettleLook && watcher != null) return;
        inboxChanged = false;
        nextSettleLook = ScanInbox() ? DateTime.UtcNow + SettleTime : DateTime.MaxValue;
    }

    /// <summary>Watches the inbox folder that is there now, also one deleted and made again; true when a new watch began.</summary>
    bool KeepWatching()
    {
        var identity = FolderIdentity(Inbox);
        if (identity == null)
        {
            watcher?.Dispose();
            watcher = null;
            watchedFolder = null;
            return false;
        }
        // One watch per folder: a folder that cannot be watched is looked at every second instead.
        if (watchedFolder == identity && !watchBroken) return false;
        watchBroken = false;
        watcher?.Dispose();
        watcher = null;
        watchedFolder = identity;
        try
        {
            var fresh = new FileSystemWatcher(Inbox, "*.json")
            {
                NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size,
            };
            fresh.Created += OnInboxChanged;
            fresh.Changed += OnInboxChanged;
            fresh.Renamed += OnInboxChanged;
            fresh.Error += OnWatcherFailed;
            fresh.EnableRaisingEvents = true;
            lock (looks)
            {
                if (disposed) fresh.Dispose();
                else watcher = fresh;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or PlatformNotSupportedException)
        {
            Log.Warning($"Push stand-in: the inbox {Inbox} is not watched ({LogText.Clean(e.Message)}); it is looked at every second instead");
        }
        return true;
    }

    /// <summary>
    /// A symbolic link at the push folder's or the inbox's name is renamed aside, its target left
    /// alone, and a real folder is made where it was (one that was never there is not made here).
    /// </summary>
    void KeepOwnFolders()
    {
        foreach (var path in new[] { folder, Inbox })
        {
            var aside = SafeFile.SetAsideIfLink(path);
            if (aside == null) continue;
            Log.Warning($"Push stand-in: {path} was a symbolic link; it was set aside as {aside} and not followed");
            Directory.CreateDirectory(path);
        }
    }

    /// <summary>Tells one folder from another made at the same place; null when there is none (a link is none).</summary>
    static ulong? FolderIdentity(string path)
    {
        if (Posix.Available)
            return Posix.TryStatusNoFollow(Posix.AT_FDCWD, Posix.PathBytes(path), out var status) && status.Kind == Posix.S_IFDIR ? status.Inode : null;
        return Directory.Exists(path) ? (ulong)Directory.GetCreationTimeUtc(path).Ticks : null;
    }

    string? ReadOrCreateToken()
    {
        var file = Path.Combine(folder, TokenFileName);
        try
        {
            var stored = SafeFile.ReadSmallText(file, "Push stand-in");
            if (stored.Length > 0) return stored;
            var fresh = "local-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
            KeepOwnFolders();
            Directory.CreateDirectory(folder);
            SafeFile.WriteAll(file, Encoding.UTF8.GetBytes(fresh + "\n"), out var aside);
            if (aside != null) Log.Warning($"Push stand-in: {file} was a symbolic link; it was set aside as {aside} and not followed");
            return fresh;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Push stand-in: no registration token, {file} could not be read or written ({e.Message})");
            return null;
        }
    }

    /// <summary>Reads every message file in the inbox; true when one may still be being written.</summary>
    bool ScanInbox()
    {
        if (!Posix.Available) return ScanInbox(Posix.AT_FDCWD);
        // Everything below goes through handles of the folders themselves, opened without following
        // a link at either name: a link swapped in after the last look leads nowhere.
        int push = Posix.OpenFolderAt(Posix.AT_FDCWD, Posix.PathBytes(folder), out var errno);
        int inbox = push < 0 ? -1 : Posix.OpenFolderAt(push, Posix.Name(Encoding.ASCII.GetBytes(InboxName)), out errno);
        Posix.Close(push);
        if (inbox < 0)
        {
            // Missing, or a link put there since the last look: the next look sets that aside.
            if (errno is not (Posix.ENOENT or Posix.ELOOP or Posix.ENOTDIR)) Log.Warning($"Push stand-in: inbox {Inbox} could not be read ({Posix.Describe(errno)})");
            return false;
        }
        try
        {
            return ScanInbox(inbox);
        }
        finally
        {
            Posix.Close(inbox);
        }
    }

    bool ScanInbox(int inbox)
    {
        List<byte[]>? names;
        if (Posix.Available)
        {
            names = Posix.ListNames(inbox, out var errno);
            if (names == null)
            {
                Log.Warning($"Push stand-in: inbox {Inbox} could not be read ({Posix.Describe(errno)})");
                return false;
            }
        }
        else
        {
            try
            {
                if (!Directory.Exists(Inbox)) return false;
                names = Directory.GetFiles(Inbox, "*.json").Select(f => Encoding.UTF8.GetBytes(Path.GetFileName(f))).ToList();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Push stand-in: inbox {Inbox} could not be read ({e.Message})");
                return false;
            }
        }
        names.Sort(static (a, b) => a.AsSpan().SequenceCompareTo(b));
        bool unsettled = false;
        foreach (var name in names)
        {
            if (name.AsSpan().EndsWith(MessageEnding)) unsettled |= !Take(inbox, name);
        }
        return unsettled;
    }

    /// <summary>Delivers, sets aside or leaves one file; false when it is left for a later look.</summary>
    bool Take(int inbox, byte[] name)
    {
        var key = Convert.ToHexString(name);
        if (leftAlone.Contains(key)) return true;
        var shown = LogText.FileName(name);
        if (Posix.Available && !IsText(name))
        {
            SetAside(inbox, name, key, shown, "its name is not valid text");
            return true;
        }
        var outcome = Posix.Available
            ? SafeFile.TryReadAt(inbox, Posix.Name(name), shown, MaxMessageBytes, followLinks: false, out var bytes, out var problem)
            : SafeFile.TryRead(ManagedPath(name), MaxMessageBytes, followLinks: false, out bytes, out problem);
        switch (outcome)
        {
            case SafeReadOutcome.Missing:
                return true;
            case SafeReadOutcome.Refused or SafeReadOutcome.Failed:
                SetAside(inbox, name, key, shown, problem);
                return true;
        }
        var baseName = Encoding.UTF8.GetString(name.AsSpan(0, name.Length - MessageEnding.Length));
        if (!TryRead(bytes, baseName, out var message, out problem))
        {
            if (DateTime.UtcNow - LastWrite(inbox, name) < SettleTime) return false;
            SetAside(inbox, name, key, shown, LogText.Clean(problem));
            return true;
        }
        if (!Remove(inbox, name, out var removeProblem))
        {
            // Delivered once; never again in this run, though it stays in the inbox.
            leftAlone.Add(key);
            Log.Warning($"Push stand-in: {shown} could not be taken from the inbox ({removeProblem}); it is delivered once and left there");
        }
        arrived.Enqueue(message);
        return true;
    }

    void SetAside(int inbox, byte[] name, string key, string shown, string problem)
    {
        if (Rename(inbox, name, out var renameProblem))
        {
            Log.Warning($"Push stand-in: {shown} is not a message ({problem}); kept as {shown}{RejectedSuffix}");
            return;
        }
        leftAlone.Add(key);
        Log.Warning($"Push stand-in: {shown} is not a message ({problem}) and could not be set aside ({renameProblem}); it is left alone");
    }

    static bool IsText(byte[] name) => System.Text.Unicode.Utf8.IsValid(name);

    string ManagedPath(byte[] name) => Path.Combine(Inbox, Encoding.UTF8.GetString(name));

    bool Rename(int inbox, byte[] name, out string problem)
    {
        problem = "";
        if (Posix.Available)
        {
            if (Posix.RenameAt(inbox, Posix.Name(name), Posix.Name(name, RejectedEnding), out var errno)) return true;
            problem = Posix.Describe(errno);
            return false;
        }
        try
        {
            File.Move(ManagedPath(name), ManagedPath(name) + RejectedSuffix, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    bool Remove(int inbox, byte[] name, out string problem)
    {
        problem = "";
        if (Posix.Available)
        {
            if (Posix.UnlinkAt(inbox, Posix.Name(name), out var errno) || errno == Posix.ENOENT) return true;
            problem = Posix.Describe(errno);
            return false;
        }
        try
        {
            File.Delete(ManagedPath(name));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    DateTime LastWrite(int inbox, byte[] name)
    {
        if (Posix.Available) return Posix.TryStatusNoFollow(inbox, Posix.Name(name), out var status) ? status.ModifiedUtc : DateTime.MinValue;
        try
        {
            return File.GetLastWriteTimeUtc(ManagedPath(name));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DateTime.MinValue;
        }
    }

    /// <summary>Reads a message file: an object with optional "from" and "messageId" texts and a "data" value.</summary>
    public static bool TryRead(byte[] bytes, string fallbackId, out PushMessage message, out string problem)
    {
        message = null!;
        problem = "";
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "the file holds no JSON object";
                return false;
            }
            var from = Text(root, "from") ?? "local";
            var id = Text(root, "messageId") ?? fallbackId;
            byte[] data = Array.Empty<byte>();
            if (root.TryGetProperty("data", out var value))
            {
                data = value.ValueKind == JsonValueKind.String
                    ? Encoding.UTF8.GetBytes(value.GetString() ?? "")
                    : Encoding.UTF8.GetBytes(value.GetRawText());
            }
            message = new PushMessage(from, id, data);
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // The parser's message quotes the file's bytes: the caller escapes it before logging.
            problem = e.Message;
            return false;
        }
    }

    static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    void Raise<T>(EventHandler<T>? handlers, T args) where T : EventArgs
    {
        if (handlers == null) return;
        // One failing listener must not keep the others from hearing about it.
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((EventHandler<T>)handler)(this, args);
            }
            catch (Exception e)
            {
                Log.Error($"Push listener failed: {e}");
            }
        }
    }
}
