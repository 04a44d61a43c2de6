using Ringfall.Engine;

namespace Ringfall.Desktop.Audio;

/// <summary>One sound playing for an engine audio source: its main sound or one of its one-shots.</summary>
public sealed class Voice
{
    public int SourceId { get; set; }
    public AudioClip? Clip { get; set; }
    public int Sound { get; set; }
    public bool Main { get; set; }
    public bool Loop { get; set; }
    public bool Paused { get; set; }
    /// <summary>Started while all audio was held: it has not sounded yet and begins when the hold lifts.</summary>
    public bool Waiting { get; set; }
    /// <summary>Played by a looping voice of the device's own (<see cref="ISoundDevice.LoadLoop"/>), not by an alias.</summary>
    public bool Streamed { get; set; }
    /// <summary>A one-shot's share of its source's volume, kept when the source's volume changes.</summary>
    public float Scale { get; set; } = 1f;
}
