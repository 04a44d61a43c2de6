using Raylib_cs;
using Ringfall.Engine;

namespace Ringfall.Desktop.Audio;

/// <summary>raylib's audio device. With no sound card it stays not ready and the game runs silent.</summary>
public sealed unsafe class RaylibSoundDevice : ISoundDevice
{
    // A looping sound is a stream fed from its clip; two halves of this many frames (0.37 s at the
    // game's 22050 Hz) ride out a slow frame or a scene load without a gap.
    const int LoopBufferFrames = 8192;

    readonly List<Sound> sounds = new();
    readonly List<bool> isAlias = new();
    readonly List<LoopStream?> loops = new();
    float[] feed = [];

    public RaylibSoundDevice()
    {
        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady) Log.Warning("No sound device could be opened; the game runs silent.");
    }

    public bool IsReady { get; }

    sealed class LoopStream(AudioStream stream, AudioClip clip)
    {
        public AudioStream Stream { get; } = stream;
        public AudioClip Clip { get; } = clip;
        /// <summary>The next sample of the clip to feed.</summary>
        public int Cursor { get; set; }
        public bool Looping { get; set; } = true;
        /// <summary>Halves still to play once a pass that no longer loops has been fed to its end; -1 while it goes on.</summary>
        public int HalvesLeft { get; set; } = -1;
    }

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
        return Add(sound, alias: false, loop: null);
    }

    public int Alias(int sound) => Add(Raylib.LoadSoundAlias(sounds[sound]), alias: true, loop: null);

    public int LoadLoop(AudioClip clip)
    {
        Raylib.SetAudioStreamBufferSizeDefault(LoopBufferFrames);
        var stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, (uint)clip.Channels);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Log.Error($"Looping sound '{clip.Name}' could not be opened; it stays silent.");
            return -1;
        }
        if (feed.Length < LoopBufferFrames * clip.Channels) feed = new float[LoopBufferFrames * clip.Channels];
        return Add(default, alias: false, new LoopStream(stream, clip));
    }

    int Add(Sound sound, bool alias, LoopStream? loop)
    {
        sounds.Add(sound);
        isAlias.Add(alias);
        loops.Add(loop);
        return sounds.Count - 1;
    }

    public void Play(int handle)
    {
        if (loops[handle] is not { } loop)
        {
            Raylib.PlaySound(sounds[handle]);
            return;
        }
        Raylib.StopAudioStream(loop.Stream);
        loop.Cursor = 0;
        loop.Looping = true;
        loop.HalvesLeft = -1;
        Feed(loop);
        Raylib.PlayAudioStream(loop.Stream);
    }

    public void Stop(int handle)
    {
        if (loops[handle] is { } loop) Raylib.StopAudioStream(loop.Stream);
        else Raylib.StopSound(sounds[handle]);
    }

    public void Pause(int handle)
    {
        if (loops[handle] is { } loop) Raylib.PauseAudioStream(loop.Stream);
        else Raylib.PauseSound(sounds[handle]);
    }

    public void Resume(int handle)
    {
        if (loops[handle] is { } loop) Raylib.ResumeAudioStream(loop.Stream);
        else Raylib.ResumeSound(sounds[handle]);
    }

    public bool IsPlaying(int handle) =>
        loops[handle] is { } loop ? Raylib.IsAudioStreamPlaying(loop.Stream) : Raylib.IsSoundPlaying(sounds[handle]);

    public void SetVolume(int handle, float volume)
    {
        if (loops[handle] is { } loop) Raylib.SetAudioStreamVolume(loop.Stream, volume);
        else Raylib.SetSoundVolume(sounds[handle], volume);
    }

    public void SetPitch(int handle, float pitch)
    {
        if (loops[handle] is { } loop) Raylib.SetAudioStreamPitch(loop.Stream, pitch);
        else Raylib.SetSoundPitch(sounds[handle], pitch);
    }

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    public void SetLooping(int handle, bool looping)
    {
        if (loops[handle] is { } loop) loop.Looping = looping;
    }

    public void Service(int handle)
    {
        if (loops[handle] is { } loop && Raylib.IsAudioStreamPlaying(loop.Stream)) Feed(loop);
    }

    /// <summary>Fills every half of the stream the device has played with the clip's next samples, wrapping at its end.</summary>
    void Feed(LoopStream loop)
    {
        var samples = loop.Clip.Samples;
        int channels = loop.Clip.Channels;
        int wanted = LoopBufferFrames * channels;
        while (Raylib.IsAudioStreamProcessed(loop.Stream))
        {
            if (loop.HalvesLeft >= 0 && --loop.HalvesLeft < 0)
            {
                // The last samples of a pass that no longer loops have been played.
                Raylib.StopAudioStream(loop.Stream);
                return;
            }
            for (int i = 0; i < wanted;)
            {
                if (loop.HalvesLeft >= 0)
                {
                    Array.Clear(feed, i, wanted - i);
                    break;
                }
                int run = Math.Min(wanted - i, samples.Length - loop.Cursor);
                Array.Copy(samples, loop.Cursor, feed, i, run);
                i += run;
                loop.Cursor = (loop.Cursor + run) % samples.Length;
                if (loop.Cursor == 0 && !loop.Looping) loop.HalvesLeft = 1;
            }
            fixed (float* data = feed) Raylib.UpdateAudioStream(loop.Stream, data, LoopBufferFrames);
        }
    }

    public void Dispose()
    {
        if (!IsReady) return;
        // Aliases share their sound's samples, so they go first.
        for (int i = 0; i < sounds.Count; i++)
            if (isAlias[i]) Raylib.UnloadSoundAlias(sounds[i]);
        for (int i = 0; i < sounds.Count; i++)
        {
            if (loops[i] is { } loop) Raylib.UnloadAudioStream(loop.Stream);
            else if (!isAlias[i]) Raylib.UnloadSound(sounds[i]);
        }
        sounds.Clear();
        isAlias.Clear();
        loops.Clear();
        Raylib.CloseAudioDevice();
    }
}
