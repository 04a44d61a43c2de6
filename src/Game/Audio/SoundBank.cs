namespace Ringfall.Game;

/// <summary>
/// The game's sound effects, synthesised once at start: short tones with soft attacks and decays,
/// so the game ships no audio files.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 22050;

    /// <summary>A rising chirp: rings lifted off a pole.</summary>
    public static float[] Lift() => Sweep(520f, 880f, 0.12f, 0.35f);

    /// <summary>A falling chirp: lifted rings put back.</summary>
    public static float[] Return() => Sweep(760f, 420f, 0.12f, 0.3f);

    /// <summary>A soft wooden knock: rings landing on a pole.</summary>
    public static float[] RingFalling()
    {
        var knock = Tone(180f, 0.09f, 0.5f, decay: 35f);
        return Mix(knock, Tone(360f, 0.06f, 0.15f, decay: 50f));
    }

    /// <summary>A bright two-note chime: a pole completed.</summary>
    public static float[] PoleCompleted() => Sequence(0.08f, Tone(784f, 0.25f, 0.3f, 9f), Tone(1175f, 0.35f, 0.3f, 7f));

    /// <summary>A rising arpeggio: the level is won.</summary>
    public static float[] Win() => Sequence(0.11f,
        Tone(523f, 0.3f, 0.3f, 6f), Tone(659f, 0.3f, 0.3f, 6f), Tone(784f, 0.3f, 0.3f, 6f), Tone(1047f, 0.6f, 0.35f, 4f));

    /// <summary>A click: a button pressed.</summary>
    public static float[] Click() => Tone(1200f, 0.03f, 0.25f, decay: 90f);

    static float[] Tone(float frequency, float seconds, float volume, float decay)
    {
        int n = (int)(seconds * SampleRate);
        var samples = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float attack = Math.Min(1f, t / 0.004f);
            float envelope = attack * MathF.Exp(-decay * t);
            samples[i] = volume * envelope * (MathF.Sin(MathF.Tau * frequency * t) + 0.25f * MathF.Sin(MathF.Tau * 2f * frequency * t));
        }
        return samples;
    }

    static float[] Sweep(float from, float to, float seconds, float volume)
    {
        int n = (int)(seconds * SampleRate);
        var samples = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            float f = from + (to - from) * t;
            phase += MathF.Tau * f / SampleRate;
            float envelope = MathF.Sin(MathF.PI * t);
            samples[i] = volume * envelope * (float)Math.Sin(phase);
        }
        return samples;
    }

    static float[] Mix(float[] a, float[] b)
    {
        var mixed = new float[Math.Max(a.Length, b.Length)];
        for (int i = 0; i < mixed.Length; i++) mixed[i] = (i < a.Length ? a[i] : 0f) + (i < b.Length ? b[i] : 0f);
        return mixed;
    }

    /// <summary>Notes started one after another, <paramref name="gap"/> seconds apart, ringing over each other.</summary>
    static float[] Sequence(float gap, params float[][] notes)
    {
        int step = (int)(gap * SampleRate);
        int length = 0;
        for (int i = 0; i < notes.Length; i++) length = Math.Max(length, i * step + notes[i].Length);
        var mixed = new float[length];
        for (int i = 0; i < notes.Length; i++)
            for (int s = 0; s < notes[i].Length; s++) mixed[i * step + s] += notes[i][s];
        return mixed;
    }
}
