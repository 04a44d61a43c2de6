/*
 * Stands in for a sound card by keeping one record for each loaded sound or alias in a list. The
 * integer that Load or Alias returns is the record's index in that list, and the playback calls
 * use it to find the record to change or read. No time passes here: a handle marked as playing
 * stays so until it is stopped, paused or ended through FinishAll.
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
        // An alias shares the clip but gets its own volume, pitch and playing state. An unknown
        // index throws before anything is added.
        Handles.Add(new Handle { Clip = Handles[sound].Clip, IsAlias = true });
        return Handles.Count - 1;
    }

    /// <summary>
    /// Playing a handle that already sounds still raises Plays, so a test can count starts as well
    /// as see the state.
    /// </summary>
    public void Play(int handle) { Handles[handle].Playing = true; Handles[handle].Paused = false; Handles[handle].Plays++; }
    public void Stop(int handle) { Handles[handle].Playing = false; Handles[handle].Paused = false; }
    /// <summary>
    /// Only a playing handle becomes paused, and Resume lifts only a paused one; pausing a stopped
    /// sound and resuming it therefore leaves it silent.
    /// </summary>
    public void Pause(int handle) { if (Handles[handle].Playing) { Handles[handle].Playing = false; Handles[handle].Paused = true; } }
    public void Resume(int handle) { if (Handles[handle].Paused) { Handles[handle].Playing = true; Handles[handle].Paused = false; } }
    public bool IsPlaying(int handle) => Handles[handle].Playing;
    public void SetVolume(int handle, float volume) => Handles[handle].Volume = volume;
    public void SetPitch(int handle, float pitch) => Handles[handle].Pitch = pitch;
    public void SetMasterVolume(float volume) => MasterVolume = volume;
    public void Dispose() => Disposed = true;

    public IEnumerable<Handle> Sounding => Handles.Where(h => h.Playing);

    /// <summary>Every playing sound reaches its end.</summary>
    public void FinishAll()
    {
        // Paused handles keep their Paused flag, so a later Resume still starts them.
        foreach (var h in Handles) h.Playing = false;
    }
}
