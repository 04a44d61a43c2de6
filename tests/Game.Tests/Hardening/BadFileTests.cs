/*
 * Feeds damaged settings stores, level files and report settings to the whole game and proves it
 * stays playable. Each test prepares its file or settings first, then opens the log and wallet
 * captures, and only then starts a GameRig, so that lines logged while booting are caught too.
 * TapPlayer wins a level, after which the log, the coins and mostly the files on disk are compared
 * with what was prepared. ShippedLevels.Folder is static and is swapped by the level test, so
 * Dispose puts it back and the class runs in a serial collection.
 */
using System.Text;
using Ringfall.Engine;
using Xunit.Abstractions;

namespace Ringfall.Game.Tests.Hardening;

/// <summary>
/// Broken files on disk, met by the real game build: a settings store or a level file that is
/// empty, cut short, binary or broken by hand. Each gives one clear log line naming the file,
/// the game still boots to the menu and a level is still won by tapping, a broken store is kept
/// aside byte for byte (never deleted) and a broken level file is left as it was.
/// </summary>
[Collection(SerialTests.Name)]
public sealed class BadFileTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so every case gets a folder of its own.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("ringfall-badfiles-").FullName;
    /// <summary>
    /// Read before any test body runs, so it holds the folder as it was before the swap.
    /// </summary>
    readonly string levelsBefore = ShippedLevels.Folder;

    public void Dispose()
    {
        // Restored before the delete, so that trouble with the folder cannot leave later tests on
        // a path that is gone.
        ShippedLevels.Folder = levelsBefore;
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// A well-formed store with three entries. BrokenStore edits its exact text, so a change of
    /// spacing or numbers here must be matched in the strings searched for there.
    /// </summary>
    static byte[] ValidStore()
    {
        var text = "{\n  \"format\": \"ringfall-settings\",\n  \"version\": 1,\n  \"entries\": {\n" +
                   "    \"coin_value\": { \"type\": \"int\", \"value\": 740 },\n" +
                   "    \"level\": { \"type\": \"int\", \"value\": 3 },\n" +
                   "    \"selectColor\": { \"type\": \"string\", \"value\": \"#FF8800\" }\n  }\n}\n";
        return Encoding.UTF8.GetBytes(text);
    }

    /// <summary>
    /// If the searched text is absent the bytes come back unchanged, and the case would then run on
    /// a valid store.
    /// </summary>
    static byte[] Replace(byte[] bytes, string from, string to) => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(bytes).Replace(from, to));

    /// <summary>
    /// Each name selects an arm in BrokenStore. The last has no arm of its own and falls to the
    /// default, where a misspelt name would land as well.
    /// </summary>
    public static TheoryData<string> BrokenStores() => new()
    {
        "empty", "truncated", "cut before its last brace", "binary", "zero-filled block", "top-level array",
        "another program's JSON", "wrong version", "int holding text", "unknown type", "int out of range",
        "invalid UTF-8 in a value", "trailing garbage", "duplicate-free but doubled object",
    };

    static byte[] BrokenStore(string kind)
    {
        var valid = ValidStore();
        var random = new byte[700];
        // Seeded by the length of the name, so each run writes the same bytes.
        new Random(kind.Length).NextBytes(random);
        // Cutting three bytes removes only the outer closing brace and the line breaks around it.
        // 99999999999 is above the int limit of 2147483647. The three bad bytes go in 30 bytes
        // before the end, just inside the closing quote of the type "string": 0xC3 needs a
        // continuation byte, which 0x28 is not, and 0xFF never occurs in UTF-8.
        return kind switch
        {
            "empty" => Array.Empty<byte>(),
            "truncated" => valid[..(valid.Length / 2)],
            "cut before its last brace" => valid[..^3],
            "binary" => random,
            // What a power cut can leave: the file's blocks allocated but never written.
            "zero-filled block" => new byte[4096],
            "top-level array" => "[740, 3]"u8.ToArray(),
            "another program's JSON" => "{\"coins\": 740, \"level\": 3}"u8.ToArray(),
            "wrong version" => Replace(valid, "\"version\": 1", "\"version\": 2"),
            "int holding text" => Replace(valid, "\"value\": 740", "\"value\": \"lots\""),
            "unknown type" => Replace(valid, "{ \"type\": \"int\", \"value\": 3 }", "{ \"type\": \"bool\", \"value\": true }"),
            "int out of range" => Replace(valid, "\"value\": 740", "\"value\": 99999999999"),
            "invalid UTF-8 in a value" => valid.Take(valid.Length - 30).Concat(new byte[] { 0xC3, 0x28, 0xFF }).Concat(valid.Skip(valid.Length - 30)).ToArray(),
            "trailing garbage" => valid.Concat("garbage"u8.ToArray()).ToArray(),
            _ => valid.Concat(valid).ToArray(),
        };
    }

    [Theory]
    [MemberData(nameof(BrokenStores))]
    public void ABrokenSettingsStoreIsKeptAsideAndTheGameStillPlays(string kind)
    {
        var path = Path.Combine(folder, "settings.json");
        var broken = BrokenStore(kind);
        File.WriteAllBytes(path, broken);

        using var log = Log.Capture();
        using var wallet = new WalletLog();
        // The rig has its own block, so it is disposed before the final log check and anything
        // logged while closing is covered too.
        using (var rig = new GameRig(seed: 5, SettingsStore.Open(path)))
        {
            var aside = Assert.Single(Directory.GetFiles(folder, "settings.json.corrupt-*"));
            // The name of the set-aside file begins with the store's path, so one line can name
            // both; a second line mentioning the path would fail here.
            var line = Assert.Single(log.Lines, l => l.Message.Contains(path, StringComparison.Ordinal));
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains("unusable", line.Message);
            Assert.Contains(aside, line.Message);
            Assert.Equal(broken, File.ReadAllBytes(aside));

            PlayFromTheMenu(rig);
            Assert.Contains(GameManager.LevelWonCoins, wallet.Amounts);
            Assert.True(Prefs.Save());
            var reopened = SettingsStore.Open(path);
            // The 740 coins of the broken store are not carried over: the saved balance is exactly
            // what this game logged as paid.
            Assert.Equal(wallet.Amounts.Sum(), reopened.GetInt(SavedKeys.coin_value));
            Assert.Equal(1, reopened.GetInt(SavedKeys.Level));
            // Compared a second time because the game has since saved a new store at the old path,
            // which must not touch the copy.
            Assert.Equal(broken, File.ReadAllBytes(aside));
            output.WriteLine($"store '{kind}' ({broken.Length} bytes): set aside as {Path.GetFileName(aside)}; logged: {line.Message}");
        }
        AssertNothingThrew(log);
    }

    [Fact]
    public void AStoreWithAByteOrderMarkOrALeftOverTemporaryFileStillOpens()
    {
        // A store saved by hand in an editor that writes a byte order mark, beside the temporary
        // file a save that was cut off leaves behind: the values are the player's, nothing is set aside.
        var path = Path.Combine(folder, "settings.json");
        File.WriteAllBytes(path, new byte[] { 0xEF, 0xBB, 0xBF }.Concat(ValidStore()).ToArray());
        // The first 20 bytes of a store, which could not be read as one; the values must come from
        // the main file.
        File.WriteAllBytes(path + ".tmp", ValidStore()[..20]);
        using var log = Log.Capture();
        using var rig = new GameRig(seed: 5, SettingsStore.Open(path));
        Assert.Equal(740, CoinManager.Balance);
        Assert.Empty(Directory.GetFiles(folder, "settings.json.corrupt-*"));
        Assert.True(Prefs.Save());
        Assert.Equal(740, SettingsStore.Open(path).GetInt(SavedKeys.coin_value));
        AssertNothingThrew(log);
    }

    [Fact]
    public void AFolderWhereTheStoreShouldBeRefusesTheSaveWithAnErrorAndTheGameStillPlays()
    {
        var path = Path.Combine(folder, "settings.json");
        // The inner folder makes the obstacle non-empty and lets the end of the test see that
        // nothing cleared it away.
        Directory.CreateDirectory(Path.Combine(path, "inside"));
        using var log = Log.Capture();
        using var wallet = new WalletLog();
        using var rig = new GameRig(seed: 5, SettingsStore.Open(path));
        PlayFromTheMenu(rig);
        Assert.Contains(GameManager.LevelWonCoins, wallet.Amounts);
        // Nothing can reach the disk here, so the balance is checked in the running game.
        Assert.Equal(wallet.Amounts.Sum(), CoinManager.Balance);
        // A refused save is reported by the return value, not by an exception.
        Assert.False(Prefs.Save());
        // The game's own saves (the frame loop's, each after a change) are refused too, one line
        // each: a few lines over the whole game, never one a frame.
        var lines = log.Lines.Where(l => l.Message.Contains(path, StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(lines);
        Assert.All(lines, l => Assert.Equal(LogLevel.Error, l.Level));
        Assert.InRange(lines.Count, 1, 20);
        Assert.True(Directory.Exists(Path.Combine(path, "inside")), "the folder in the store's place is left alone");
        output.WriteLine($"store path taken by a folder: {lines.Count} refused saves logged, e.g. " + lines[0].Message);
        AssertNothingThrew(log);
    }

    [Fact]
    public void AKeyOrTokenTooShortStopsOnlyTheReportsAndTheGameStillPlays()
    {
        // Starts from the usual test settings and replaces just these two values with short ones.
        var weak = ServiceTestBase.Settings().With("backend", "scramble_key", "Kq3!vX9#mZ2$").With("backend", "client_token", "a1B2c3");
        using var log = Log.Capture();
        using var wallet = new WalletLog();
        using var rig = new GameRig(seed: 5, startBalance: 0, level: 2, settings: weak);
        Assert.True(rig.Press("PlayButton"));
        rig.Frames(30);
        Assert.True(TapPlayer.Win(rig), "a level is won without reports");
        rig.Frames(300);
        Assert.Contains(GameManager.LevelWonCoins, wallet.Amounts);
        Assert.Equal(0, rig.Network.SentTo(BackendOptions.ReportPath));
        // The configuration request still goes out once, which shows that only the reports are off
        // and not the whole backend.
        Assert.Equal(1, rig.Network.SentTo(BackendOptions.ConfigPath + AppInfo.Identifier + ".php"));
        var refusal = Assert.Single(log.Lines, l => l.Message.StartsWith("Event reports are off: ", StringComparison.Ordinal));
        Assert.Contains("backend.scramble_key", refusal.Message);
        // The log may name the setting at fault but must not show any of its value, so a fragment
        // of each is searched for.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("Kq3!vX") || l.Message.Contains("a1B2c3"));
        AssertNothingThrew(log);
    }

    /// <summary>
    /// Each name selects a case in BreakLevel, except "a folder in its place", which is handled by
    /// the default.
    /// </summary>
    public static TheoryData<string> BrokenLevels() => new()
    {
        "empty", "truncated", "binary", "top-level array", "null", "poles of text", "more rings than slots",
        "unknown colour", "colours that cannot complete", "too many poles", "slots out of range", "a huge number",
        "nested a thousand deep", "too large a file", "missing", "a folder in its place", "a named pipe in its place",
    };

    /// <summary>
    /// Expects a good level file at the path, since some kinds are cut or edited from its text, and
    /// replaces it in place.
    /// </summary>
    static void BreakLevel(string path, string kind)
    {
        var good = File.ReadAllText(path);
        var random = new byte[900];
        new Random(kind.Length).NextBytes(random);
        string pole = "{\"Slots\": 4, \"Rings\": [\"Red\", \"Red\", \"Red\", \"Red\"]}";
        // Several kinds are valid JSON that breaks a rule of the level: three rings in two slots,
        // three colours where only two red poles exist, 13 poles, or -3 slots. The oversized file
        // also stays well formed: its closing brace is taken off, a padding text of 300,000
        // characters is added and the brace is put back.
        switch (kind)
        {
            case "empty": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            case "truncated": File.WriteAllText(path, good[..(good.Length / 2)]); break;
            case "binary": File.WriteAllBytes(path, random); break;
            case "top-level array": File.WriteAllText(path, "[" + pole + "]"); break;
            case "null": File.WriteAllText(path, "null"); break;
            case "poles of text": File.WriteAllText(path, "{\"NumberOfColor\": 1, \"Poles\": \"four poles\"}"); break;
            case "more rings than slots": File.WriteAllText(path, "{\"NumberOfColor\": 1, \"Poles\": [{\"Slots\": 2, \"Rings\": [\"Red\", \"Red\", \"Red\"]}]}"); break;
            case "unknown colour": File.WriteAllText(path, good.Replace("\"Red\"", "\"Mauve\"").Replace("\"Blue\"", "\"Mauve\"")); break;
            case "colours that cannot complete": File.WriteAllText(path, "{\"NumberOfColor\": 3, \"Poles\": [" + pole + ", " + pole + "]}"); break;
            case "too many poles": File.WriteAllText(path, "{\"NumberOfColor\": 1, \"Poles\": [" + string.Join(", ", Enumerable.Repeat(pole, 13)) + "]}"); break;
            case "slots out of range": File.WriteAllText(path, "{\"NumberOfColor\": 1, \"Poles\": [{\"Slots\": -3, \"Rings\": []}]}"); break;
            case "a huge number": File.WriteAllText(path, "{\"NumberOfColor\": 1e300, \"Poles\": [" + pole + "]}"); break;
            case "nested a thousand deep": File.WriteAllText(path, new string('[', 1000) + new string(']', 1000)); break;
            case "too large a file": File.WriteAllText(path, good.TrimEnd().TrimEnd('}') + ", \"Pad\": \"" + new string('x', 300_000) + "\"}"); break;
            case "missing": File.Delete(path); break;
            case "a named pipe in its place": File.Delete(path); Fifo.Make(path); break;
            default: File.Delete(path); Directory.CreateDirectory(path); break;
        }
    }

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void ABrokenLevelFileGivesTheBuiltInLevelWhichIsWonByTapping(string kind)
    {
        const int level = 7;
        var levels = Path.Combine(folder, "levels");
        Directory.CreateDirectory(levels);
        // The damage is done to a copy, so the shipped levels stay as they are.
        foreach (var file in Directory.GetFiles(levelsBefore, "*.json")) File.Copy(file, Path.Combine(levels, Path.GetFileName(file)));
        ShippedLevels.Folder = levels;
        // Asked for after the folder is swapped; before that, the path would lead to the shipped
        // file.
        var path = ShippedLevels.PathOf(level);
        BreakLevel(path, kind);
        bool pipe = kind == "a named pipe in its place";
        // Reading a pipe that has no writer would block, so a pipe gets an empty array, which only
        // marks that something is there. File.Exists is false for a folder, so both "missing" and
        // the folder give null and take the first branch below.
        byte[]? broken = pipe ? Array.Empty<byte>() : File.Exists(path) ? File.ReadAllBytes(path) : null;

        using var log = Log.Capture();
        using var wallet = new WalletLog();
        // Starting from no coins makes the final balance equal to the sum of the logged amounts.
        using var rig = new GameRig(seed: 11, startBalance: 0, level);
        Assert.True(rig.Press("PlayButton"), "the menu shows its play button");
        rig.Frames(30);
        var scene = rig.Loop.ActiveScene?.Name ?? "";
        LogLine line;
        if (broken == null)
        {
            // Without the file the build ends before it: the loader opens the continuation scene,
            // whose finished card goes on with another level of the build, never a scene outside it.
            line = Assert.Single(log.Lines, l => l.Message.Contains(path, StringComparison.Ordinal));
            Assert.Equal(LogLevel.Warning, line.Level);
            // With level 7 gone the build counts six levels, which is why the scene opened later
            // must be Level1 to Level6.
            Assert.Equal(level - 1, GameRig.LevelCount);
            Assert.Equal(SceneOrder.Continue, scene);
            Assert.True(rig.Press("PlayOnButton"), "the finished card shows its play-on button");
            rig.Frames(30);
            Assert.Matches(@"^Level[1-6]$", rig.Loop.ActiveScene?.Name ?? "");
        }
        else
        {
            Assert.Equal(SceneOrder.NameOfLevel(level), scene);
            line = Assert.Single(log.Lines, l => l.Message.Contains(path, StringComparison.Ordinal));
            Assert.Equal(LogLevel.Error, line.Level);
            // The scene keeps the name of level 7 but holds the built-in rescue level, recognised
            // by its number of poles.
            Assert.Equal(LevelScenes.Rescue.Poles.Count, MonkeyEyes.Poles().Count);
        }
        Assert.True(TapPlayer.Win(rig), $"the level opened in place of '{kind}' was not won");
        rig.Frames(300);
        Assert.Contains(GameManager.LevelWonCoins, wallet.Amounts);
        Assert.Equal(wallet.Amounts.Sum(), CoinManager.Balance);
        // Skipped for a missing file or a folder, which have no bytes to compare, and for the
        // pipe, which must not be read.
        if (broken != null && !pipe) Assert.Equal(broken, File.ReadAllBytes(path));
        output.WriteLine($"level file '{kind}': opened {scene}; logged: {Shorten(line.Message)}");
        AssertNothingThrew(log);
    }

    /// <summary>Every amount the wallet logs while it is open.</summary>
    sealed class WalletLog : IDisposable
    {
        readonly LogCapture capture = Log.Capture();
        /// <summary>
        /// Worked out from the captured lines on every read, so it grows as the game runs; read it
        /// after the frames that pay.
        /// </summary>
        public List<int> Amounts => WalletLines.Amounts(capture.Lines).ToList();
        public void Dispose() => capture.Dispose();
    }

    /// <summary>Press play on the menu and win the level it opens.</summary>
    static void PlayFromTheMenu(GameRig rig)
    {
        Assert.True(rig.Press("PlayButton"), "the menu shows its play button");
        rig.Frames(30);
        Assert.StartsWith("Level", rig.Loop.ActiveScene?.Name);
        Assert.True(TapPlayer.Win(rig), "the level opened from the menu was not won");
        // Callers look for the winning coins straight after this, so the frames give the payment
        // time to be made and logged.
        rig.Frames(300);
    }

    /// <summary>
    /// Errors as such are allowed, since some tests expect one; only an error line that mentions an
    /// exception fails.
    /// </summary>
    static void AssertNothingThrew(LogCapture log) =>
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Exception", StringComparison.Ordinal));

    /// <summary>
    /// Cuts at 160 characters and adds the ellipsis, so the result is at most 161 long.
    /// </summary>
    static string Shorten(string text) => text.Length <= 160 ? text : text[..160] + "…";
}
