namespace Ringfall.Desktop.Tests;

/// <summary>
/// A recording of the sound card laid against the game's sound log. The two share one clock once
/// aligned: the music is the first sound the game starts and the sink was silent before it, so its
/// first sample marks the log's first line; the device's lag, the same for every sound, is then
/// found within <see cref="MaxLagMs"/> as the shift that lines every effect up with its sound.
/// </summary>
public sealed class HeardRecording
{
    public const double WindowMs = 100;
    const double MaxLagMs = 100;
    /// <summary>Anything this far under full scale is the silence of a sink nothing plays into.</summary>
    public const float Silent = 1e-4f;

    readonly float[] samples;
    readonly List<SoundEvent> events;

    public HeardRecording(float[] samples, List<SoundEvent> events)
    {
        this.samples = samples;
        this.events = events;
        First = Array.FindIndex(samples, s => Math.Abs(s) > Silent);
        Assert.True(First >= 0, "the recording is silent from start to end: no sound of the game reached the sound card");
        Assert.True(events.Count > 0 && events[0] is { What: "start", Clip: "music" }, $"the game's first sound is not the music: {string.Join(", ", events.Take(3))}");
        var effects = events.Where(e => e.What == "start" && e.Clip != "music").ToList();
        if (effects.Count > 0)
        {
            double best = double.MinValue;
            for (double lag = -MaxLagMs; lag <= MaxLagMs; lag += 1)
            {
                double sum = effects.Sum(e => Rms(e.Millis + lag, WindowMs));
                if (sum > best) (best, LagMs) = (sum, lag);
            }
        }
    }

    /// <summary>The sample where the first sound began.</summary>
    public int First { get; }

    /// <summary>How much later than its log line each sound is heard, beyond the music's own lag.</summary>
    public double LagMs { get; }

    public double Seconds => samples.Length / (double)SoundCard.Rate;

    int Index(double millis) => First + (int)Math.Round((millis - events[0].Millis) * SoundCard.Rate / 1000.0);

    /// <summary>The RMS of the <paramref name="lengthMs"/> after this moment of the log (not shifted by the lag).</summary>
    public double Rms(double millis, double lengthMs)
    {
        int from = Math.Max(0, Index(millis)), to = Math.Min(samples.Length, Index(millis + lengthMs));
        double sum = 0;
        for (int i = from; i < to; i++) sum += samples[i] * samples[i];
        return to > from ? Math.Sqrt(sum / (to - from)) : 0;
    }

    /// <summary>The RMS of the 100 ms after a sound's log line, where it is heard.</summary>
    public double After(SoundEvent e) => Rms(e.Millis + LagMs, WindowMs);

    /// <summary>
    /// The music heard alone: the RMS of every sample from the music's start to its stop as the
    /// game closes that no other sound (from its start to its end, with room) overlaps; how many
    /// seconds that is; and the RMS of its quietest 10 ms, which a gap in the music would bring to nothing.
    /// </summary>
    public (double Rms, double Seconds, double QuietestTenMs) MusicAlone(IReadOnlyDictionary<string, double> clipSeconds)
    {
        var stop = events.LastOrDefault(e => e is { What: "stop", Clip: "music" });
        Assert.True(stop != null, "the music did not play to the game's close");
        var alone = new bool[samples.Length];
        for (int i = First; i < Math.Min(samples.Length, Index(stop.Millis + LagMs - 100)); i++) alone[i] = true;
        foreach (var e in events.Where(e => e.What == "start" && e.Clip != "music"))
        {
            int from = Math.Max(0, Index(e.Millis + LagMs - 50)), to = Math.Min(samples.Length, Index(e.Millis + LagMs + clipSeconds[e.Clip] * 1000 + 150));
            for (int i = from; i < to; i++) alone[i] = false;
        }
        double sum = 0;
        int count = 0;
        double quietest = double.MaxValue;
        int block = SoundCard.Rate / 100;
        for (int i = 0; i + block <= samples.Length; i += block)
        {
            double blockSum = 0;
            bool whole = true;
            for (int j = i; j < i + block; j++)
            {
                if (!alone[j]) { whole = false; continue; }
                blockSum += samples[j] * samples[j];
                count++;
            }
            sum += blockSum;
            if (whole) quietest = Math.Min(quietest, Math.Sqrt(blockSum / block));
        }
        return (count > 0 ? Math.Sqrt(sum / count) : 0, count / (double)SoundCard.Rate, quietest);
    }

    /// <summary>The loudest sample from this moment of the log (shifted by the lag) to the end.</summary>
    public float PeakFrom(double millis)
    {
        float peak = 0;
        for (int i = Math.Max(0, Index(millis + LagMs)); i < samples.Length; i++) peak = Math.Max(peak, Math.Abs(samples[i]));
        return peak;
    }
}
