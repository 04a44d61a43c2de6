namespace Ringfall.Engine;

/// <summary>
/// One instruction for the host's sound player. Volume is the source's effective volume (0 when
/// muted) times a one-shot's scale; the host applies <see cref="AudioListener.Volume"/> on top.
/// </summary>
public readonly record struct AudioEvent(AudioEventKind Kind, int SourceId, AudioClip? Clip, float Volume, float Pitch, bool Loop);
