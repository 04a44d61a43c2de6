using System.Diagnostics;
using System.Text;

namespace Ringfall.Engine.Tests;

/// <summary>The push stand-in's inbox, where anyone on the machine may drop anything.</summary>
public sealed class PushInboxTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly TempFolder _folder = new();
    private readonly LocalPushService _push;
    private readonly List<PushMessage> _delivered = new();

    public PushInboxTests()
    {
        _push = new LocalPushService(_folder.Path, tokenDelay: 1000);
        _push.MessageReceived += (_, e) => _delivered.Add(e.Message);
    }

    private string Inbox => _push.Inbox;

    public void Dispose()
    {
        _push.Dispose();
        _folder.Dispose();
    }

    /// <summary>One frame's pump after the reader has looked at the inbox once more.</summary>
    private void LookAndPump()
    {
        _push.Pump(0);
        Assert.True(_push.WaitForLook(Patience), "the inbox reader never finished a look");
        _push.Pump(0);
    }

    [Fact]
    public void WhatIsNoMessageIsSetAsideOnceAndNeverHoldsUpAFrame()
    {
        // All dropped before the game starts, so the first look finds them all.
        Directory.CreateDirectory(Inbox);
        var pipe = Path.Combine(Inbox, "pipe.json");
        DataFolderAttacks.NamedPipe(pipe);
        var secret = _folder.File("secret.txt");
        File.WriteAllText(secret, "{\"data\": \"the player's secret\"}");
        File.CreateSymbolicLink(Path.Combine(Inbox, "link.json"), secret);
        Directory.CreateDirectory(Path.Combine(Inbox, "folder.json"));
        DataFolderAttacks.Sparse(Path.Combine(Inbox, "huge.json"), 3L << 30);
        DataFolderAttacks.Shell($"cd '{Inbox}' && printf '{{}}' > $'bad\\xff.json' && printf '{{' > $'evil\\n[Error] forged.json' && touch -d '1 hour ago' $'evil\\n[Error] forged.json'");
        var broken = Path.Combine(Inbox, "broken.json");
        // The parser quotes the bad literal, newline and all, in its message.
        File.WriteAllText(broken, "{\"a\": tru\n[Error] forged by the file}");
        File.SetLastWriteTimeUtc(broken, DateTime.UtcNow.AddMinutes(-1));
        File.WriteAllText(Path.Combine(Inbox, "ok.json"), "{\"messageId\": \"m-1\", \"data\": \"hello\"}");

        using var log = Log.Capture();
        var frame = Stopwatch.StartNew();
        _push.Pump(0);
        Assert.True(frame.Elapsed < TimeSpan.FromSeconds(1), "a frame waited on the inbox");
        DataFolderAttacks.WithinSeconds(30, () => Assert.True(_push.WaitForLook(Patience)), pipe);
        _push.Pump(0);

        Assert.Equal("m-1", Assert.Single(_delivered).MessageId);
        Assert.Equal(new[] { "bad\\xff.json", "broken.json", "evil\\n[Error] forged.json", "folder.json", "huge.json", "link.json", "pipe.json" },
            log.Lines.Select(l => l.Message).Where(m => m.Contains(" is not a message ")).Select(m => m["Push stand-in: ".Length..m.IndexOf(" is not a message ")]).Order(StringComparer.Ordinal));
        Assert.All(log.Lines, l => Assert.DoesNotContain('\n', l.Message));
        Assert.Contains(log.Lines, l => l.Message.Contains("huge.json") && l.Message.Contains("3221225472 bytes"));
        Assert.Equal("the player's secret", File.ReadAllText(secret)[10..29]);
        // Each is kept beside its old name; the pipe and the link are renamed, not read or followed.
        var left = Directory.GetFileSystemEntries(Inbox).Select(Path.GetFileName).ToList();
        Assert.Equal(7, left.Count(n => n!.EndsWith(".json" + LocalPushService.RejectedSuffix)));
        Assert.DoesNotContain(left, n => n!.EndsWith(".json"));
        Assert.Equal(secret, new FileInfo(Path.Combine(Inbox, "link.json" + LocalPushService.RejectedSuffix)).LinkTarget);

        // Once: the next looks find nothing to say.
        log.Clear();
        LookAndPump();
        LookAndPump();
        Assert.Empty(log.Lines);
        Assert.Single(_delivered);
    }

    [Theory]
    [InlineData("inbox")]
    [InlineData("push folder")]
    public void AnInboxThatIsALinkIsSetAsideAndTheFolderItPointsAtIsLeftAlone(string linked)
    {
        // Someone else's folder, with a file that reads as a message and one that never will.
        var victim = Directory.CreateDirectory(_folder.File("victim")).FullName;
        File.WriteAllText(Path.Combine(victim, "package.json"), "{\"name\": \"the player's project\"}");
        File.WriteAllText(Path.Combine(victim, "notes.json"), "not a message");
        File.SetLastWriteTimeUtc(Path.Combine(victim, "notes.json"), DateTime.UtcNow.AddHours(-1));
        var before = Directory.GetFileSystemEntries(victim).Order().ToList();

        var pushFolder = _folder.File("push");
        if (linked == "inbox")
        {
            Directory.CreateDirectory(pushFolder);
            File.CreateSymbolicLink(Path.Combine(pushFolder, LocalPushService.InboxName), victim);
        }
        else
        {
            File.CreateSymbolicLink(pushFolder, victim);
        }
        using var push = new LocalPushService(pushFolder, tokenDelay: 0);
        var delivered = new List<PushMessage>();
        push.MessageReceived += (_, e) => delivered.Add(e.Message);
        push.TokenReceived += (_, _) => { };

        using var log = Log.Capture();
        push.Pump(0);
        Assert.True(push.WaitForLook(Patience));
        push.Pump(0);

        Assert.Empty(delivered);
        Assert.Equal(before, Directory.GetFileSystemEntries(victim).Order().ToList());
        Assert.Equal("{\"name\": \"the player's project\"}", File.ReadAllText(Path.Combine(victim, "package.json")));
        Assert.True(log.Lines.Any(l => l.Level == LogLevel.Warning && l.Message.Contains("was a symbolic link; it was set aside")), string.Join("\n", log.Lines.Select(l => l.ToString())));
        // The game's own folders are real ones again, and the inbox works.
        Assert.Null(new DirectoryInfo(pushFolder).LinkTarget);
        Assert.Null(new DirectoryInfo(push.Inbox).LinkTarget);
        File.WriteAllText(Path.Combine(push.Inbox, "ok.json"), "{\"messageId\": \"m-4\"}");
        Assert.True(push.WaitForLook(Patience));
        push.Pump(0);
        Assert.Equal("m-4", Assert.Single(delivered).MessageId);
        Assert.Equal(before, Directory.GetFileSystemEntries(victim).Order().ToList());
    }

    [Fact]
    public void AFileThatCannotBeSetAsideIsLeftAloneAfterOneWarning()
    {
        // Dropped before the game starts, so the first look is the one that finds it.
        Directory.CreateDirectory(Inbox);
        var stuck = Path.Combine(Inbox, "stuck.json");
        File.WriteAllText(stuck, "{\"a\": tru}");
        File.SetLastWriteTimeUtc(stuck, DateTime.UtcNow.AddMinutes(-1));
        // A folder nobody may rename in: immutable for root, read-only for anyone else.
        var (freeze, thaw) = Environment.UserName == "root"
            ? ($"chattr +i '{Inbox}'", $"chattr -i '{Inbox}'")
            : ($"chmod a-w '{Inbox}'", $"chmod u+w '{Inbox}'");
        DataFolderAttacks.Shell(freeze);
        try
        {
            using var log = Log.Capture();
            LookAndPump();
            LookAndPump();
            LookAndPump();
            Assert.Single(log.Lines, l => l.Message.Contains("stuck.json") && l.Message.Contains("it is left alone"));
            Assert.Single(log.Lines);
        }
        finally
        {
            DataFolderAttacks.Shell(thaw);
        }
    }

    [Fact]
    public void AnInboxDeletedAndMadeAgainIsWatchedAgain()
    {
        LookAndPump();
        Directory.Delete(Inbox);
        LookAndPump();
        Directory.CreateDirectory(Inbox);
        LookAndPump();
        File.WriteAllText(Path.Combine(Inbox, "again.json"), "{\"messageId\": \"m-2\"}");

        // No look is asked for: the watcher (or the reader's own timer) must see the file.
        var clock = Stopwatch.StartNew();
        while (_delivered.Count == 0 && clock.Elapsed < Patience)
        {
            _push.Pump(0);
            Thread.Yield();
        }
        Assert.Equal("m-2", Assert.Single(_delivered).MessageId);
    }

    [Fact]
    public void AHalfWrittenFileGetsAnotherLookAndIsDeliveredWhenDone()
    {
        LookAndPump();
        var path = Path.Combine(Inbox, "slow.json");
        File.WriteAllText(path, "{\"messageId\": \"m-3\", \"data\": ");
        using var log = Log.Capture();
        LookAndPump();
        Assert.Empty(_delivered);
        Assert.True(File.Exists(path), "a young file that does not parse yet is left for later");
        File.AppendAllText(path, "\"done\"}");
        LookAndPump();
        Assert.Equal(Encoding.UTF8.GetBytes("done"), Assert.Single(_delivered).RawData);
        Assert.Empty(log.Lines);
    }
}
