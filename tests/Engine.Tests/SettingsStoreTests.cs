/*
 * Exercises the settings store on real files: typed reads and writes, the JSON on disk, recovery
 * from damaged files, the static Prefs front and the saving done by the frame loop. Most tests set
 * values, save, and open a second store on the same path, because a fresh store shows what reached
 * the disk and not what the first one remembers. Prefs keeps one current store for the whole
 * process, which is why the class belongs to the serial collection.
 */
using System.Text;
using System.Text.Json;

namespace Ringfall.Engine.Tests;

[Collection(SerialTests.Name)]
public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempFolder folder = new();

    private string StorePath => folder.File("settings.json");

    public void Dispose()
    {
        // Close writes pending changes, so it has to come while the folder still exists. It also
        // keeps one test's store from staying current in the next.
        Prefs.Close();
        folder.Dispose();
    }

    [Fact]
    public void ReadsFollowKeyTypeAndCase()
    {
        var store = new SettingsStore();

        Assert.Equal(0, store.GetInt("level"));
        Assert.Equal(1, store.GetInt("level", 1));
        Assert.Equal(0f, store.GetFloat("mapY"));
        Assert.Equal("", store.GetString("selectColor"));
        // The reads above handed out defaults without storing them, so the key is still absent.
        Assert.False(store.HasKey("level"));

        store.SetInt("level", 5);
        store.SetInt("Level", 2);
        Assert.Equal(5, store.GetInt("level"));
        Assert.Equal(2, store.GetInt("Level"));
        Assert.False(store.HasKey("LEVEL"));

        // A key holds one type: reading it as another gives the reader's default.
        Assert.Equal(7.5f, store.GetFloat("level", 7.5f));
        Assert.Equal("none", store.GetString("level", "none"));

        // Writing another type replaces the key.
        store.SetFloat("level", 2.5f);
        Assert.Equal(-1, store.GetInt("level", -1));
        Assert.Equal(2.5f, store.GetFloat("level"));

        store.DeleteKey("level");
        Assert.False(store.HasKey("level"));
        Assert.True(store.HasKey("Level"));
        store.DeleteAll();
        Assert.Equal(0, store.Count);
    }

    [Fact]
    public void SavedValuesAreReadBackExactlyByTheNextStore()
    {
        var first = SettingsStore.Open(StorePath);
        first.SetInt("min", int.MinValue);
        first.SetInt("max", int.MaxValue);
        first.SetInt("coin_value", -250);
        first.SetFloat("whole", 2f);
        first.SetFloat("tenth", 0.1f);
        first.SetFloat("tiny", float.Epsilon);
        first.SetFloat("big", float.MaxValue);
        // JSON has no number literal for NaN or the infinities, so these two need a special form
        // in the file and are the likeliest to be lost when the format changes.
        first.SetFloat("nan", float.NaN);
        first.SetFloat("inf", float.NegativeInfinity);
        first.SetString("empty", "");
        first.SetString("tricky", "\"quotes\" \\ back\nline\ttab Çğış 🎯 </script>");
        first.SetString("key with \"quotes\" and ünïcode", "ok");
        first.SetString("long", new string('x', 100_000));
        Assert.True(first.Save());

        var second = SettingsStore.Open(StorePath);

        Assert.Equal(int.MinValue, second.GetInt("min"));
        Assert.Equal(int.MaxValue, second.GetInt("max"));
        Assert.Equal(-250, second.GetInt("coin_value"));
        // A whole float stays a float, not an integer.
        Assert.Equal(2f, second.GetFloat("whole"));
        // The 9 proves the type survived: 2.0 may well be written as a bare 2, and without a
        // recorded type it would come back as an integer.
        Assert.Equal(9, second.GetInt("whole", 9));
        // Comparing the bits demands the very same float, with no rounding in the last digit.
        Assert.Equal(BitConverter.SingleToInt32Bits(0.1f), BitConverter.SingleToInt32Bits(second.GetFloat("tenth")));
        Assert.Equal(float.Epsilon, second.GetFloat("tiny"));
        Assert.Equal(float.MaxValue, second.GetFloat("big"));
        // NaN does not equal itself, hence IsNaN. The default of 1 makes the check fail if the key
        // was lost.
        Assert.True(float.IsNaN(second.GetFloat("nan", 1f)));
        Assert.Equal(float.NegativeInfinity, second.GetFloat("inf"));
        Assert.True(second.HasKey("empty"));
        // A default other than the stored value tells a saved empty string from a missing key.
        Assert.Equal("", second.GetString("empty", "default"));
        Assert.Equal("\"quotes\" \\ back\nline\ttab Çğış 🎯 </script>", second.GetString("tricky"));
        Assert.Equal("ok", second.GetString("key with \"quotes\" and ünïcode"));
        Assert.Equal(100_000, second.GetString("long").Length);
        // Three ints, six floats and four strings.
        Assert.Equal(13, second.Count);
    }

    [Fact]
    public void FileIsReadableJsonNamingEachType()
    {
        var store = SettingsStore.Open(StorePath);
        store.SetInt("level", 3);
        store.SetFloat("mapY", 1.5f);
        store.SetString("selectColor", "#FFÇ");
        store.Save();

        var text = File.ReadAllText(StorePath);
        // Trimmed first, so that a mere line break at the end does not count: the JSON itself has
        // to span several lines.
        Assert.Contains("\n", text.Trim());
        // The letter must stand in the file as itself. System.Text.Json escapes non-ASCII
        // characters by default, so a change of encoder options would show here.
        Assert.Contains("#FFÇ", text);
        using var json = JsonDocument.Parse(text);
        var entries = json.RootElement.GetProperty("entries");
        Assert.Equal("int", entries.GetProperty("level").GetProperty("type").GetString());
        Assert.Equal(3, entries.GetProperty("level").GetProperty("value").GetInt32());
        Assert.Equal("float", entries.GetProperty("mapY").GetProperty("type").GetString());
        Assert.Equal("string", entries.GetProperty("selectColor").GetProperty("type").GetString());
    }

    [Fact]
    public void StoreWrittenByAnotherProcessIsReadHere()
    {
        var exitCode = StoreProbe.Run(StorePath);

        // Checked before the values, so that a writer that failed is not mistaken for a reading
        // error.
        Assert.Equal(0, exitCode);
        var store = SettingsStore.Open(StorePath);
        Assert.Equal(12, store.GetInt("level"));
        Assert.Equal(-7, store.GetInt("Level"));
        Assert.Equal(-3.25f, store.GetFloat("mapY"));
        Assert.Equal(0.1f, store.GetFloat("adbreak"));
        Assert.Equal("#FF8800", store.GetString("selectColor"));
        Assert.Equal("Veri Başarıyla Gönderildi! \"quoted\"\n", store.GetString("note"));
    }

    [Fact]
    public void SaveReplacesTheFileWithoutLeavingTheTemporaryBehind()
    {
        var store = SettingsStore.Open(StorePath);
        store.SetInt("level", 1);
        store.Save();
        store.SetInt("level", 2);
        store.Save();

        // Compares the complete listing, so a leftover under any name fails the test, not just the
        // known temporary.
        Assert.Equal(["settings.json"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
        Assert.Equal(2, SettingsStore.Open(StorePath).GetInt("level"));
    }

    [Fact]
    public void TemporaryLeftByACrashIsIgnoredAndReplacedOnSave()
    {
        var store = SettingsStore.Open(StorePath);
        store.SetInt("coin_value", 900);
        store.Save();
        // A crash mid-write leaves a half temporary beside an intact store.
        File.WriteAllText(StorePath + ".tmp", "{\"format\":\"ringfall-settings\",\"version\":1,\"entries\":{\"coin_va");
        using var log = Log.Capture();

        var reopened = SettingsStore.Open(StorePath);

        Assert.Equal(900, reopened.GetInt("coin_value"));
        // The half-written temporary is passed over silently, since the store beside it is intact
        // and nothing was lost.
        Assert.Empty(log.Lines);
        reopened.SetInt("coin_value", 930);
        Assert.True(reopened.Save());
        // The save has replaced the stale temporary and moved its own into place, so neither is
        // left.
        Assert.False(File.Exists(StorePath + ".tmp"));
        Assert.Equal(930, SettingsStore.Open(StorePath).GetInt("coin_value"));
    }

    public static TheoryData<string, byte[]> CorruptFiles()
    {
        var valid = "{\"format\":\"ringfall-settings\",\"version\":1,\"entries\":{\"level\":{\"type\":\"int\",\"value\":4}}}";
        var binary = new byte[256];
        // The fixed seed gives the same bytes on every run, so a failure can be repeated.
        new Random(7).NextBytes(binary);
        // The last three cases change one part of the valid text, so each is refused for that part
        // alone. The truncated one ends right after "version":, its 40th character. 4294967296 is
        // 2 to the power 32, above the int maximum of 2147483647, and must be refused instead of
        // wrapping round to 0.
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "truncated", Encoding.UTF8.GetBytes(valid[..40]) },
            { "binary", binary },
            { "array", Encoding.UTF8.GetBytes("[1, 2, 3]") },
            { "foreign object", Encoding.UTF8.GetBytes("{\"level\": 4}") },
            { "wrong value type", Encoding.UTF8.GetBytes(valid.Replace("\"value\":4", "\"value\":\"four\"")) },
            { "unknown type", Encoding.UTF8.GetBytes(valid.Replace("\"int\"", "\"bool\"")) },
            { "int out of range", Encoding.UTF8.GetBytes(valid.Replace("\"value\":4", "\"value\":4294967296")) },
        };
    }

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void CorruptFileIsKeptAsideAndTheStoreStartsEmpty(string name, byte[] content)
    {
        File.WriteAllBytes(StorePath, content);
        using var log = Log.Capture();

        var store = SettingsStore.Open(StorePath);

        Assert.Equal(0, store.Count);
        var warning = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(StorePath, warning.Message);
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "settings.json.corrupt-*"));
        // The warning names the store and the kept copy, so a user can find the old data from the
        // log.
        Assert.Contains(aside, warning.Message);
        Assert.Equal(content, File.ReadAllBytes(aside));
        // The damaged file is moved, not copied. The case name is passed so that a failure says
        // which content caused it.
        Assert.False(File.Exists(StorePath), name);

        store.SetInt("level", 9);
        Assert.True(store.Save());
        Assert.Equal(9, SettingsStore.Open(StorePath).GetInt("level"));
        // Saving anew leaves the kept copy as it was, byte for byte.
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    [Fact]
    public void CorruptFilesSetAsideTwiceDoNotOverwriteEachOther()
    {
        File.WriteAllText(StorePath, "first");
        using var log = Log.Capture();
        // Opened for its side effect, which sets the first file aside. The second Open follows at
        // once, so the two copies need different names even when made at almost the same moment.
        SettingsStore.Open(StorePath);
        File.WriteAllText(StorePath, "second");
        SettingsStore.Open(StorePath);

        var kept = Directory.GetFiles(folder.Path, "settings.json.corrupt-*").Select(File.ReadAllText).Order();
        Assert.Equal(["first", "second"], kept);
    }

    [Fact]
    public void MissingFileIsAnEmptyStoreWithoutWarning()
    {
        using var log = Log.Capture();

        // Neither new nor sub exists. Open accepts that quietly, and the Save below has to create
        // them.
        var store = SettingsStore.Open(folder.File("new/sub/settings.json"));

        Assert.Equal(0, store.Count);
        Assert.Empty(log.Lines);
        store.SetInt("level", 1);
        Assert.True(store.Save());
    }

    [Fact]
    public void FailedSaveLogsAnErrorKeepsValuesAndSucceedsLater()
    {
        var store = SettingsStore.Open(StorePath);
        store.SetInt("coin_value", 450);
        // A folder in the file's place makes the final rename fail, even for root.
        Directory.CreateDirectory(StorePath);
        using var log = Log.Capture();

        Assert.False(store.Save());

        var error = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(StorePath, error.Message);
        Assert.Equal(450, store.GetInt("coin_value"));
        // The failed save leaves the change marked as unsaved, so a later save still knows there
        // is something to write.
        Assert.True(store.HasUnsavedChanges);
        // The temporary is cleared away on failure too, not only when the rename succeeds.
        Assert.False(File.Exists(StorePath + ".tmp"));

        Directory.Delete(StorePath);
        Assert.True(store.Save());
        Assert.Equal(450, SettingsStore.Open(StorePath).GetInt("coin_value"));
    }

    [Fact]
    public void PrefsForwardToTheOpenedStoreAndSaveOnClose()
    {
        Prefs.SetInt("memory only", 1);
        Prefs.Open(StorePath);
        // Before Open, values go to a store in memory. Open replaces that store and does not merge
        // it, so the key is gone.
        Assert.False(Prefs.HasKey("memory only"));

        Prefs.SetInt("isSoundOn", 0);
        Prefs.SetFloat("mapY", 4.5f);
        Prefs.SetString("fcm_token", "abc");
        Assert.True(Prefs.Save());
        // Set after the last explicit Save, so the 3 read back below can only have been written by
        // Close.
        Prefs.SetInt("level", 3);
        Prefs.Close();

        Assert.False(Prefs.HasKey("isSoundOn"));
        var reopened = Prefs.Open(StorePath);
        Assert.Same(reopened, Prefs.Store);
        // The default is 1, so a result of 0 has to come from the file.
        Assert.Equal(0, Prefs.GetInt("isSoundOn", 1));
        Assert.Equal(4.5f, Prefs.GetFloat("mapY"));
        Assert.Equal("abc", Prefs.GetString("fcm_token"));
        Assert.Equal(3, Prefs.GetInt("level"));

        var fake = new SettingsStore();
        // Assigning Store redirects the static calls, which lets a test put in a store without a
        // file.
        Prefs.Store = fake;
        Prefs.SetInt("coin_value", 5);
        Assert.Equal(5, fake.GetInt("coin_value"));
    }

    [Fact]
    public void TheFrameLoopWritesChangedSettingsWithinASecondAndABrokenDiskOncePerChange()
    {
        EngineLoop.LeaveThread();
        Prefs.Open(StorePath);
        var loop = new EngineLoop(new BuildList().Add("Board", _ => { }));
        loop.LoadNow(0);
        // Steps whole frames of a 60th of a second: 1.1 seconds make 66 frames, a little over the
        // one second within which a change must be written.
        void Seconds(float s) { for (int i = 0; i < (int)(s * 60); i++) loop.Step(1 / 60f); }
        // Reads the file through a store of its own, so values still only in memory do not show;
        // -1 means that the file or the key is missing.
        int OnDisk() => SettingsStore.Open(StorePath).GetInt("coin_value", -1);

        Seconds(1.1f);
        Prefs.SetInt("coin_value", 30);
        // Setting a value writes nothing by itself; the frames stepped next do.
        Assert.Equal(-1, OnDisk());
        Seconds(1.1f);
        Assert.Equal(30, OnDisk());
        Assert.False(Prefs.Store.HasUnsavedChanges);

        // A folder in the file's place: each change is tried once, not every second.
        File.Delete(StorePath);
        Directory.CreateDirectory(StorePath);
        using var log = Log.Capture();
        Prefs.SetInt("coin_value", 60);
        Seconds(5f);
        // Five seconds would allow several attempts, yet there is one error: after a failure the
        // loop waits for another change before it tries again.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Prefs.SetInt("coin_value", 90);
        Seconds(1.1f);
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error));
        Directory.Delete(StorePath);
        Seconds(1.1f);
        // The path is free again, but nothing has changed since the failed attempt, so the 90
        // stays in memory. The next change is what brings the file back.
        Assert.Equal(-1, OnDisk());
        Prefs.SetInt("coin_value", 120);
        Seconds(1.1f);
        Assert.Equal(120, OnDisk());
    }
}
