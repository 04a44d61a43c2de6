/*
 * Holds sound data for playback and makes it in three ways: wrapping given samples, synthesising a
 * tone or joining existing clips. All three end in the private constructor, which checks nothing,
 * so each one first makes sure that there is at least one channel, a positive sample rate and a
 * whole number of frames. FrameCount and Length divide by those numbers, and AudioSource uses
 * Length to tell when a sound has ended.
 */
namespace Ringfall.Engine;

/// <summary>A sound as 32-bit float samples from -1 to 1, interleaved by channel. Shared by reference.</summary>
public sealed class AudioClip
{
    const float Attack = 0.005f;
    const float MaxRelease = 0.05f;

    AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int Channels { get; }
    /// <summary>Sample frames per second.</summary>
    public int SampleRate { get; }
    /// <summary>Sample frames (one sample per channel each).</summary>
    public int FrameCount => Samples.Length / Channels;
    /// <summary>Duration in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>
    /// The array is kept, not copied, so a later write to it changes the clip for every holder.
    /// Sample values are not checked against the -1 to 1 range.
    /// </summary>
    public static AudioClip FromSamples(string name, float[] samples, int channels = 1, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), "A clip needs at least one channel.");
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate), "A clip needs a positive sample rate.");
        if (samples.Length % channels != 0) throw new ArgumentException($"{samples.Length} samples do not divide into {channels} channels.", nameof(samples));
        return new AudioClip(name, samples, channels, sampleRate);
    }

    /// <summary>
    /// A mono tone with short fades at both ends (so it does not click), optionally gliding from
    /// <paramref name="frequency"/> to <paramref name="endFrequency"/>.
    /// </summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float volume = 0.5f,
        Waveform waveform = Waveform.Sine, float? endFrequency = null, int sampleRate = 22050)
    {
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate), "A clip needs a positive sample rate.");
        // A zero, negative or non-finite duration gives an empty clip, not an error; 0.1 s at
        // 22050 gives 2205 frames.
        int frames = float.IsFinite(seconds) && seconds > 0f ? (int)MathF.Round(seconds * sampleRate) : 0;
        var samples = new float[frames];
        float end = endFrequency ?? frequency;
        // The fade-out takes at most 30% of the tone: 0.1 s fades over 0.03 s, and from about 0.17
        // s up the cap of 0.05 s applies.
        float release = MathF.Min(MaxRelease, seconds * 0.3f);
        double phase = 0;
        uint noise = 0x9E3779B9u; // fixed seed: the same clip every run
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / sampleRate;
            // Dividing by frames - 1 puts the last frame on the end frequency; with a single frame
            // that would be 0/0.
            float f = frames > 1 ? float.Lerp(frequency, end, (float)i / (frames - 1)) : frequency;
            // Phase is summed step by step, not computed as f * t, so a glide changes pitch
            // without jumps in the wave.
            phase += f / sampleRate;
            phase -= Math.Floor(phase);
            float p = (float)phase;
            // Noise ignores the phase, so frequency has no effect on it.
            float wave = waveform switch
            {
                Waveform.Square => p < 0.5f ? 1f : -1f,
                Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                Waveform.Sawtooth => 2f * p - 1f,
                Waveform.Noise => NextNoise(ref noise),
                _ => MathF.Sin(2f * MathF.PI * p),
            };
            float envelope = MathF.Min(1f, t / Attack);
            float left = seconds - t;
            if (release > 0f && left < release) envelope *= MathF.Max(0f, left / release);
            samples[i] = Math.Clamp(wave * volume * envelope, -1f, 1f);
        }
        return new AudioClip(name, samples, 1, sampleRate);
    }

    /// <summary>Clips of one channel count and sample rate played one after another.</summary>
    public static AudioClip Sequence(string name, params AudioClip[] parts)
    {
        if (parts.Length == 0) throw new ArgumentException("A sequence needs at least one clip.", nameof(parts));
        int channels = parts[0].Channels, rate = parts[0].SampleRate, total = 0;
        foreach (var part in parts)
        {
            if (part.Channels != channels || part.SampleRate != rate)
                throw new ArgumentException($"Clip '{part.Name}' does not match the first clip's channels and sample rate.", nameof(parts));
            // Counts samples over all channels, as CopyTo and the write position below do.
            total += part.Samples.Length;
        }
        var samples = new float[total];
        int at = 0;
        foreach (var part in parts)
        {
            part.Samples.CopyTo(samples, at);
            at += part.Samples.Length;
        }
        return new AudioClip(name, samples, channels, rate);
    }

    /// <summary>
    /// Xorshift generator: a state of 0 would stay 0, so the seed must be nonzero. The result is
    /// scaled to -1 to 1.
    /// </summary>
    static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s)";
}
