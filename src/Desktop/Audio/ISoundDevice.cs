using Ringfall.Engine;

namespace Ringfall.Desktop.Audio;

/// <summary>The sound card as the player uses it: sounds and their aliases by handle.</summary>
public interface ISoundDevice : IDisposable
{
    bool IsReady { get; }
    /// <summary>A sound holding the clip's samples, or -1 when it cannot be made.</summary>
    int Load(AudioClip clip);
    /// <summary>Another voice of a loaded sound, sharing its samples.</summary>
    int Alias(int sound);
    /// <summary>A voice of its own that plays the clip over and over without a seam (each Play starts it looping), or -1 when it cannot be made.</summary>
    int LoadLoop(AudioClip clip);
    /// <summary>Whether a voice made by <see cref="LoadLoop"/> starts over at the clip's end or ends there.</summary>
    void SetLooping(int handle, bool looping);
    /// <summary>Keeps a voice made by <see cref="LoadLoop"/> supplied; called every frame.</summary>
    void Service(int handle);
    void Play(int handle);
    void Stop(int handle);
    void Pause(int handle);
    void Resume(int handle);
    bool IsPlaying(int handle);
    void SetVolume(int handle, float volume);
    void SetPitch(int handle, float pitch);
    void SetMasterVolume(float volume);
}
