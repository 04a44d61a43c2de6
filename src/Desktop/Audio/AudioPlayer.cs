using Raylib_cs;
using Ringfall.Engine;

namespace Ringfall.Desktop.Audio;

/// <summary>Plays the engine's sounds through the sound card, or stays silent when there is none.</summary>
public sealed class AudioPlayer : IDisposable
{
    public AudioPlayer()
    {
        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady) Log.Warning("No sound device could be opened; the game runs silent.");
    }

    public bool IsReady { get; }

    public void Pump(AudioSystem system)
    {
    }

    public void Dispose()
    {
        if (IsReady) Raylib.CloseAudioDevice();
    }
}
