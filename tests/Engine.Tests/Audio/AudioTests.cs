/*
 * Checks audio sources through two views: the state a source reports, and the events the loop
 * queues for a sound device. WithSource builds a scene with one source, the tests act on it and
 * run frames, and Drain turns the events queued since the last drain into one string to compare.
 * Each Drain empties the queue, so where it is called decides which events the next comparison
 * covers.
 */
using Ringfall.Engine.Tests.Core;

namespace Ringfall.Engine.Tests.Audio;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters because
/// these change static state such as Time.TimeScale and AudioListener.Pause.
/// </summary>
[Collection(SerialTests.Name)]
public class AudioTests
{
    const float Frame = 0.1f;

    /// <summary>
    /// At 1000 mono samples a second, the sample count is the length in milliseconds. The name
    /// carries the seconds, so Clip(0.5f) appears as "0.5s" in the drained events.
    /// </summary>
    static AudioClip Clip(float seconds) => AudioClip.FromSamples($"{seconds}s", new float[(int)(seconds * 1000)], 1, 1000);

    static (EngineLoop Loop, AudioSource Source) WithSource(Action<AudioSource>? setup = null)
    {
        AudioSource? source = null;
        var loop = TestLoop.With(_ =>
        {
            source = new GameObject("speaker").AddComponent<AudioSource>();
            // Runs while the scene is being built, so a clip set here is in place when the source
            // first shows and starts by itself.
            setup?.Invoke(source);
        });
        return (loop, source!);
    }

    static string Drain(EngineLoop loop)
    {
        var events = new List<AudioEvent>();
        loop.Audio.DrainEvents(events);
        return string.Join(" ", events.Select(e => e.Clip == null ? $"{e.Kind}" : $"{e.Kind}:{e.Clip.Name}@{e.Volume:0.##}"));
    }

