using Ringfall.Engine;

namespace Ringfall.Game.Tests.Hardening;

/// <summary>Every button of the game clicks, on every screen, through the one sound setting.</summary>
[Collection(SerialTests.Name)]
public sealed class ButtonSoundTests
{
    readonly List<AudioEvent> played = new();

    int Clicks(GameRig rig)
    {
        rig.Loop.Audio.DrainEvents(played);
        int n = played.Count(e => e.Kind == AudioEventKind.PlayOneShot && e.Clip == GameSounds.Instance.Click);
        played.Clear();
        return n;
    }

    [Fact]
    public void APressedButtonClicksOnceOnEveryScreenAndNotAtAllWithTheSoundOff()
    {
        using var rig = new GameRig(seed: 3, startBalance: 1000, level: 3);
        Clicks(rig);
        // The menu's button opens the level: its click outlives the menu.
        Assert.True(rig.Press("PlayButton"));
        Assert.Equal(1, Clicks(rig));
        rig.Frames(60);
        Assert.Equal("Level3", rig.Loop.ActiveScene!.Name);
        Clicks(rig);

        // A tap on a pole is no button: the pole makes its own sound, never the click.
        rig.Loop.SendTap(LevelManager.instance!.Poles[0].GameObject);
        rig.Frames(2);
        Assert.Equal(0, Clicks(rig));

        // A key presses a button as the pointer does.
        rig.Loop.Input.SetKey(Key.Escape, true);
        rig.Frames(1);
        rig.Loop.Input.SetKey(Key.Escape, false);
        rig.Frames(1);
        Assert.True(SoundManager.instance!.settingPanel!.ActiveSelf, "Esc opens the settings");
        Assert.Equal(1, Clicks(rig));

        // Switched off by its own button, the sound is off for that very click and every later one.
        Assert.True(rig.Press("SoundButton"));
        Assert.False(SoundManager.instance.isSoundOn);
        Assert.True(rig.Press("VibrationButton"));
        Assert.Equal(0, Clicks(rig));
        Assert.True(rig.Press("SoundButton"));
        Assert.True(SoundManager.instance.isSoundOn);
        Assert.Equal(1, Clicks(rig));
    }
}
