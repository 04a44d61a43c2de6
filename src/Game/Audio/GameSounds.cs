/*
 * Wraps the sample arrays that SoundBank synthesises in audio clips; the first read of Instance
 * builds the whole set at once, music included, so that read carries the full synthesis cost.
 */
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>The game's clips, made once and shared by every scene.</summary>
public sealed class GameSounds
{
    static GameSounds? instance;
    public static GameSounds Instance => instance ??= new GameSounds();

    public AudioClip Lift { get; } = Clip("lift", SoundBank.Lift());
    public AudioClip Return { get; } = Clip("return", SoundBank.Return());
    public AudioClip RingFalling { get; } = Clip("ring falling", SoundBank.RingFalling());
    public AudioClip PoleCompleted { get; } = Clip("pole completed", SoundBank.PoleCompleted());
    public AudioClip Win { get; } = Clip("win", SoundBank.Win());
    public AudioClip Click { get; } = Clip("click", SoundBank.Click());
    public AudioClip Music { get; } = Clip("music", SoundBank.Music());

    /// <summary>
    /// The rate must match the one SoundBank computed the samples at, or pitch and length shift:
    /// Click's 0.03 s is 661 samples at 22050.
    /// </summary>
    static AudioClip Clip(string name, float[] samples) => AudioClip.FromSamples(name, samples, 1, SoundBank.SampleRate);
}