    [Fact]
    public void PlayRunsInUnscaledTimeUntilTheClipEndsOrLoops()
    {
        var (loop, source) = WithSource();
        source.Clip = Clip(0.5f);
        source.Volume = 0.8f;
        source.Play();
        Assert.Equal("Play:0.5s@0.8", Drain(loop));
        Time.TimeScale = 0f; // a frozen level still hears its sounds
        loop.Run(4, Frame);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.4f, source.PlaybackTime, 3);
        // The fifth frame of 0.1 s reaches the end of the 0.5 s clip.
        loop.Run(1, Frame);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, loop.Audio.SoundingCount);

        source.Loop = true;
        source.Pitch = 2f;
        source.Play();
        // The 0.8 s wraps once in the 0.5 s clip, which leaves 0.3.
        loop.Run(4, Frame); // 0.8 s of clip at double speed
        Assert.True(source.IsPlaying);
        Assert.Equal(0.3f, source.PlaybackTime, 3);
        source.Mute = true;
        source.Stop();
        Assert.False(source.IsPlaying);
        // The clip that ran out earlier left no event, and setting Loop and Pitch on the silent
        // source queued none; Change comes from muting while it sounds.
        Assert.Equal("Play:0.5s@0.8 Change Stop", Drain(loop));
    }

    [Fact]
    public void OneShotsOverlapAndEndByThemselves()
    {
        var (loop, source) = WithSource();
        source.Volume = 0.5f;
        source.PlayOneShot(Clip(0.3f), 0.5f);
        loop.Run(1, Frame);
        // Starts at 0.1 s and so ends at 0.4 s, while the first ends at 0.3 s. That is why the
        // source still plays after three frames and is silent after four.
        source.PlayOneShot(Clip(0.3f));
        Assert.True(source.IsPlaying);
        loop.Run(2, Frame); // the first is over
        Assert.True(source.IsPlaying);
        loop.Run(1, Frame);
        Assert.False(source.IsPlaying);
        // The one-shot's own scale multiplies the source volume: 0.5 × 0.5 gives 0.25, and without
        // a scale the 0.5 stands.
        Assert.Equal("PlayOneShot:0.3s@0.25 PlayOneShot:0.3s@0.5", Drain(loop));

        source.PlayOneShot(Clip(1f));
        source.Stop(); // stops one-shots too
        Assert.False(source.IsPlaying);
        Assert.Equal("PlayOneShot:1s@0.5 Stop", Drain(loop));
    }

    [Fact]
    public void AGlobalPauseHoldsEverySourceAndLiftsOnlyWhatItHeld()
    {
        AudioSource? other = null;
        var (loop, source) = WithSource(_ => other = new GameObject("other").AddComponent<AudioSource>());
        source.Clip = Clip(1f);
        other!.Clip = Clip(1f);
        source.Play();
        other.Play();
        other.Pause();
        // Discards the events of the setup, so the next comparison sees only the global pause.
        Drain(loop);

        AudioListener.Pause = true;
        Assert.Equal("Pause", Drain(loop)); // only the source that was still sounding
        loop.Run(5, Frame);
        Assert.Equal(0f, source.PlaybackTime);
        source.PlayOneShot(Clip(0.2f)); // dropped rather than held for a burst on resume
        var late = Clip(0.5f);
        other.Clip = late;
        other.Play(); // starts held
        // The new Play replaces the pause made by hand, and the global pause then holds it. The
        // one-shot left no event.
        Assert.Equal("Play:0.5s@1 Pause", Drain(loop));

        AudioListener.Pause = false;
        // Both resume because the global pause now holds both; had other stayed paused by hand, it
        // would not be lifted.
        Assert.Equal("Resume Resume", Drain(loop));
        loop.Run(1, Frame);
        Assert.Equal(0.1f, source.PlaybackTime, 3);
        Assert.Equal(0.1f, other.PlaybackTime, 3);

        // The pause belongs to the loop, so it lasts across scene loads.
        AudioListener.Pause = true;
        SceneManager.LoadScene(0);
        loop.Run(1, Frame);
        Assert.True(AudioListener.Pause);
        AudioListener.Pause = false;
    }

    [Fact]
    public void SourcesPlayOnShowingAndStopWhenHiddenAndRefusalsAreLogged()
    {
        using var log = Log.Capture();
        var clip = Clip(2f);
        var (loop, source) = WithSource(s => s.Clip = clip);
        Assert.True(source.IsPlaying); // play on awake
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal("Play:2s@1 Stop", Drain(loop));

        // Refused with a log line because the object is hidden; showing it again on the next line
        // is what starts the sound.
        source.Play();
        source.GameObject.SetActive(true);
        source.Clip = null;
        Drain(loop);
        source.Stop();
        source.Play();
        source.PlayOneShot(null);
        // The only event is from the explicit Stop; neither play without a clip queues anything.
        Assert.Equal("Stop", Drain(loop));
        Assert.True(log.ContainsFragment("hidden or disabled"));
        Assert.True(log.ContainsFragment("has no clip"));

        // Lets first-time allocations happen before the measurement, as does creating the list
        // ahead of reading the counter. The counter covers this thread only.
        loop.Run(10, Frame);
        var events = new List<AudioEvent>();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            loop.Audio.Update(Frame);
            loop.Audio.DrainEvents(events);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void ClipsKnowTheirLengthAndTonesStayInRange()
    {
        // 8000 values over 2 channels are 4000 frames, one second at 4000 Hz.
        var stereo = AudioClip.FromSamples("st", new float[8000], channels: 2, sampleRate: 4000);
        Assert.Equal(1f, stereo.Length);
        // Three values cannot be split evenly between two channels.
        Assert.Throws<ArgumentException>(() => AudioClip.FromSamples("odd", new float[3], channels: 2));

        var tone = AudioClip.Tone("ping", 440f, 0.25f, volume: 0.5f, waveform: Waveform.Square, endFrequency: 880f);
        Assert.Equal(0.25f, tone.Length, 3);
        Assert.All(tone.Samples, s => Assert.InRange(s, -0.5f, 0.5f));
        Assert.Equal(0f, tone.Samples[0]);                  // faded in
        Assert.InRange(MathF.Abs(tone.Samples[^1]), 0f, 0.01f); // and out: no click
        // The range check above would also pass for silence, so this makes sure the wave comes
        // close to its full 0.5.
        Assert.Contains(tone.Samples, s => MathF.Abs(s) > 0.49f);

        var both = AudioClip.Sequence("two", tone, tone);
        Assert.Equal(0.5f, both.Length, 3);
    }
}
