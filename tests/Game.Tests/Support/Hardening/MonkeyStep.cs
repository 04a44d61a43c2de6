using System.Globalization;
using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game.Tests.Hardening;

internal enum MonkeyMove
{
    /// <summary>A press and release on the centre of the button at <see cref="MonkeyStep.Target"/> (a path of object names).</summary>
    Press,
    /// <summary>A press on a pole's screen position: the camera ray decides what it hits.</summary>
    TapPole,
    /// <summary>A tap sent straight to a pole's tap handler, while its tap target is on (a finger on it).</summary>
    SendTap,
    /// <summary>The two taps of the next move of a solution from the board as it stands.</summary>
    Hint,
    /// <summary>A press and release anywhere on the screen.</summary>
    TapPoint,
    /// <summary>Press, move and release: a drag, as on the map.</summary>
    Drag,
    /// <summary>One of the desktop keys, down for a frame.</summary>
    Key,
    /// <summary>Several keys pressed one after another, <see cref="MonkeyStep.Gap"/> frames apart (a key roll).</summary>
    KeyRoll,
    /// <summary>Several poles clicked or touched one after another, <see cref="MonkeyStep.Gap"/> frames apart.</summary>
    ClickBurst,
    /// <summary>
    /// A click on a pole that is still busy (lifting, sending rings off or taking them in), then,
    /// <see cref="MonkeyStep.Gap"/> frames later, a click on another pole or a press of the tool
    /// named by <see cref="MonkeyStep.Target"/>: presses the board makes wait.
    /// </summary>
    BusyPress,
    /// <summary>Nothing but frames.</summary>
    Wait,
}

/// <summary>One input of a monkey run and the frames that follow it, at the frame rate and time scale it ran with.</summary>
internal readonly record struct MonkeyStep(MonkeyMove Move, string Target, int Pole, Vector2 Point, Vector2 To, Key Key, int Frames, int Fps, float TimeScale)
{
    /// <summary>The keys of a roll, or the poles of a burst (a negative entry −p−1 is a touch sent to pole p).</summary>
    public int[]? Burst { get; init; }
    /// <summary>Frames from one press of a roll or burst to the next: 1 to 3.</summary>
    public int Gap { get; init; }

    public override string ToString()
    {
        var what = Move switch
        {
            MonkeyMove.Press => "press " + Target,
            MonkeyMove.TapPole => "tap pole " + (Pole + 1) + " on screen",
            MonkeyMove.SendTap => "send a tap to pole " + (Pole + 1),
            MonkeyMove.Hint => "play the next solving move",
            MonkeyMove.TapPoint => $"tap at ({Point.X:0},{Point.Y:0})",
            MonkeyMove.Drag => $"drag ({Point.X:0},{Point.Y:0}) to ({To.X:0},{To.Y:0})",
            MonkeyMove.Key => "key " + Key,
            MonkeyMove.KeyRoll => $"keys {string.Join(" ", (Burst ?? []).Select(k => ((Key)k).ToString()))} {Gap} frame(s) apart",
            MonkeyMove.BusyPress => $"click busy pole {Pole + 1}, then {(Target.Length > 0 ? "press " + Target : "click pole " + (To.X + 1))} {Gap} frame(s) later",
            MonkeyMove.ClickBurst => $"poles {string.Join(" ", (Burst ?? []).Select(p => p >= 0 ? "click " + (p + 1) : "touch " + (-p)))} {Gap} frame(s) apart",
            _ => "wait",
        };
        return string.Create(CultureInfo.InvariantCulture, $"{what}, then {Frames} frames at {Fps} fps, time scale {TimeScale}");
    }
}
