using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Desktop.Scripting;

/// <summary>
/// One parsed line of an input script. A click or hover aims at <see cref="Target"/> (an object's
/// name or path) when it has one, else at <see cref="Point"/> in the logical frame's pixels.
/// </summary>
public sealed record ScriptCommand(ScriptVerb Verb, int Line)
{
    public string? Target { get; init; }
    public Vector2 Point { get; init; }
    /// <summary>Frames to wait, or the most frames a wait-for may take.</summary>
    public int Frames { get; init; }
    public Key Key { get; init; }
    /// <summary>A key held down with <see cref="Key"/> in the same frame (Shift in 'key Shift+Tab'), or none.</summary>
    public Key With { get; init; }
    /// <summary>The screenshot's file or the settings key.</summary>
    public string? Text { get; init; }
    public int Value { get; init; }
    public Vector2 Size { get; init; }
    /// <summary>Seconds of game time a wait lasts, when it is given in seconds.</summary>
    public float Seconds { get; init; }
    /// <summary>Where a move or a drag ends.</summary>
    public Vector2 To { get; init; }

    public override string ToString() => $"line {Line}: {Verb}{(Target != null ? " " + Target : "")}";
}
