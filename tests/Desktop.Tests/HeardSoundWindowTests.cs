using Ringfall.Game;
using Xunit.Abstractions;

namespace Ringfall.Desktop.Tests;

/// <summary>
/// The game's sound reaches a real sound card: scripts/heard-sound.txt plays level 3 from the menu
/// to its win in the window, its sound going to the null sink of the PulseAudio server that
/// tools/with-pulseaudio.sh runs, whose monitor parec records meanwhile. In the 100 ms after each
/// lift, landing, completion and the win the sound is at least twice as loud (RMS) as the music
/// alone, and the music plays on under it all without a gap. The same play with the sound switched
/// off in the settings first is silent from the switch on.
/// </summary>
[Collection(SerialTests.Name)]
public class HeardSoundWindowTests(ITestOutputHelper output)
{
    static readonly string[] Effects = ["lift", "ring falling", "pole completed", "win"];

    static readonly string[] SoundOff =
    [
        "click SettingsButton",
        "wait-for SettingPanel 60",
        "click SoundButton",
        "wait 1s",
        "click SettingPanel/Card/CloseButton",
        "wait 2s",
    ];

    [Fact]
    public void EveryLiftLandingCompletionAndTheWinIsHeardOverTheMusic()
    {
        if (Play(muted: false) is not { } heard) return;
        var (recording, events) = heard;
        var clips = ClipSeconds();
        var music = recording.MusicAlone(clips);
        output.WriteLine($"recorded {recording.Seconds:0.0} s; the device's lag beyond the music's {recording.LagMs:0} ms; " +
            $"music alone RMS {music.Rms:0.0000} over {music.Seconds:0.0} s, quietest 10 ms {music.QuietestTenMs:0.0000}");
        Assert.True(music.Seconds > 5, $"only {music.Seconds:0.0} s of music heard alone");
        Assert.True(music.Rms > 0.002, $"the music is not heard (RMS {music.Rms:0.0000})");
        Assert.True(music.QuietestTenMs > 0.0005, $"the music falls silent for 10 ms (RMS {music.QuietestTenMs:0.00000}): a gap, at its loop's end or elsewhere");

        var heardEffects = events.Where(e => e.What == "start" && Effects.Contains(e.Clip)).ToList();
        foreach (var effect in Effects)
            Assert.True(heardEffects.Any(e => e.Clip == effect), $"the game never played '{effect}': {string.Join(", ", events)}");
        Assert.Equal(7, heardEffects.Count(e => e.Clip == "lift"));
        Assert.Equal(7, heardEffects.Count(e => e.Clip == "ring falling"));
        Assert.Equal(2, heardEffects.Count(e => e.Clip == "pole completed"));
        var quiet = new List<string>();
        foreach (var e in heardEffects)
        {
            double rms = recording.After(e);
            output.WriteLine($"{e.Clip,-15} at {(e.Millis - events[0].Millis) / 1000:0.000} s: RMS {rms:0.0000} ({rms / music.Rms:0.0}× the music)");
            if (rms < 2 * music.Rms) quiet.Add($"{e.Clip} at {(e.Millis - events[0].Millis) / 1000:0.000} s (RMS {rms:0.0000})");
        }
        Assert.True(quiet.Count == 0, $"not heard over the music (RMS {music.Rms:0.0000}): {string.Join(", ", quiet)}");
    }

    [Fact]
    public void WithTheSoundSwitchedOffTheGameIsSilent()
    {
        if (Play(muted: true) is not { } heard) return;
        var (recording, events) = heard;
        // The music was heard in the menu and the level until the switch: the card did play.
        var off = events.FirstOrDefault(e => e is { What: "pause", Clip: "music" });
        Assert.True(off != null, $"switching the sound off did not hold the music: {string.Join(", ", events)}");
        Assert.True(recording.Rms(events[0].Millis, off.Millis - events[0].Millis) > 0.002, "the music was not heard before the sound was switched off");
        var after = events.Where(e => e.Millis > off.Millis && e.What is "start" or "resume").ToList();
        Assert.True(after.Count == 0, $"sounds started with the sound off: {string.Join(", ", after)}");
        float peak = recording.PeakFrom(off.Millis + 150);
        output.WriteLine($"recorded {recording.Seconds:0.0} s; loudest sample from 150 ms after the switch: {peak:0.000000}");
        Assert.True(peak <= HeardRecording.Silent, $"sound heard with the sound off (a sample of {peak:0.0000})");
    }

    /// <summary>Plays the script with its sound recorded; null when there is no window or no sound server (the test says so).</summary>
    (HeardRecording Recording, List<SoundEvent> Events)? Play(bool muted)
    {
        if (HostProcess.VirtualDisplay(output) is not { } xvfb) return null;
        if (SoundCard.Find(output) is not { } card) return null;
        using var folder = new TempFolder();
        var lines = File.ReadAllLines(FastPlayWindowTests.ScriptPath("heard-sound.txt")).ToList();
        int at = lines.IndexOf("# The muted run switches the sound off here.");
        Assert.True(at >= 0, "heard-sound.txt has lost the place where the sound is switched off");
        if (muted) lines.InsertRange(at + 1, SoundOff);
        var script = Path.Combine(folder.Path, "heard-sound.txt");
        File.WriteAllLines(script, lines);
        var data = Path.Combine(folder.Path, "data");
        var soundLog = Path.Combine(folder.Path, "sound.log");

        float[] samples;
        HostProcess.Result result;
        using (var recorder = card.Record())
        {
            result = HostProcess.RunOffline(xvfb, ["--script", script, "--data-dir", data, "--sound-log", soundLog], card.PointAt);
            samples = recorder.Stop();
        }
        var log = File.ReadAllText(Path.Combine(data, "ringfall.log"));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Errors}\n{log}");
        Assert.Contains("Script played to its end", log);
        Assert.DoesNotContain("No sound device could be opened", log);
        var events = SoundEvent.Read(soundLog);
        Keep(samples, soundLog, muted);
        return (new HeardRecording(samples, events), events);
    }

    static Dictionary<string, double> ClipSeconds()
    {
        var s = GameSounds.Instance;
        return new[] { s.Lift, s.Return, s.RingFalling, s.PoleCompleted, s.Win, s.Click, s.Music }.ToDictionary(c => c.Name, c => (double)c.Length);
    }

    /// <summary>With RINGFALL_TOUR_SHOTS set, the recording is kept there as a WAV file beside its sound log.</summary>
    void Keep(float[] samples, string soundLog, bool muted)
    {
        var keep = Environment.GetEnvironmentVariable("RINGFALL_TOUR_SHOTS");
        if (string.IsNullOrEmpty(keep)) return;
        Directory.CreateDirectory(keep);
        string name = muted ? "heard-sound-muted" : "heard-sound";
        using (var wav = new BinaryWriter(File.Create(Path.Combine(keep, name + ".wav"))))
        {
            int bytes = samples.Length * 4;
            wav.Write("RIFF"u8);
            wav.Write(36 + bytes);
            wav.Write("WAVEfmt "u8);
            wav.Write(16);
            wav.Write((short)3); // IEEE float
            wav.Write((short)1);
            wav.Write(SoundCard.Rate);
            wav.Write(SoundCard.Rate * 4);
            wav.Write((short)4);
            wav.Write((short)32);
            wav.Write("data"u8);
            wav.Write(bytes);
            foreach (float s in samples) wav.Write(s);
        }
        File.Copy(soundLog, Path.Combine(keep, name + ".log"), overwrite: true);
        output.WriteLine($"recording kept in {keep}/{name}.wav");
    }
}
