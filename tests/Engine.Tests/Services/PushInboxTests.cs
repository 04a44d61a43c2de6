/*
 * Drops files into the inbox of LocalPushService and checks what is delivered, what is renamed
 * aside and what is logged. The inbox is read apart from the frame: WaitForLook asks the reader
 * for a look and blocks until it is done, and a following Pump hands over what was found. Tests
 * that need a file to be seen by the very first look put it there before they pump. The fixture's
 * folder, service and delivered list are made anew for each test, as xUnit builds a new instance
 * every time.
 */
using System.Diagnostics;
using System.Text;

namespace Ringfall.Engine.Tests;

/// <summary>The push stand-in's inbox, where anyone on the machine may drop anything.</summary>
public sealed class PushInboxTests : IDisposable
{
    /// <summary>
    /// A ceiling on waiting, not a delay: waits end as soon as their condition holds, so the full
    /// 20 seconds pass only when something is wrong.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly TempFolder folder = new();
    private readonly LocalPushService push;
    private readonly List<PushMessage> delivered = new();

    public PushInboxTests()
    {
        push = new LocalPushService(folder.Path, tokenDelay: 1000);
        push.MessageReceived += (_, e) => delivered.Add(e.Message);
    }

    private string Inbox => push.Inbox;

    public void Dispose()
    {
        // The service goes first, so that it is shut down before the folder holding its inbox is
        // deleted.
        push.Dispose();
        folder.Dispose();
    }

    /// <summary>One frame's pump after the reader has looked at the inbox once more.</summary>
    private void LookAndPump()
    {
        // This first Pump gets a service going that has not been pumped yet. The one after the
        // wait is needed as well, since a finished look alone delivers nothing.
        push.Pump(0);
        Assert.True(push.WaitForLook(Patience), "the inbox reader never finished a look");
        push.Pump(0);
    }

