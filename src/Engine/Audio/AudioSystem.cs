namespace Ringfall.Engine;

/// <summary>Keeps the playback state of audio sources (placeholder until the audio model lands).</summary>
public sealed class AudioSystem
{
    internal AudioSystem(EngineLoop loop) { }
    internal void Update(float unscaledDelta) { }
}
