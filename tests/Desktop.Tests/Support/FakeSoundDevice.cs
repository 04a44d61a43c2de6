using Ringfall.Desktop.Audio;
using Ringfall.Engine;

namespace Ringfall.Desktop.Tests;

/// <summary>A sound card that remembers what it was told; tests end sounds by hand.</summary>
public sealed class FakeSoundDevice(bool ready = true) : ISoundDevice
{
    public sealed class Handle
    {
        public AudioClip? Clip;
        public bool IsAlias, Playing, Paused;
        public float Volume = 1f, Pitch = 1f;
        public int Plays;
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
        Handles.Add(new Handle { Clip = Handles[sound].Clip, IsAlias = true });
        return Handles.Count - 1;
    }

    public void Play(int h) { Handles[h].Playing = true; Handles[h].Paused = false; Handles[h].Plays++; }
    public void Stop(int h) { Handles[h].Playing = false; Handles[h].Paused = false; }
    public void Pause(int h) { if (Handles[h].Playing) { Handles[h].Playing = false; Handles[h].Paused = true; } }
    public void Resume(int h) { if (Handles[h].Paused) { Handles[h].Playing = true; Handles[h].Paused = false; } }
    public bool IsPlaying(int h) => Handles[h].Playing;
    public void SetVolume(int h, float volume) => Handles[h].Volume = volume;
    public void SetPitch(int h, float pitch) => Handles[h].Pitch = pitch;
    public void SetMasterVolume(float volume) => MasterVolume = volume;
    public void Dispose() => Disposed = true;

    public IEnumerable<Handle> Sounding => Handles.Where(h => h.Playing);

    /// <summary>Every playing sound reaches its end.</summary>
    public void FinishAll()
    {
        foreach (var h in Handles) h.Playing = false;
    }
}
