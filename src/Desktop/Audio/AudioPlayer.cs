using Ringfall.Engine;

namespace Ringfall.Desktop.Audio;

/// <summary>
/// Plays what the engine's audio sources ask for. Each clip becomes one device sound, made on first
/// use; every voice plays an alias of it so one clip can sound many times at once. Without a sound
/// device the instructions are drained and dropped, and the game runs silent.
/// </summary>
public sealed class AudioPlayer : IDisposable
{
    // More voices than this is noise on a phone-sized game; the oldest one-shot makes room.
    public const int MaxVoices = 32;

    readonly ISoundDevice device;
    readonly List<AudioEvent> events = new();
    readonly Dictionary<AudioClip, int> clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioClip, Stack<int>> freeAliases = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioClip, Stack<int>> freeLoops = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, float> sourceVolumes = new();
    readonly List<Voice> voices = new();
    readonly Stack<Voice> spareVoices = new();
    float appliedMasterVolume = -1f;
    EngineLoop? loop;

    public AudioPlayer(ISoundDevice device, SoundLog? log = null)
    {
        this.device = device;
        this.log = log;
    }

    readonly SoundLog? log;

    public bool IsReady => device.IsReady;

    /// <summary>Voices sounding or held.</summary>
    public IReadOnlyList<Voice> Voices => voices;

