using Ringfall.Engine;

namespace Ringfall.Desktop.Audio;

/// <summary>One sound playing for an engine audio source: its main sound or one of its one-shots.</summary>
public sealed class Voice
{
    public int SourceId;
    public AudioClip? Clip;
    public int Sound;
    public bool Main;
    public bool Loop;
    public bool Paused;
    /// <summary>A one-shot's share of its source's volume, kept when the source's volume changes.</summary>
    public float Scale = 1f;
}