    [Fact]
    public void WhatIsNoMessageIsSetAsideOnceAndNeverHoldsUpAFrame()
    {
        // All dropped before the game starts, so the first look finds them all.
        Directory.CreateDirectory(Inbox);
        // Opening a named pipe for reading normally blocks until a writer turns up, so a reader
        // that opened whatever is called .json would hang here.
        var pipe = Path.Combine(Inbox, "pipe.json");
        DataFolderAttacks.NamedPipe(pipe);
        var secret = folder.File("secret.txt");
        File.WriteAllText(secret, "{\"data\": \"the player's secret\"}");
        File.CreateSymbolicLink(Path.Combine(Inbox, "link.json"), secret);
        Directory.CreateDirectory(Path.Combine(Inbox, "folder.json"));
        // 3L << 30 is 3221225472, the byte count the log must show further down. The L matters: as
        // an int the shift would overflow to a negative number.
        DataFolderAttacks.Sparse(Path.Combine(Inbox, "huge.json"), 3L << 30);
        // The shell makes these because one name holds the byte 0xff, which is not valid UTF-8,
        // and the other a line break followed by text that looks like a log line. The second file
        // is dated an hour back so that its lone brace does not pass for a file still being
        // written.
        DataFolderAttacks.Shell($"cd '{Inbox}' && printf '{{}}' > $'bad\\xff.json' && printf '{{' > $'evil\\n[Error] forged.json' && touch -d '1 hour ago' $'evil\\n[Error] forged.json'");
        var broken = Path.Combine(Inbox, "broken.json");
        // The parser quotes the bad literal, newline and all, in its message.
        File.WriteAllText(broken, "{\"a\": tru\n[Error] forged by the file}");
        // Age decides what happens to text that does not parse: a minute-old file is rejected at
        // once, while a fresh one is left for a later look, as the half-written file test shows.
        File.SetLastWriteTimeUtc(broken, DateTime.UtcNow.AddMinutes(-1));
        File.WriteAllText(Path.Combine(Inbox, "ok.json"), "{\"messageId\": \"m-1\", \"data\": \"hello\"}");

        using var log = Log.Capture();
        var frame = Stopwatch.StartNew();
        push.Pump(0);
        Assert.True(frame.Elapsed < TimeSpan.FromSeconds(1), "a frame waited on the inbox");
        DataFolderAttacks.WithinSeconds(30, () => Assert.True(push.WaitForLook(Patience)), pipe);
        push.Pump(0);

        Assert.Equal("m-1", Assert.Single(delivered).MessageId);
        // The slice keeps the name between the fixed prefix and " is not a message ". Comparing
        // the whole sorted list proves that each of the seven names is reported once and that
        // ok.json is not. The names appear escaped, with the line break as a backslash and an n,
        // so a file name cannot start a log line of its own.
        Assert.Equal(["bad\\xff.json", "broken.json", "evil\\n[Error] forged.json", "folder.json", "huge.json", "link.json", "pipe.json"],
            log.Lines.Select(l => l.Message).Where(m => m.Contains(" is not a message ")).Select(m => m["Push stand-in: ".Length..m.IndexOf(" is not a message ", StringComparison.Ordinal)]).Order(StringComparer.Ordinal));
        Assert.All(log.Lines, l => Assert.DoesNotContain('\n', l.Message));
        Assert.Contains(log.Lines, l => l.Message.Contains("huge.json") && l.Message.Contains("3221225472 bytes"));
        // The opening {"data": " takes 10 characters and the secret 19, hence the range 10 to 29.
        Assert.Equal("the player's secret", File.ReadAllText(secret)[10..29]);
        // Each is kept beside its old name; the pipe and the link are renamed, not read or followed.
        var left = Directory.GetFileSystemEntries(Inbox).Select(Path.GetFileName).ToList();
        // Eight files went in: seven carry the suffix now, and ok.json is gone after delivery,
        // since the next check finds no name still ending in .json.
        Assert.Equal(7, left.Count(n => n!.EndsWith(".json" + LocalPushService.RejectedSuffix, StringComparison.Ordinal)));
        Assert.DoesNotContain(left, n => n!.EndsWith(".json", StringComparison.Ordinal));
        Assert.Equal(secret, new FileInfo(Path.Combine(Inbox, "link.json" + LocalPushService.RejectedSuffix)).LinkTarget);

        // Once: the next looks find nothing to say.
        log.Clear();
        LookAndPump();
        LookAndPump();
        Assert.Empty(log.Lines);
        Assert.Single(delivered);
    }

    [Theory]
    [InlineData("inbox")]
    [InlineData("push folder")]
    public void AnInboxThatIsALinkIsSetAsideAndTheFolderItPointsAtIsLeftAlone(string linked)
    {
        // Someone else's folder, with a file that reads as a message and one that never will.
        var victim = Directory.CreateDirectory(folder.File("victim")).FullName;
        File.WriteAllText(Path.Combine(victim, "package.json"), "{\"name\": \"the player's project\"}");
        File.WriteAllText(Path.Combine(victim, "notes.json"), "not a message");
        // Old enough to be rejected at the first look, so a reader that followed the link would
        // rename this file and change the listing.
        File.SetLastWriteTimeUtc(Path.Combine(victim, "notes.json"), DateTime.UtcNow.AddHours(-1));
        // Sorted because the file system promises no order. The same listing is compared twice
        // below, so a file renamed, removed or added in the victim folder would show.
        var before = Directory.GetFileSystemEntries(victim).Order().ToList();

        var pushFolder = folder.File("push");
        if (linked == "inbox")
        {
            Directory.CreateDirectory(pushFolder);
            File.CreateSymbolicLink(Path.Combine(pushFolder, LocalPushService.InboxName), victim);
        }
        else
        {
            // Here the whole push folder is the link, so an inbox created through it would turn up
            // inside the victim folder and break the comparison with the earlier listing.
            File.CreateSymbolicLink(pushFolder, victim);
        }
        using var linkedPush = new LocalPushService(pushFolder, tokenDelay: 0);
        var linkedDelivered = new List<PushMessage>();
        linkedPush.MessageReceived += (_, e) => linkedDelivered.Add(e.Message);
        linkedPush.TokenReceived += (_, _) => { };

        using var log = Log.Capture();
        linkedPush.Pump(0);
        Assert.True(linkedPush.WaitForLook(Patience));
        linkedPush.Pump(0);

        Assert.Empty(linkedDelivered);
        Assert.Equal(before, Directory.GetFileSystemEntries(victim).Order().ToList());
        Assert.Equal("{\"name\": \"the player's project\"}", File.ReadAllText(Path.Combine(victim, "package.json")));
        Assert.True(log.Lines.Any(l => l.Level == LogLevel.Warning && l.Message.Contains("was a symbolic link; it was set aside")), string.Join("\n", log.Lines.Select(l => l.ToString())));
        // The game's own folders are real ones again, and the inbox works.
        Assert.Null(new DirectoryInfo(pushFolder).LinkTarget);
        Assert.Null(new DirectoryInfo(linkedPush.Inbox).LinkTarget);
        File.WriteAllText(Path.Combine(linkedPush.Inbox, "ok.json"), "{\"messageId\": \"m-4\"}");
        Assert.True(linkedPush.WaitForLook(Patience));
        linkedPush.Pump(0);
        Assert.Equal("m-4", Assert.Single(linkedDelivered).MessageId);
        Assert.Equal(before, Directory.GetFileSystemEntries(victim).Order().ToList());
    }

