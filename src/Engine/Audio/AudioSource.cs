namespace Ringfall.Engine;

/// <summary>
/// Plays clips on its object: one main sound (Play) plus any number of overlapping one-shots.
/// Playback advances in unscaled time, so freezing the game's time scale leaves sounds running.
/// The host learns what to play from <see cref="AudioSystem.DrainEvents"/>.
/// </summary>
public sealed class AudioSource : Component
{
    // Frame steps add up with rounding; a sound this close to its end has ended.
    const double EndTolerance = 1e-5;

    static int lastId;

    float volume = 1f, pitch = 1f;
    bool mute, loop;
    // Playback state.
    bool hasMain, paused;
    double mainTime;
    List<double>? oneShotsLeft;

    public AudioSource() => Id = Interlocked.Increment(ref lastId);

    /// <summary>Tells the host which source an event belongs to.</summary>
    public int Id { get; }

    public AudioClip? Clip;
    /// <summary>The main sound starts over at its end.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            Changed();
        }
    }

    /// <summary>Play the clip as soon as the source is shown and enabled.</summary>
    public bool PlayOnAwake = true;

    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            Changed();
        }
    }

    /// <summary>Playback speed: 2 plays twice as fast, an octave up.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = float.IsFinite(value) ? Math.Abs(value) : 1f;
            Changed();
        }
    }

    /// <summary>Silences the source while it keeps playing.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            Changed();
        }
    }

    /// <summary>Seconds into the main sound.</summary>
    public float PlaybackTime => hasMain ? (float)mainTime : 0f;

    /// <summary>Something of this source is sounding and it is not paused (a global pause does not count).</summary>
    public bool IsPlaying => HasSound && !paused;

    public bool IsPaused => paused;

    internal bool HasSound => hasMain || oneShotsLeft is { Count: > 0 };
    internal bool Tracked { get; set; }

    float EffectiveVolume => mute ? 0f : volume;

    public void Play()
    {
        var system = Refuse("play", Clip);
        if (system == null) return;
        hasMain = true;
        mainTime = 0;
        paused = false;
        system.Track(this);
        system.Emit(new AudioEvent(AudioEventKind.Play, Id, Clip, EffectiveVolume, pitch, loop));
        if (system.Paused) system.Emit(new AudioEvent(AudioEventKind.Pause, Id, null, 0f, pitch, false));
    }

    /// <summary>Starts a clip over whatever plays; <paramref name="volumeScale"/> scales the source's volume for it.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        var system = Refuse("play a one-shot", clip);
        if (system == null) return;
        // A one-shot asked for while paused is dropped: held, they would all burst out together on resume.
        if (paused || system.Paused) return;
        (oneShotsLeft ??= new List<double>()).Add(clip!.Length);
        system.Track(this);
        float v = float.IsFinite(volumeScale) ? Math.Clamp(EffectiveVolume * volumeScale, 0f, 1f) : EffectiveVolume;
        system.Emit(new AudioEvent(AudioEventKind.PlayOneShot, Id, clip, v, pitch, false));
    }

    public void PlayOneShot(AudioClip? clip) => PlayOneShot(clip, 1f);

    /// <summary>Stops the main sound and every one-shot.</summary>
    public void Stop()
    {
        if (!HasSound) return;
        Silence();
        EngineLoop.Current?.Audio.Emit(new AudioEvent(AudioEventKind.Stop, Id, null, 0f, pitch, false));
    }

    public void Pause()
    {
        if (!HasSound || paused) return;
        paused = true;
        var system = EngineLoop.Current?.Audio;
        if (system != null && !system.Paused) system.Emit(new AudioEvent(AudioEventKind.Pause, Id, null, 0f, pitch, false));
    }

    protected internal override void Awake()
    {
        // A copy of a sounding template carries its state but is not among the sounding sources.
        if (EngineLoop.Current?.Audio.IsTracking(this) == true) return;
        Silence();
        Tracked = false;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    /// <summary>Advances playback; false once nothing of the source sounds any more.</summary>
    internal bool Advance(float seconds)
    {
        if (paused) return HasSound;
        double step = seconds * pitch;
        if (hasMain)
        {
            double length = Clip?.Length ?? 0f;
            mainTime += step;
            if (loop && length > 0) mainTime %= length;
            else if (mainTime >= length - EndTolerance) { hasMain = false; mainTime = 0; }
        }
        if (oneShotsLeft != null)
        {
            for (int i = oneShotsLeft.Count - 1; i >= 0; i--)
            {
                double left = oneShotsLeft[i] - step;
                if (left > EndTolerance) oneShotsLeft[i] = left;
                else
                {
                    oneShotsLeft[i] = oneShotsLeft[^1];
                    oneShotsLeft.RemoveAt(oneShotsLeft.Count - 1);
                }
            }
        }
        return HasSound;
    }

    internal void Silence()
    {
        hasMain = paused = false;
        mainTime = 0;
        oneShotsLeft?.Clear();
    }

    AudioSystem? Refuse(string what, AudioClip? clip)
    {
        var system = EngineLoop.Current?.Audio;
        if (system == null) return null;
        if (clip == null)
        {
            Log.Warning($"Audio source on '{Name}' cannot {what}: it has no clip.");
            return null;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Audio source on '{Name}' cannot {what}: it is hidden or disabled.");
            return null;
        }
        return system;
    }

    void Changed()
    {
        if (HasSound) EngineLoop.Current?.Audio.Emit(new AudioEvent(AudioEventKind.Change, Id, null, EffectiveVolume, pitch, loop));
    }
}