    /// <summary>Applies this frame's instructions and retires finished voices.</summary>
    public void Pump(EngineLoop loop)
    {
        this.loop = loop;
        var system = loop.Audio;
        events.Clear();
        system.DrainEvents(events);
        if (!device.IsReady) return;
        if (system.Volume != appliedMasterVolume)
        {
            appliedMasterVolume = system.Volume;
            device.SetMasterVolume(appliedMasterVolume);
        }
        for (int i = 0; i < events.Count; i++) Apply(events[i], HeldAtOnce(i));
        Retire(system.Paused);
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].Streamed) device.Service(voices[i].Sound);
    }

    /// <summary>A sound started while all audio is held is followed by its Pause: it waits without a sound.</summary>
    bool HeldAtOnce(int i) =>
        events[i].Kind == AudioEventKind.Play && i + 1 < events.Count
        && events[i + 1] is { Kind: AudioEventKind.Pause } next && next.SourceId == events[i].SourceId;

    void Apply(in AudioEvent e, bool held)
    {
        switch (e.Kind)
        {
            case AudioEventKind.Play:
                sourceVolumes[e.SourceId] = e.Volume;
                StopVoices(e.SourceId, mainOnly: true);
                Start(e, main: true, scale: 1f, held);
                break;
            case AudioEventKind.PlayOneShot:
                float sourceVolume = SourceVolume(e.SourceId);
                Start(e, main: false, scale: sourceVolume > 0f ? e.Volume / sourceVolume : 1f, held: false);
                break;
            case AudioEventKind.Stop:
                StopVoices(e.SourceId, mainOnly: false);
                sourceVolumes.Remove(e.SourceId);
                break;
            case AudioEventKind.Pause:
            case AudioEventKind.Resume:
                bool pause = e.Kind == AudioEventKind.Pause;
                foreach (var v in voices)
                {
                    if (v.SourceId != e.SourceId || v.Paused == pause) continue;
                    v.Paused = pause;
                    if (pause) device.Pause(v.Sound);
                    else if (v.Waiting) Begin(v);
                    else device.Resume(v.Sound);
                    log?.Write(pause ? "pause" : "resume", v.Clip!);
                }
                break;
            case AudioEventKind.Change:
                sourceVolumes[e.SourceId] = e.Volume;
                foreach (var v in voices)
                {
                    if (v.SourceId != e.SourceId) continue;
                    device.SetVolume(v.Sound, Math.Clamp(e.Volume * v.Scale, 0f, 1f));
                    device.SetPitch(v.Sound, e.Pitch > 0f ? e.Pitch : 1f);
                    if (!v.Main) continue;
                    v.Loop = e.Loop;
                    if (v.Streamed) device.SetLooping(v.Sound, e.Loop);
                }
                break;
        }
    }

    /// <summary>
    /// The source's own volume, to tell a one-shot's share of it from the volume it came with. A
    /// source that never played a main sound has not said, so it is looked up once in the scenes.
    /// </summary>
    float SourceVolume(int sourceId)
    {
        // A found or defaulted volume is cached, so the scene walk is not repeated until Stop
        // forgets the source. An id found in no scene counts as full volume.
        if (sourceVolumes.TryGetValue(sourceId, out float known)) return known;
        var found = loop == null ? null : FindSource(loop, sourceId);
        float volume = found == null ? 1f : found.Mute ? 0f : found.Volume;
        sourceVolumes[sourceId] = volume;
        return volume;
    }

    static AudioSource? FindSource(EngineLoop loop, int id)
    {
        var found = loop.ActiveScene == null ? null : FindSource(loop.ActiveScene, id);
        return found ?? FindSource(loop.PersistentScene, id);
    }

    static AudioSource? FindSource(Scene scene, int id)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            if (FindSource(roots[i].Transform, id) is { } s) return s;
        return null;
    }

    /// <summary>
    /// Depth first: the object's own components, then each child's subtree.
    /// </summary>
    static AudioSource? FindSource(Transform t, int id)
    {
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is AudioSource s && s.Id == id) return s;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            if (FindSource(children[i], id) is { } s) return s;
        return null;
    }

    void Start(in AudioEvent e, bool main, float scale, bool held)
    {
        if (e.Clip == null || e.Clip.FrameCount == 0) return;
        // A looping main sound plays on a voice that loops by itself, so no gap opens at its end.
        bool streamed = main && e.Loop;
        if (!(streamed ? TryLoop(e.Clip, out int sound) : TryAlias(e.Clip, out sound))) return;
        if (voices.Count >= MaxVoices) MakeRoom();
        var v = spareVoices.Count > 0 ? spareVoices.Pop() : new Voice();
        v.SourceId = e.SourceId;
        v.Clip = e.Clip;
        v.Sound = sound;
        v.Main = main;
        v.Loop = main && e.Loop;
        v.Streamed = streamed;
        v.Paused = held;
        v.Waiting = held;
        v.Scale = scale;
        voices.Add(v);
        device.SetVolume(sound, Math.Clamp(e.Volume, 0f, 1f));
        device.SetPitch(sound, e.Pitch > 0f ? e.Pitch : 1f);
        if (held) log?.Write("hold", e.Clip);
        else Begin(v);
    }

    void Begin(Voice v)
    {
        v.Waiting = false;
        device.Play(v.Sound);
        log?.Write("start", v.Clip!);
    }

    void Retire(bool globallyPaused)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Paused || device.IsPlaying(v.Sound)) continue;
            // Aliases do not loop by themselves; a main sound made looping after it began starts over when it ends.
            if (v.Loop && !v.Streamed && !globallyPaused)
            {
                device.Play(v.Sound);
                continue;
            }
            Release(i);
        }
    }

    void StopVoices(int sourceId, bool mainOnly)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.SourceId != sourceId || (mainOnly && !v.Main)) continue;
            device.Stop(v.Sound);
            Release(i);
        }
    }

    void MakeRoom()
    {
        // Voices are appended and removed in order, so the first one-shot met is the oldest. With
        // only main voices, index 0, the oldest of them, goes.
        int victim = 0;
        for (int i = 0; i < voices.Count; i++)
            if (!voices[i].Main) { victim = i; break; }
        device.Stop(voices[victim].Sound);
        Release(victim);
    }

    void Release(int index)
    {
        var v = voices[index];
        voices.RemoveAt(index);
        (v.Streamed ? freeLoops : freeAliases)[v.Clip!].Push(v.Sound);
        v.Clip = null;
        spareVoices.Push(v);
    }

    bool TryAlias(AudioClip clip, out int alias)
    {
        if (!clips.TryGetValue(clip, out int sound))
        {
            sound = device.Load(clip);
            clips.Add(clip, sound);
            freeAliases.Add(clip, new Stack<int>());
        }
        alias = -1;
        if (sound < 0) return false;
        var free = freeAliases[clip];
        // The loaded sound itself is never played; it only serves as the source of aliases.
        alias = free.Count > 0 ? free.Pop() : device.Alias(sound);
        return true;
    }

    bool TryLoop(AudioClip clip, out int loop)
    {
        if (!freeLoops.TryGetValue(clip, out var free)) freeLoops.Add(clip, free = new Stack<int>());
        loop = free.Count > 0 ? free.Pop() : device.LoadLoop(clip);
        return loop >= 0;
    }

    public void Dispose()
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            device.Stop(voices[i].Sound);
            log?.Write("stop", voices[i].Clip!);
            Release(i);
        }
        device.Dispose();
        log?.Dispose();
    }
}
