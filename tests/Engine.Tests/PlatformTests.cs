/*
 * Covers the platform services: seeded random numbers, the device identifier, the data folder,
 * opening web addresses and haptics. Much of this lives in static state on AppInfo, Device and
 * Rng, so the class saves the AppInfo settings when it is constructed and puts them back in
 * Dispose. xUnit builds a new instance for each test, which makes that save and restore run around
 * every one. The address opener is tried both with a recording delegate and with real shell
 * scripts written to a temporary folder.
 */
using System.Diagnostics;

namespace Ringfall.Engine.Tests;

[Collection(SerialTests.Name)]
public sealed class PlatformTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Field initialisers run before the test body, so these three hold the settings as they were
    /// before the test changed them.
    /// </summary>
    private readonly string dataFolder = AppInfo.DataFolder;
    private readonly IReadOnlyList<string> machineIdFiles = AppInfo.MachineIdFiles;
    private readonly string identifier = AppInfo.Identifier;

    public void Dispose()
    {
        AppInfo.DataFolder = dataFolder;
        AppInfo.MachineIdFiles = machineIdFiles;
        AppInfo.Identifier = identifier;
        // Comes after the settings are restored: the identifier is remembered once computed, and a
        // value made from a test's files must not outlive that test.
        AppInfo.ResetDeviceId();
        Device.Reset();
        // Reseeding from the clock keeps later tests from inheriting the fixed sequence of seed
        // 1234.
        Rng.Seed(Environment.TickCount);
        folder.Dispose();
    }

    [Fact]
    public void RngSeededDrawsRepeatAndStayInRange()
    {
        Rng.Seed(1234);
        var first = Enumerable.Range(0, 50).Select(_ => Rng.Range(100, 1000)).ToArray();
        Rng.Seed(1234);
        var second = Enumerable.Range(0, 50).Select(_ => Rng.Range(100, 1000)).ToArray();
        Assert.Equal(first, second);

        // The integer upper bound is exclusive: Range(-2, 3) yields -2 to 2. With 5000 draws over
        // five values, missing one by chance is practically impossible.
        var ints = Enumerable.Range(0, 5000).Select(_ => Rng.Range(-2, 3)).ToHashSet();
        Assert.Equal([-2, -1, 0, 1, 2], ints.Order());
        Assert.Equal(7, Rng.Range(7, 7));
        // An empty or reversed integer range gives back its first argument instead of throwing.
        Assert.Equal(7, Rng.Range(7, 3));

        for (var i = 0; i < 5000; i++)
        {
            var v = Rng.Value;
            Assert.InRange(v, 0f, 1f);
            Assert.InRange(Rng.Range(50f, 150f), 50f, 150f);
            // Unlike the integer form, reversed float bounds still describe the interval between
            // them.
            Assert.InRange(Rng.Range(1f, -1f), -1f, 1f);
        }
        Assert.Equal(0.25f, Rng.Range(0.25f, 0.25f));
    }

    [Fact]
    public void DeviceIdIsAStableHashThatNeverShowsTheMachineId()
    {
        const string machineId = "0123456789abcdef0123456789abcdef";
        var file = folder.File("machine-id");
        File.WriteAllText(file, machineId + "\n");
        // The missing path comes first, so the lookup must pass over it and go on to the next
        // candidate.
        AppInfo.MachineIdFiles = new[] { folder.File("absent"), file };
        AppInfo.ResetDeviceId();

        var id = AppInfo.DeviceUniqueIdentifier;
        // Without this reset the second read could return the remembered value, and the comparison
        // would not show that the hash repeats.
        AppInfo.ResetDeviceId();
        var again = AppInfo.DeviceUniqueIdentifier;
        AppInfo.Identifier = "com.other.app";
        AppInfo.ResetDeviceId();
        var otherApp = AppInfo.DeviceUniqueIdentifier;

        Assert.Matches("^[0-9a-f]{64}$", id);
        Assert.DoesNotContain(machineId, id);
        Assert.Equal(id, again);
        // The same machine gives another identifier under another app identifier, so that string
        // must be part of what is hashed.
        Assert.NotEqual(id, otherApp);
    }

    [Fact]
    public void DeviceIdWithoutMachineIdComesFromAnIdKeptInTheDataFolder()
    {
        AppInfo.MachineIdFiles = new[] { folder.File("absent") };
        AppInfo.DataFolder = folder.File("data");

        var id = AppInfo.DeviceUniqueIdentifier;
        // Reading the identifier is what creates this file. Its content only feeds the hash, so
        // the public value must not contain it.
        var stored = File.ReadAllText(folder.File("data/device-id")).Trim();
        AppInfo.ResetDeviceId();

        Assert.Matches("^[0-9a-f]{64}$", id);
        Assert.DoesNotContain(stored, id);
        Assert.Equal(id, AppInfo.DeviceUniqueIdentifier);
    }

    [Fact]
    public void DefaultDataFolderFollowsXdgDataHome()
    {
        var original = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/xdg");
            Assert.Equal("/srv/xdg/Ringfall", AppInfo.DefaultDataFolder());
            // Relative values are ignored, as the XDG rules require.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "Ringfall"), AppInfo.DefaultDataFolder());
        }
        finally
        {
            // Environment variables belong to the whole process. If the variable was unset,
            // original is null, and setting null removes it again.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", original);
        }
    }

    [Fact]
    public void UrlOpenerPassesTheAddressAsOneArgumentWithoutAShell()
    {
        var started = new List<ProcessStartInfo>();
        // The delegate takes the place of starting a process: it records the start information and
        // returns null, so nothing is launched.
        var opener = new DesktopUrlOpener("xdg-open", s =>
        {
            started.Add(s);
            return null;
        });
        using var log = Log.Capture();
        // The characters &, $( ) and ; would mean something to a shell, so they show whether the
        // address travels as plain data.
        const string url = "https://ringfall.example/privacy?lang=tr&x=$(reboot);echo";

        opener.Open(url);

        var start = Assert.Single(started);
        Assert.Equal("xdg-open", start.FileName);
        Assert.False(start.UseShellExecute);
        Assert.Equal([new Uri(url).AbsoluteUri], start.ArgumentList);
        // ProcessStartInfo accepts either ArgumentList or Arguments, and starting a process with
        // both filled throws.
        Assert.Equal(string.Empty, start.Arguments);
    }

    /// <summary>
    /// Covers other schemes, an empty string and "--help", which the launched program could read as
    /// an option. Each must be turned down before the starter delegate runs, leaving one warning.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://ringfall.example/")]
    [InlineData("--help")]
    [InlineData("")]
    public async Task UrlOpenerRefusesAnythingButWebAddresses(string url)
    {
        var starts = 0;
        var opener = new DesktopUrlOpener("xdg-open", _ =>
        {
            starts++;
            return null;
        });
        using var log = Log.Capture();

        Assert.False(await opener.Open(url));

        Assert.Equal(0, starts);
        Assert.Equal(LogLevel.Warning, Assert.Single(log.Lines).Level);
    }

    [Theory]
    [InlineData("exit 0", true)]
    [InlineData("exit 3", false)]
    [InlineData("exit 4", false)]
    public async Task UrlOpenerCountsOnlyAnOpenerThatExitsWithCodeZero(string body, bool opened)
    {
        var opener = new DesktopUrlOpener(Script("opener", body));
        using var log = Log.Capture();

        Assert.Equal(opened, await opener.Open("https://ringfall.example/"));

        // Success is silent, and a non-zero exit code must leave something in the log.
        Assert.Equal(opened, log.Lines.Count == 0);
    }

    [Fact]
    public async Task UrlOpenerThatHangsIsNotCountedAfterItsTimeOut()
    {
        // The script sleeps for 20 seconds against a limit of 300 milliseconds, so only the
        // time-out can end the wait this early.
        var opener = new DesktopUrlOpener(Script("hanging-opener", "sleep 20"), timeout: TimeSpan.FromMilliseconds(300));
        using var log = Log.Capture();

        var opening = opener.Open("https://ringfall.example/");
        // The wait happens beside the caller, which gets its task back at once.
        Assert.False(opening.IsCompleted);
        Assert.False(await opening);

        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("no answer", StringComparison.Ordinal));
    }

    /// <summary>A small shell script standing in for xdg-open.</summary>
    string Script(string name, string body)
    {
        var path = folder.File(name);
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        // The script needs its execute bit to be started directly. Windows has no such modes, and
        // the call throws there.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    [Fact]
    public async Task UrlOpenerThatCannotStartLogsInsteadOfThrowing()
    {
        var opener = new DesktopUrlOpener(folder.File("no-such-opener"));
        using var log = Log.Capture();

        Assert.False(await opener.Open("https://ringfall.example/"));

        // A program that cannot be started is logged as an error, whereas a refused address or a
        // time-out is only a warning.
        Assert.Equal(LogLevel.Error, Assert.Single(log.Lines).Level);
    }

    [Fact]
    public void HapticsAnnounceEachVibrationForTheHost()
    {
        var haptics = new DesktopHaptics();
        var felt = new List<int>();
        haptics.Vibrated += felt.Add;
        Device.Haptics = haptics;

        Device.Haptics.Vibrate(15);
        Device.Haptics.Vibrate(0);
        Device.Haptics.Vibrate(30);

        // A length of zero raises no event, so the host hears of the first and last calls only.
        Assert.Equal([15, 30], felt);
    }
}
