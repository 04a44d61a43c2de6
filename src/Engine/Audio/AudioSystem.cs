namespace Ringfall.Engine;

/// <summary>
/// Keeps the playback state of the audio sources and the instructions for the host's sound player.
/// Only sources that are sounding are visited each frame, so a silent scene costs nothing.
/// </summary>
public sealed class AudioSystem
{
    // A host that never drains (a test, a headless run) must not make the queue grow without end.
    const int MaxQueued = 1024;

    readonly List<AudioSource> sounding = new();
    readonly List<AudioEvent> events = new();
    bool paused;
    float volume = 1f;
    bool overflowLogged;

    internal AudioSystem(EngineLoop loop) { }

    /// <summary>All audio held (see <see cref="AudioListener.Pause"/>).</summary>
    public bool Paused
    {
        get => paused;
        set
        {
            if (paused == value) return;
            paused = value;
            // Sources paused by themselves are already held, and stay held when the global pause lifts.
            for (int i = 0; i < sounding.Count; i++)
            {
                var s = sounding[i];
                if (s.IsDestroyed || s.IsPaused || !s.HasSound) continue;
                Emit(new AudioEvent(value ? AudioEventKind.Pause : AudioEventKind.Resume, s.Id, null, 0f, s.Pitch, false));
            }
        }
    }

    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Sources with something sounding (paused ones included).</summary>
    public int SoundingCount => sounding.Count;

    /// <summary>Moves the queued instructions, oldest first, into the caller's list.</summary>
    public void DrainEvents(List<AudioEvent> into)
    {
        if (events.Count == 0) return;
        into.AddRange(events);
        events.Clear();
    }

    internal void Emit(AudioEvent e)
    {
        if (events.Count >= MaxQueued)
        {
            if (!overflowLogged) Log.Warning("Audio instructions are not being drained; the oldest are dropped.");
            overflowLogged = true;
            events.RemoveRange(0, MaxQueued / 2);
        }
        events.Add(e);
    }

    internal void Track(AudioSource source)
    {
        if (source.Tracked) return;
        source.Tracked = true;
        sounding.Add(source);
    }

    internal bool IsTracking(AudioSource source) => source.Tracked && sounding.Contains(source);

    internal void Update(float unscaledDelta)
    {
        if (paused || sounding.Count == 0) return;
        for (int i = sounding.Count - 1; i >= 0; i--)
        {
            var s = sounding[i];
            if (!s.IsDestroyed && s.Advance(unscaledDelta)) continue;
            s.Tracked = false;
            sounding[i] = sounding[^1];
            sounding.RemoveAt(sounding.Count - 1);
        }
    }
}
