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

    /// <summary>The loudest sample of the music: it sits well under the effects, whose peaks reach 0.3 to 0.5.</summary>
    public const float MusicPeak = 0.06f;

    // Four bars of slow broken chords (C major 7, A minor 7, F major 7, G 6), each note a soft
    // bell that rings on under the next, over a low note per bar.
    const float MusicBeat = 0.3f;
    const int MusicBeatsPerBar = 8;
    static readonly float[][] MusicChords =
    [
        [261.63f, 329.63f, 392.00f, 493.88f],
        [220.00f, 261.63f, 329.63f, 392.00f],
        [174.61f, 220.00f, 261.63f, 329.63f],
        [196.00f, 246.94f, 293.66f, 329.63f],
    ];
    static readonly int[] MusicPattern = [0, 1, 2, 3, 2, 1, 3, 2];

    /// <summary>
    /// A quiet loop of broken chords to play under the game. Notes that ring past the end are
    /// written on over its start, so played end to start it runs on without a seam.
    /// </summary>
    public static float[] Music()
    {
        int beat = (int)(MusicBeat * SampleRate);
        var loop = new float[MusicChords.Length * MusicBeatsPerBar * beat];
        for (int bar = 0; bar < MusicChords.Length; bar++)
        {
            var chord = MusicChords[bar];
            int barStart = bar * MusicBeatsPerBar * beat;
            AddWrapped(loop, barStart, Tone(chord[0] / 2f, 2.6f, 0.5f, decay: 1.4f));
            for (int i = 0; i < MusicBeatsPerBar; i++)
                AddWrapped(loop, barStart + i * beat, Tone(chord[MusicPattern[i]], 1.2f, i == 0 ? 0.4f : 0.3f, decay: 3.5f));
        }
        float peak = 0f;
        foreach (float x in loop) peak = Math.Max(peak, Math.Abs(x));
        if (peak > 0f)
            for (int i = 0; i < loop.Length; i++) loop[i] *= MusicPeak / peak;
        return loop;
    }

    static void AddWrapped(float[] loop, int at, float[] note)
    {
        for (int i = 0; i < note.Length; i++) loop[(at + i) % loop.Length] += note[i];
    }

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
