using Raylib_cs;
using Ringfall.Engine;

namespace Ringfall.Desktop.Audio;

/// <summary>raylib's audio device. With no sound card it stays not ready and the game runs silent.</summary>
public sealed unsafe class RaylibSoundDevice : ISoundDevice
{
    readonly List<Sound> sounds = new();
    readonly List<bool> isAlias = new();

    public RaylibSoundDevice()
    {
        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady) Log.Warning("No sound device could be opened; the game runs silent.");
    }

    public bool IsReady { get; }

    public int Load(AudioClip clip)
    {
        Sound sound;
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                // raylib counts frames here (one sample per channel), whatever the field is called.
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            // The samples are converted and copied into the sound, so the pin may end here.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (sound.FrameCount == 0)
        {
            Log.Error($"Sound '{clip.Name}' could not be loaded; it stays silent.");
            return -1;
        }
        return Add(sound, alias: false);
    }

    public int Alias(int sound) => Add(Raylib.LoadSoundAlias(sounds[sound]), alias: true);

    int Add(Sound sound, bool alias)
    {
        sounds.Add(sound);
        isAlias.Add(alias);
        return sounds.Count - 1;
    }

    public void Play(int handle) => Raylib.PlaySound(sounds[handle]);
    public void Stop(int handle) => Raylib.StopSound(sounds[handle]);
    public void Pause(int handle) => Raylib.PauseSound(sounds[handle]);
    public void Resume(int handle) => Raylib.ResumeSound(sounds[handle]);
    public bool IsPlaying(int handle) => Raylib.IsSoundPlaying(sounds[handle]);
    public void SetVolume(int handle, float volume) => Raylib.SetSoundVolume(sounds[handle], volume);
    public void SetPitch(int handle, float pitch) => Raylib.SetSoundPitch(sounds[handle], pitch);
    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    public void Dispose()
    {
        if (!IsReady) return;
        // Aliases share their sound's samples, so they go first.
        for (int i = 0; i < sounds.Count; i++)
            if (isAlias[i]) Raylib.UnloadSoundAlias(sounds[i]);
        for (int i = 0; i < sounds.Count; i++)
            if (!isAlias[i]) Raylib.UnloadSound(sounds[i]);
        sounds.Clear();
        isAlias.Clear();
        Raylib.CloseAudioDevice();
    }
}
