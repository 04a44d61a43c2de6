using Ringfall.Engine;
using Ringfall.Game;

namespace Ringfall.Game.Tests;

/// <summary>
/// The music is made like the effects, sits well under them, runs on from its end into its start
/// without a seam, plays on through scene loads and is held with the rest when the sound is off.
/// </summary>
[Collection(SerialTests.Name)]
public class MusicTests
{
    static double Rms(float[] s, int from, int count)
    {
        double sum = 0;
        for (int i = from; i < from + count; i++) sum += s[i] * s[i];
        return Math.Sqrt(sum / count);
    }

    [Fact]
    public void TheMusicIsWellUnderEveryEffectAndLoopsWithoutASeam()
    {
        var sounds = GameSounds.Instance;
        var music = sounds.Music.Samples;
        Assert.True(sounds.Music.Length > 5f, $"a loop of {sounds.Music.Length:0.0} s repeats too soon");
        Assert.True(music.Max(Math.Abs) <= SoundBank.MusicPeak + 1e-6f);
        int window = SoundBank.SampleRate / 10;
        double musicRms = Rms(music, 0, music.Length);
        foreach (var effect in new[] { sounds.Lift, sounds.RingFalling, sounds.PoleCompleted, sounds.Win })
        {
            double effectRms = Rms(effect.Samples, 0, Math.Min(window, effect.Samples.Length));
            Assert.True(effectRms > 4 * musicRms, $"{effect.Name}: RMS {effectRms:0.000} against the music's {musicRms:0.000}");
        }

        // Played end to start, the step across the join is no bigger than the steps within, and the
        // sound on both sides of it is as loud: no click, no drop.
        double largestStep = 0;
        for (int i = 1; i < music.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(music[i] - music[i - 1]));
        Assert.True(Math.Abs(music[0] - music[^1]) <= largestStep, $"a step of {Math.Abs(music[0] - music[^1]):0.0000} at the join");
        int tenMs = SoundBank.SampleRate / 100;
        double before = Rms(music, music.Length - tenMs, tenMs), after = Rms(music, 0, tenMs);
        Assert.True(before > 0.1 * musicRms && after > 0.1 * musicRms, $"the music falls away at its join ({before:0.0000} before, {after:0.0000} after)");
    }

    [Fact]
    public void TheMusicPlaysOnThroughSceneLoadsAndIsHeldWithTheSoundOff()
    {
        GameWorld.Reset();
        var loop = new EngineLoop(new BuildList()
            .Add("Startup", _ => new GameObject("Music").AddComponent<GameMusic>())
            .Add("Next", _ => new GameObject("Music").AddComponent<GameMusic>()));
        loop.LoadNow(0);
        var stepper = new FrameStepper(loop, 60);
        stepper.Step(30);
        var music = GameMusic.instance!;
        Assert.True(music.Source!.IsPlaying);
        Assert.True(music.Source.Loop);
        float at = music.Source.PlaybackTime;
        Assert.True(at > 0.4f);

        // The next scene's own music object gives way to the one playing: the music does not start over.
        loop.LoadNow(1);
        stepper.Step(30);
        Assert.Same(music, GameMusic.instance);
        Assert.True(music.Source.PlaybackTime > at);

        // Past its end it starts over by itself.
        stepper.Seconds(GameSounds.Instance.Music.Length);
        Assert.True(music.Source.IsPlaying);

        AudioListener.Pause = true;
        float held = music.Source.PlaybackTime;
        stepper.Step(30);
        Assert.Equal(held, music.Source.PlaybackTime);
        AudioListener.Pause = false;
        stepper.Step(30);
        Assert.True(music.Source.PlaybackTime > held);
        EngineLoop.Current = null;
    }
}
