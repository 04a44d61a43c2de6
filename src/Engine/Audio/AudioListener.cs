namespace Ringfall.Engine;

/// <summary>The running loop's global audio controls.</summary>
public static class AudioListener
{
    static AudioSystem? S => EngineLoop.Current?.Audio;

    /// <summary>Pauses all audio: playing sources hold where they are until it is lifted. Lasts across scene loads.</summary>
    public static bool Pause
    {
        get => S?.Paused ?? false;
        set { if (S is { } s) s.Paused = value; }
    }

    /// <summary>Master volume from 0 to 1.</summary>
    public static float Volume
    {
        get => S?.Volume ?? 1f;
        set { if (S is { } s) s.Volume = value; }
    }
}
