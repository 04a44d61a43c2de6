using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>The reward sounds, synthesised once like the game's other sounds: a coin chime, the wheel's ratchet and a refusal knock.</summary>
public sealed class RewardSounds
{
    const int Rate = SoundBank.SampleRate;

    static RewardSounds? instance;
    public static RewardSounds Instance => instance ??= new RewardSounds();

    /// <summary>Coins paid: two bright bell notes.</summary>
    public AudioClip Purchase { get; } = AudioClip.FromSamples("purchase", Notes(0.07f, (1319f, 0.25f), (1760f, 0.45f)), 1, Rate);

    /// <summary>A spin starts: a ratchet of ticks slowing over the spin's first seconds.</summary>
    public AudioClip WheelTurn { get; } = AudioClip.FromSamples("wheel turn", Ratchet(), 1, Rate);

    /// <summary>A refusal (a spin the player cannot pay for, a drop with no room): a low knock.</summary>
    public AudioClip Refused { get; } = AudioClip.FromSamples("refused", Notes(0f, (220f, 0.12f)), 1, Rate);

    static float[] Notes(float gap, params (float Frequency, float Seconds)[] notes)
    {
        int step = (int)(gap * Rate);
        int length = 0;
        for (int i = 0; i < notes.Length; i++) length = Math.Max(length, i * step + (int)(notes[i].Seconds * Rate));
        var samples = new float[length];
        for (int i = 0; i < notes.Length; i++)
        {
            int n = (int)(notes[i].Seconds * Rate);
            for (int s = 0; s < n; s++)
            {
                float t = (float)s / Rate;
                float envelope = Math.Min(1f, t / 0.003f) * MathF.Exp(-9f * t);
                samples[i * step + s] += 0.28f * envelope * MathF.Sin(MathF.Tau * notes[i].Frequency * t);
            }
        }
        return samples;
    }

    static float[] Ratchet()
    {
        var samples = new float[(int)(2.5f * Rate)];
        float t = 0f, gap = 0.045f;
        while (t < 2.4f)
        {
            int start = (int)(t * Rate);
            for (int s = 0; s < 300 && start + s < samples.Length; s++)
            {
                float u = (float)s / Rate;
                samples[start + s] += 0.25f * MathF.Exp(-400f * u) * MathF.Sin(MathF.Tau * 2400f * u);
            }
            t += gap;
            gap *= 1.07f;
        }
        return samples;
    }
}
