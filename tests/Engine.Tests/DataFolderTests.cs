/*
 * Puts links, pipes, folders and second writers where the game keeps its files, then checks that
 * reads do not hang, saves still go through and the player's own files stay unchanged. Each test
 * works in a temporary folder and calls the real writers: Log, SettingsStore, the analytics,
 * attribution and push services, and SafeFile. Obstacles are made before the writer runs, and
 * afterwards the file system and the captured warnings are inspected. Log and AppInfo hold static
 * settings, so the class runs in the serial collection and puts them back in Dispose.
 */
using System.Text;
using System.Globalization;

namespace Ringfall.Engine.Tests;

/// <summary>The data folder under attack: links where the game writes, pipes where it reads, a second copy, a log that never stops.</summary>
[Collection(SerialTests.Name)]
public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// xUnit creates a new instance for each test, so these fields hold the static values as they
    /// were before that test changed anything.
    /// </summary>
    private readonly string dataFolder = AppInfo.DataFolder;
    private readonly IReadOnlyList<string> machineIdFiles = AppInfo.MachineIdFiles;

    /// <summary>
    /// The log is closed first, so that no file in the temporary folder is open when the folder
    /// goes. The device id is reset after the paths are restored, so that nothing worked out from
    /// the test's paths is carried into the next test.
    /// </summary>
    public void Dispose()
    {
        Log.Close();
        Log.MaxFileBytes = 2 * 1024 * 1024;
        Log.KeptFiles = 3;
        AppInfo.DataFolder = dataFolder;
        AppInfo.MachineIdFiles = machineIdFiles;
        AppInfo.ResetDeviceId();
        folder.Dispose();
    }

    /// <summary>
    /// Each name selects a case in Write; "push token" is the one that falls to its default branch.
    /// </summary>
    public static TheoryData<string> Writers() => new() { "log", "analytics", "attribution", "settings scratch file", "device id", "push token" };

    /// <summary>Makes the game write the file of this kind in the data folder; returns the file's name.</summary>
    private string Write(string kind, string data)
    {
        // Each branch drives the real writer through to a finished file. Where the result can be
        // read back, the branch checks it too, so a writer that merely gave up on meeting a link
        // would fail here.
        switch (kind)
        {
            case "log":
                Log.OpenFile(Path.Combine(data, "ringfall.log"));
                Log.Info("a line of the game");
                Log.Close();
                return "ringfall.log";
            case "analytics":
                new JsonLinesAnalytics(data).LogEvent("level_won", Array.Empty<AnalyticsParameter>());
                return JsonLinesAnalytics.FileName;
            case "attribution":
                var attribution = new JsonLinesAttribution(data);
                attribution.Start(new AttributionConfig("token", AttributionEnvironment.Sandbox));
                var record = new AdRevenueRecord("sim");
                record.SetRevenue(0.01, "USD");
                attribution.TrackAdRevenue(record);
                return JsonLinesAttribution.FileName;
            case "settings scratch file":
                var store = SettingsStore.Open(Path.Combine(data, "prefs.json"));
                store.SetInt("coin_value", 90);
                Assert.True(store.Save());
                Assert.Equal(90, SettingsStore.Open(Path.Combine(data, "prefs.json")).GetInt("coin_value"));
                // The save goes through this scratch name, so it is the place where the link
                // stood, and the caller has to inspect it rather than prefs.json.
                return "prefs.json.tmp";
            case "device id":
                // The list names a file that does not exist, so no machine id can be read and the
                // id has to be kept in the data folder.
                AppInfo.MachineIdFiles = new[] { folder.File("no-machine-id") };
                AppInfo.DataFolder = data;
                Assert.Matches("^[0-9a-f]{64}$", AppInfo.DeviceUniqueIdentifier);
                return "device-id";
            default:
                var push = new LocalPushService(data, tokenDelay: 0);
                string? token = null;
                // Subscribed before the pump, because with a delay of 0 the token arrives during
                // that single call.
                push.TokenReceived += (_, e) => token = e.Token;
                push.Pump(0);
                Assert.StartsWith("local-", token);
                return "token";
        }
    }

    [Theory]
    [MemberData(nameof(Writers))]
    public void NothingIsWrittenThroughALinkInTheDataFolder(string kind)
    {
        var data = Directory.CreateDirectory(folder.File("data")).FullName;
        var victim = folder.File("victim.txt");
        File.WriteAllText(victim, "the player's own file\n");
        // Every name the game writes points at the victim.
        foreach (var name in new[] { "ringfall.log", JsonLinesAnalytics.FileName, JsonLinesAttribution.FileName, "prefs.json.tmp", "device-id", "token" })
            File.CreateSymbolicLink(Path.Combine(data, name), victim);

        using var log = Log.Capture();
        var written = Write(kind, data);

        Assert.Equal("the player's own file\n", File.ReadAllText(victim));
        var path = Path.Combine(data, written);
        // The scratch file is gone after a good save, so an empty place is expected here, whereas
        // the other writers leave a file behind.
        if (kind == "settings scratch file")
        {
            // File.Exists follows links and is false for one whose target is missing; the
            // LinkTarget check covers that case.
            Assert.False(File.Exists(path) || new FileInfo(path).LinkTarget != null, "the scratch link was removed, not left or followed");
        }
        else
        {
            Assert.Null(new FileInfo(path).LinkTarget);
            Assert.True(new FileInfo(path).Length > 0, "the game wrote a fresh file of its own");
            // The link is moved aside under a suffix and still points at the victim, so nothing
            // the player had placed there is lost.
            Assert.Equal(victim, new FileInfo(path + SafeFile.LinkAsideSuffix).LinkTarget);
        }
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(path) && l.Message.Contains("symbolic link"));
    }

    [Fact]
    public void ASettingsFileThatIsALinkIsReadAndThenReplacedLeavingItsTargetAlone()
    {
        var elsewhere = folder.File("elsewhere.json");
        var first = SettingsStore.Open(elsewhere);
        first.SetInt("coin_value", 90);
        Assert.True(first.Save());
        // Raw bytes are kept, so that even a rewrite with the same values in another layout would
        // be noticed.
        var before = File.ReadAllBytes(elsewhere);
        var path = folder.File("prefs.json");
        File.CreateSymbolicLink(path, elsewhere);

        var store = SettingsStore.Open(path);
        Assert.Equal(90, store.GetInt("coin_value"));
        store.SetInt("coin_value", 120);
        Assert.True(store.Save());

        // Saving put a regular file at the name instead of writing through the link. Reading
        // through it was allowed, which is how the 90 arrived.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal(120, SettingsStore.Open(path).GetInt("coin_value"));
        Assert.Equal(before, File.ReadAllBytes(elsewhere));
    }

    [Fact]
    public void TheLogAppendsAfterLinesAnotherWriterAddedMeanwhile()
    {
        var path = folder.File("ringfall.log");
        Assert.True(Log.OpenFile(path));
        Log.Info("first copy, line 1");
        // Another copy of the game appends while this one has the file open.
        DataFolderAttacks.Shell($"echo 'second copy, line 1' >> '{path}'");
        Log.Info("first copy, line 2");
        Log.Close();

        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("first copy, line 1", lines[0]);
        Assert.Equal("second copy, line 1", lines[1]);
        Assert.EndsWith("first copy, line 2", lines[2]);
    }

    [Fact]
    public void TwoWritersOfOneJsonLinesFileNeverTearALine()
    {
        var data = folder.Path;
        var writers = new[] { new JsonLinesAnalytics(data), new JsonLinesAnalytics(data) };
        // Two instances write to one file from parallel work, 1500 lines each. The padding of 200
        // characters makes the lines long, so that a write made in pieces would be likely to mix
        // with the other's.
        Parallel.For(0, 2, w =>
        {
            for (int i = 0; i < 1500; i++)
                writers[w].LogEvent("e", new[] { AnalyticsParameter.Of("writer", w), AnalyticsParameter.Of("line", i), AnalyticsParameter.Of("pad", new string('x', 200)) });
        });
        var lines = File.ReadAllLines(Path.Combine(data, JsonLinesAnalytics.FileName));
        Assert.Equal(3000, lines.Length);
        // A torn or merged line would fail to parse or upset the count of 3000. Each document is
        // disposed because it uses pooled memory.
        Assert.All(lines, l => System.Text.Json.JsonDocument.Parse(l).Dispose());
    }

    [Fact]
    public void ASecondHolderOfTheFolderLockIsTurnedAwayUntilTheFirstLetsGo()
    {
        // A null result alone does not say why the lock failed: held is true when another holder
        // has it, and problem carries the text for other failures.
        using (var first = SafeFile.TryLockFolder(folder.Path, "ringfall.lock", out var held, out _))
        {
            Assert.NotNull(first);
            Assert.False(held);
            Assert.Null(SafeFile.TryLockFolder(folder.Path, "ringfall.lock", out held, out var problem));
            Assert.True(held, problem);
        }
        // Leaving the block disposed the first holder, which must be enough to free the folder,
        // although the lock's name may still exist.
        using var again = SafeFile.TryLockFolder(folder.Path, "ringfall.lock", out var heldAgain, out _);
        Assert.NotNull(again);
        Assert.False(heldAgain);
    }

    [Theory]
    [InlineData("link")]
    [InlineData("pipe")]
    [InlineData("folder")]
    public void SomethingElseInTheLockFilesPlaceIsSetAsideAndTheFolderIsStillLocked(string kind)
    {
        var victim = folder.File("victim.txt");
        File.WriteAllText(victim, "the player's own file\n");
        var lockFile = folder.File("ringfall.lock");
        // Three things that cannot serve as a lock file: opening the link would touch the victim,
        // a pipe can block, and a folder cannot be opened as a file.
        switch (kind)
        {
            case "link": File.CreateSymbolicLink(lockFile, victim); break;
            case "pipe": DataFolderAttacks.NamedPipe(lockFile); break;
            default: Directory.CreateDirectory(lockFile); break;
        }

        using (var first = SafeFile.TryLockFolder(folder.Path, "ringfall.lock", out var held, out var problem))
        {
            Assert.True(first != null, problem);
            // A second copy is still turned away: whatever stood at the name cannot switch the lock off.
            Assert.Null(SafeFile.TryLockFolder(folder.Path, "ringfall.lock", out held, out problem));
            Assert.True(held, problem);
        }
        Assert.Equal("the player's own file\n", File.ReadAllText(victim));
        Assert.True(File.Exists(lockFile) && new FileInfo(lockFile).LinkTarget == null);
        // The dot at the end of the prefix leaves out the lock file itself, so the one match is
        // the obstacle that was set aside.
        Assert.Single(Directory.GetFileSystemEntries(folder.Path), e => Path.GetFileName(e).StartsWith("ringfall.lock.", StringComparison.Ordinal));
    }

    [Fact]
    public void TheLogIsRotatedAtItsSizeKeepingAFewOldFiles()
    {
        // The limits are set before the file is opened. 400 lines are more than one file of 4000
        // bytes can hold, so several rotations follow.
        Log.MaxFileBytes = 4000;
        Log.KeptFiles = 2;
        var path = folder.File("ringfall.log");
        using var capture = Log.Capture();
        Assert.True(Log.OpenFile(path));
        // Four letters of this text take two bytes each in UTF-8, so a size counted in characters
        // would fall short of the real one and let the file pass its limit.
        for (int i = 0; i < 400; i++) Log.Info($"İnternet bağlantısı yok. {i}");
        Log.Close();

        Assert.InRange(new FileInfo(path).Length, 1, 4000);
        // The lower bound shows that a file is rotated when it is nearly full, not well before.
        Assert.InRange(new FileInfo(path + ".1").Length, 3000, 4000);
        Assert.True(File.Exists(path + ".2"));
        Assert.False(File.Exists(path + ".3"));
        var newest = File.ReadAllLines(path);
        Assert.EndsWith("yok. 399", newest[^1]);
        // Joined from oldest to newest: a higher suffix means an older file.
        var all = File.ReadAllLines(path + ".2").Concat(File.ReadAllLines(path + ".1")).Concat(newest).ToList();
        // What is kept runs on without a gap.
        var numbers = all.Select(l => int.Parse(l[(l.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture)).ToList();
        // The first number may be above 0, since the oldest files are dropped; from there on every
        // number must follow the last.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
    }

    [Fact]
    public void ASettingsSaveSyncsItsFolderAfterTheRename()
    {
        var synced = new List<string>();
        void OnSynced(string folder) => synced.Add(folder);
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // go on collecting folders from later tests.
        SafeFile.FolderSynced += OnSynced;
        try
        {
            var store = SettingsStore.Open(folder.File("prefs.json"));
            store.SetInt("coin_value", 5);
            Assert.True(store.Save());
        }
        finally
        {
            SafeFile.FolderSynced -= OnSynced;
        }
        // A rename changes the folder's own entries, so flushing the file alone does not make it
        // durable. One save is expected to sync exactly this folder, once.
        Assert.Equal([folder.Path], synced);
    }

    [Fact]
    public void APipeInTheSettingsPlaceIsSetAsideNotWaitedOn()
    {
        var path = folder.File("prefs.json");
        DataFolderAttacks.NamedPipe(path);
        using var log = Log.Capture();
        SettingsStore? store = null;
        // Opening a named pipe for reading normally blocks until someone opens it for writing, so
        // the time limit turns a hang into a failure.
        DataFolderAttacks.WithinSeconds(20, () => store = SettingsStore.Open(path), path);

        Assert.Equal(0, store!.Count);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("named pipe"));
        // The name is free again, which is what lets the save below create a regular file there.
        Assert.False(File.Exists(path));
        store.SetInt("level", 3);
        Assert.True(store.Save());
        Assert.Equal(3, SettingsStore.Open(path).GetInt("level"));
    }

    [Fact]
    public void ALinkToAFolderInTheSettingsPlaceIsSetAsideAndSavesGoThrough()
    {
        // (A folder of its own in that place is left alone and no save is made: see the game's bad-file tests.)
        var path = folder.File("prefs.json");
        var victim = Directory.CreateDirectory(folder.File("victim")).FullName;
        File.WriteAllText(Path.Combine(victim, "inside.txt"), "kept");
        File.CreateSymbolicLink(path, victim);
        using var log = Log.Capture();

        var store = SettingsStore.Open(path);
        Assert.Equal(0, store.Count);
        store.SetInt("coin_value", 270);
        Assert.True(store.Save());
        Assert.Equal(270, SettingsStore.Open(path).GetInt("coin_value"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("It was kept as"));
        // The folder behind the link holds just its one file: neither the settings nor a scratch
        // file was written into it.
        Assert.Equal([Path.Combine(victim, "inside.txt")], Directory.GetFileSystemEntries(victim));
    }

    [Fact]
    public void AFolderInTheSettingsScratchFilesPlaceIsSetAsideAndTheSaveGoesThrough()
    {
        var path = folder.File("prefs.json");
        Directory.CreateDirectory(path + ".tmp");
        // A file inside means the folder cannot simply be deleted as empty; its contents must
        // survive under the new name.
        File.WriteAllText(Path.Combine(path + ".tmp", "inside.txt"), "kept");
        var store = SettingsStore.Open(path);
        store.SetInt("coin_value", 270);

        Assert.True(store.Save());
        Assert.Equal(270, SettingsStore.Open(path).GetInt("coin_value"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(path + ".tmp" + SafeFile.AsideSuffix, "inside.txt")));
    }

    [Fact]
    public void CarefulReadsRefuseWhatIsNotASmallRegularFile()
    {
        var regular = folder.File("regular");
        File.WriteAllBytes(regular, Encoding.UTF8.GetBytes("twelve bytes"));
        var pipe = folder.File("pipe");
        DataFolderAttacks.NamedPipe(pipe);
        var huge = folder.File("huge");
        // 3L << 30 is 3 GiB; the L matters, because the shift would overflow an int. The file is
        // sparse, so the size costs little disk space.
        DataFolderAttacks.Sparse(huge, 3L << 30);
        var link = folder.File("link");
        File.CreateSymbolicLink(link, regular);

        // The whole set runs under the time limit, since a careless open of the pipe would block.
        DataFolderAttacks.WithinSeconds(20, () =>
        {
            Assert.Equal(SafeReadOutcome.Read, SafeFile.TryRead(regular, 12, followLinks: false, out var bytes, out _));
            Assert.Equal("twelve bytes", Encoding.UTF8.GetString(bytes));
            // The limit is inclusive: the 12-byte file is read with a limit of 12 and refused with
            // 11.
            Assert.Equal(SafeReadOutcome.Refused, SafeFile.TryRead(regular, 11, followLinks: false, out _, out var problem));
            Assert.Contains("12 bytes", problem);
            Assert.Equal(SafeReadOutcome.Refused, SafeFile.TryRead(pipe, 100, followLinks: true, out _, out problem));
            Assert.Contains("named pipe", problem);
            Assert.Equal(SafeReadOutcome.Refused, SafeFile.TryRead(huge, 1 << 20, followLinks: true, out _, out _));
            Assert.Equal(SafeReadOutcome.Refused, SafeFile.TryRead(link, 100, followLinks: false, out _, out problem));
            Assert.Contains("symbolic link", problem);
            // The same link is refused or read depending on followLinks alone.
            Assert.Equal(SafeReadOutcome.Read, SafeFile.TryRead(link, 100, followLinks: true, out _, out _));
            Assert.Equal(SafeReadOutcome.Refused, SafeFile.TryRead(folder.Path, 100, followLinks: true, out _, out problem));
            Assert.Contains("folder", problem);
            // An absent file has its own outcome, so callers can tell a first run from a file they
            // must not use.
            Assert.Equal(SafeReadOutcome.Missing, SafeFile.TryRead(folder.File("absent"), 100, followLinks: true, out _, out _));
        }, pipe);
    }
}
