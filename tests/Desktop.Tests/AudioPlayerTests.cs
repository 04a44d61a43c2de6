/*
 * Checks AudioPlayer without a speaker, by reading the handles, play counts and volumes that a
 * FakeSoundDevice records. A test gives orders to an AudioSource and then calls Step, which
 * advances the engine loop and lets the player pump the loop's audio instructions to the device.
 * The fake ends sounds when FinishAll is called, and the player's reaction is checked after the
 * following Step. xUnit builds the class anew for each test, so device, player, loop and source
 * are not shared, while AudioListener's pause and volume are static.
 */
using Ringfall.Desktop.Audio;
using Ringfall.Engine;

namespace Ringfall.Desktop.Tests;

public sealed class AudioPlayerTests : IDisposable
{
    const float Frame = 1f / 60f;
    static readonly AudioClip Beep = AudioClip.Tone("beep", 440f, 0.1f);
    static readonly AudioClip Music = AudioClip.Tone("music", 220f, 0.5f);

    readonly FakeSoundDevice device = new();
    readonly AudioPlayer player;
    readonly EngineLoop loop;
    readonly AudioSource source;

    public AudioPlayerTests()
    {
        player = new AudioPlayer(device);
        AudioSource? made = null;
        // The scene's builder fills in the speaker while the scene loads, so the source can be
        // read only after LoadNow. PlayOnAwake is off so that the sounds counted are those a test
        // starts itself.
        loop = new EngineLoop(new BuildList().Add("Sound", _ =>
        {
            made = new GameObject("Speaker").AddComponent<AudioSource>();
            made.PlayOnAwake = false;
        }));
        loop.LoadNow(0);
        source = made!;
    }

    public void Dispose()
    {
        player.Dispose();
        device.Dispose();
    }

    /// <summary>
    /// The loop steps first, so that the pump sees this frame's state.
    /// </summary>
    void Step()
    {
        loop.Step(Frame);
        player.Pump(loop);
    }

    [Fact]
    public void AFinishedVoiceGivesItsAliasBackForTheNextPlay()
    {
        source.Clip = Beep;
        source.Play();
        Step();
        Assert.Single(device.Sounding);
        device.FinishAll();
        Step();
        Assert.Empty(player.Voices);
        source.Play();
        Step();
        Assert.Single(device.Sounding);
        // One loaded sound and one alias, reused: replaying a clip makes nothing new.
        Assert.Equal(2, device.Handles.Count);
    }

    [Fact]
    public void OneShotsOverlapAndStopWithTheirSource()
    {
        source.Clip = Music;
        source.Play();
        source.PlayOneShot(Beep);
        source.PlayOneShot(Beep);
        Step();
        // One main sound plus two one-shots: the same clip played twice takes two voices instead
        // of restarting one.
        Assert.Equal(3, device.Sounding.Count());
        source.Stop();
        Step();
        Assert.Empty(device.Sounding);
        Assert.Empty(player.Voices);
    }

    [Fact]
    public void ALoopingSoundPlaysOnAVoiceThatLoopsByItselfAndHoldsWhileAllAudioIsPaused()
    {
        source.Clip = Music;
        source.Loop = true;
        source.Play();
        Step();
        device.FinishAll();
        Step();
        // No alias replayed at its end (that leaves a gap): a looping voice, fed every frame.
        var voice = device.Handles.Single(h => h.IsLoop);
        Assert.DoesNotContain(device.Handles, h => h.IsAlias);
        Assert.True(voice.Playing);
        Assert.Equal(1, voice.Plays);
        // One service for each of the two steps; FinishAll in between neither ended the loop nor
        // made it play again.
        Assert.Equal(2, voice.Services);

        AudioListener.Pause = true;
        Step();
        Assert.True(voice.Paused);
        Step();
        // Still one play after two held frames, so the hold pauses the voice and does not restart
        // it.
        Assert.Equal(1, voice.Plays);
        AudioListener.Pause = false;
        Step();
        Assert.True(voice.Playing);

        // Looping turned off: the pass plays to its end, then the voice is free for the next loop.
        source.Loop = false;
        Step();
        Assert.False(voice.Looping);
        device.FinishAll();
        Step();
        Assert.Empty(player.Voices);
        source.Loop = true;
        source.Play();
        Step();
        // Still a single looping handle, so the second loop took over the freed one.
        Assert.Single(device.Handles, h => h.IsLoop);
        Assert.True(voice.Playing && voice.Looping);
    }

    [Fact]
    public void ALoopPlayingFrameAfterFrameAllocatesNothing()
    {
        source.Clip = Music;
        source.Loop = true;
        source.Play();
        // Warm-up frames, so that one-time allocations are over before the measuring starts.
        for (int i = 0; i < 200; i++) Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 200 warm-up frames and 600 measured ones, one service each.
        Assert.Equal(800, device.Handles.Single(h => h.IsLoop).Services);
    }

    [Fact]
    public void ASoundStartedWhileAllAudioIsHeldDoesNotSoundUntilTheHoldLifts()
    {
        AudioListener.Pause = true;
        source.Clip = Beep;
        source.Play();
        Step();
        // Played and paused at once would let its first milliseconds out to the speaker.
        var voice = Assert.Single(device.Handles, h => h.IsAlias);
        Assert.Equal(0, voice.Plays);
        Step();
        AudioListener.Pause = false;
        Step();
        Assert.Equal(1, voice.Plays);
        Assert.True(voice.Playing);
    }

    [Fact]
    public void AVolumeChangeKeepsEachOneShotsShare()
    {
        source.Volume = 0.5f;
        source.PlayOneShot(Beep, 0.5f);
        Step();
        var voice = device.Handles.Single(h => h.IsAlias);
        // Source volume times the one-shot's own scale: 0.5 × 0.5 = 0.25, and after the change 1 ×
        // 0.5 = 0.5.
        Assert.Equal(0.25f, voice.Volume, 4);
        source.Volume = 1f;
        Step();
        Assert.Equal(0.5f, voice.Volume, 4);
        AudioListener.Volume = 0.3f;
        Step();
        Assert.Equal(0.3f, device.MasterVolume, 4);
    }

    [Fact]
    public void TooManyVoicesDropTheOldestOneShotNotTheMainSound()
    {
        source.Clip = Music;
        source.Play();
        // With the main sound this asks for nine voices over the limit. The main sound was started
        // first, so dropping purely by age would remove it.
        for (int i = 0; i < AudioPlayer.MaxVoices + 8; i++) source.PlayOneShot(Beep);
        Step();
        Assert.Equal(AudioPlayer.MaxVoices, player.Voices.Count);
        Assert.Contains(player.Voices, v => v.Main && v.Clip == Music);
    }

    [Fact]
    public void WithoutASoundDeviceTheInstructionsAreDropped()
    {
        var silent = new FakeSoundDevice(ready: false);
        var quiet = new AudioPlayer(silent);
        source.Clip = Beep;
        for (int i = 0; i < 2000; i++) source.PlayOneShot(Beep);
        // Not Step(), which would let the fixture's own player drain the queue before the silent
        // one sees it.
        loop.Step(Frame);
        quiet.Pump(loop);
        Assert.Empty(silent.Handles);
        // Drained, so the engine's queue does not fill up and warn.
        var rest = new List<AudioEvent>();
        loop.Audio.DrainEvents(rest);
        Assert.Empty(rest);
    }
}