    [Fact]
    public void AFileThatCannotBeSetAsideIsLeftAloneAfterOneWarning()
    {
        // Dropped before the game starts, so the first look is the one that finds it.
        Directory.CreateDirectory(Inbox);
        var stuck = Path.Combine(Inbox, "stuck.json");
        // Malformed and a minute old, so the reader will want to rename it, which the frozen
        // folder then refuses.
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
            // Three looks meet the same file and the log holds one line in total, so the later
            // looks neither repeat the warning nor add another.
            Assert.Single(log.Lines);
        }
        finally
        {
            // Has to run even when an assertion fails, or Dispose could not delete the folder.
            DataFolderAttacks.Shell(thaw);
        }
    }

    [Fact]
    public void AnInboxDeletedAndMadeAgainIsWatchedAgain()
    {
        LookAndPump();
        // This Delete is not recursive and throws if the inbox still holds anything.
        Directory.Delete(Inbox);
        // A look has to finish even with no inbox there; otherwise the wait inside would run out
        // and fail the test.
        LookAndPump();
        Directory.CreateDirectory(Inbox);
        LookAndPump();
        File.WriteAllText(Path.Combine(Inbox, "again.json"), "{\"messageId\": \"m-2\"}");

        // No look is asked for: the watcher (or the reader's own timer) must see the file.
        var clock = Stopwatch.StartNew();
        while (delivered.Count == 0 && clock.Elapsed < Patience)
        {
            push.Pump(0);
            Thread.Yield();
        }
        Assert.Equal("m-2", Assert.Single(delivered).MessageId);
    }

    [Fact]
    public void AHalfWrittenFileGetsAnotherLookAndIsDeliveredWhenDone()
    {
        LookAndPump();
        var path = Path.Combine(Inbox, "slow.json");
        // Cut off after "data": and only just written, so it counts as unfinished rather than as
        // broken.
        File.WriteAllText(path, "{\"messageId\": \"m-3\", \"data\": ");
        using var log = Log.Capture();
        LookAndPump();
        Assert.Empty(delivered);
        Assert.True(File.Exists(path), "a young file that does not parse yet is left for later");
        File.AppendAllText(path, "\"done\"}");
        LookAndPump();
        // RawData holds the UTF-8 bytes of the string's content, without its JSON quotes. The
        // empty log below shows that the failed first attempt went unreported.
        Assert.Equal(Encoding.UTF8.GetBytes("done"), Assert.Single(delivered).RawData);
        Assert.Empty(log.Lines);
    }
}
