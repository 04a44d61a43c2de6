using Xunit.Abstractions;

namespace Ringfall.Desktop.Tests;

/// <summary>
/// A level opened straight away (<c>--level</c>) has no ads controller: short of coins, the
/// player presses a tool, takes the note's "+100 watch video", and the window says that no video
/// can be shown now and what pays instead, where the note stood.
/// </summary>
[Collection(SerialTests.Name)]
public class NoVideoWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void TheVideoOfferSaysNoVideoCanBeShownNow()
    {
        if (HostProcess.VirtualDisplay(output) is not { } xvfb) return;
        using var folder = new TempFolder();
        var script = Path.Combine(folder.Path, "no-video.txt");
        File.WriteAllLines(script,
        [
            "set-int coin_value 0",
            "wait-for HintButton 600",
            "wait 30",
            "click HintButton",
            "wait 10",
            "expect CoinNotePanel",
            "click CoinNotePanel/VideoButton",
            "wait 10",
            "expect NoVideoPanel",
            "expect-hidden CoinNotePanel",
            "screenshot no-video.png",
        ]);
        var data = Path.Combine(folder.Path, "data");
        var shots = Path.Combine(folder.Path, "shots");
        var result = HostProcess.RunOffline(xvfb, ["--level", "3", "--script", script, "--shots", shots, "--data-dir", data]);
        var log = File.ReadAllText(Path.Combine(data, "ringfall.log"));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Errors}\n{log}");
        Assert.Contains("Script played to its end", log);
        Assert.Contains("No ads controller: no video can be shown.", log);

        var p = new Picture(Path.Combine(shots, "no-video.png"));
        int title = p.Count(60, 676, 480, 712, Picture.Gold);
        int words = p.Count(40, 716, 380, 772, Picture.White);
        output.WriteLine($"title {title}, words {words}");
        Assert.True(title >= 900, $"the gold 'No video can be shown now': {title} pixels");
        Assert.True(words >= 400, $"what pays instead: {words} pixels");
    }
}
