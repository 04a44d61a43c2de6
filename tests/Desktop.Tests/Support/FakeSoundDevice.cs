/*
 * Stands in for a sound card by keeping one record per voice: the three load methods append a
 * record and return its index, which the other calls take as the handle. Nothing ends by itself,
 * so a voice stays playing until Stop, Pause or FinishAll clears its flag.
 */
using Ringfall.Desktop.Audio;
using Ringfall.Engine;

namespace Ringfall.Desktop.Tests;

/// <summary>A sound card that remembers what it was told; tests end sounds by hand.</summary>
public sealed class FakeSoundDevice(bool ready = true) : ISoundDevice
{
    public sealed class Handle
    {
        public AudioClip? Clip { get; set; }
        public bool IsAlias { get; set; }
        /// <summary>
        /// Fixed at load, while Looping can be switched later; FinishAll spares a voice only when
        /// both are true.
        /// </summary>
        public bool IsLoop { get; set; }
        public bool Looping { get; set; }
        public int Services { get; set; }
        public bool Playing { get; set; }
        public bool Paused { get; set; }
        public float Volume { get; set; } = 1f;
        public float Pitch { get; set; } = 1f;
        public int Plays { get; set; }
    }

    public List<Handle> Handles { get; } = new();
    public float MasterVolume { get; private set; } = 1f;
    public bool Disposed { get; private set; }
    public bool IsReady => ready;

    public int Load(AudioClip clip)
    {
        Handles.Add(new Handle { Clip = clip });
        return Handles.Count - 1;
    }

    public int Alias(int sound)
    {
        // The clip is shared but flags, volume and pitch are the alias's own, so both can sound at
        // once.
        Handles.Add(new Handle { Clip = Handles[sound].Clip, IsAlias = true });
        return Handles.Count - 1;
    }

    public int LoadLoop(AudioClip clip)
    {
        Handles.Add(new Handle { Clip = clip, IsLoop = true, Looping = true });
        return Handles.Count - 1;
    }

    public void SetLooping(int handle, bool looping) => Handles[handle].Looping = looping;
    public void Service(int handle) => Handles[handle].Services++;

    /// <summary>
    /// Counts every call, even on a voice already playing, and drops a pause so that a later Resume
    /// does nothing.
    /// </summary>
    public void Play(int handle)
    {
        var h = Handles[handle];
        h.Playing = true;
        h.Paused = false;
        h.Plays++;
        // A looping voice starts each play looping, as the real one does.
        if (h.IsLoop) h.Looping = true;
    }

    public void Stop(int handle) { Handles[handle].Playing = false; Handles[handle].Paused = false; }
    /// <summary>
    /// Only a playing voice can become paused, so Resume cannot start one that was stopped or never
    /// played.
    /// </summary>
    public void Pause(int handle) { if (Handles[handle].Playing) { Handles[handle].Playing = false; Handles[handle].Paused = true; } }
    public void Resume(int handle) { if (Handles[handle].Paused) { Handles[handle].Playing = true; Handles[handle].Paused = false; } }
    public bool IsPlaying(int handle) => Handles[handle].Playing;
    public void SetVolume(int handle, float volume) => Handles[handle].Volume = volume;
    public void SetPitch(int handle, float pitch) => Handles[handle].Pitch = pitch;
    public void SetMasterVolume(float volume) => MasterVolume = volume;
    public void Dispose() => Disposed = true;

    /// <summary>
    /// Evaluated anew at each enumeration, so a kept reference follows later plays and stops.
    /// </summary>
    public IEnumerable<Handle> Sounding => Handles.Where(h => h.Playing);

    /// <summary>Every playing sound reaches its end; a looping voice that still loops plays on.</summary>
    public void FinishAll()
    {
        // Paused voices keep their Paused flag and can still be resumed afterwards.
        foreach (var h in Handles)
            if (!(h.IsLoop && h.Looping)) h.Playing = false;
    }
}
