namespace Ringfall.Engine;

/// <summary>The wave shape of a synthesised tone.</summary>
public enum Waveform { Sine, Square, Triangle, Sawtooth, Noise }
