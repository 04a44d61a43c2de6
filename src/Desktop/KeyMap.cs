/*
 * Ties each engine key to one or two raylib keys in a table that InputFeeder.Feed walks from end
 * to end on each call, reporting the state of each row's key to the engine.
 */
using Raylib_cs;
using Ringfall.Engine;

namespace Ringfall.Desktop;

/// <summary>The keyboard keys the game listens to and the physical keys that press them (the main key, and the keypad's or the right-hand twin).</summary>
public static class KeyMap
{
    /// <summary>
    /// Null in the third place means there is no second key, and Feed checks for it before asking
    /// raylib. Either physical key is enough: with Kp1 held and One up, Digit1 still counts as
    /// down. Feed passes on no key that lacks a row here, even one a script presses, because it
    /// asks the script only about listed keys. Removing the F11 row would not stop the full-screen
    /// toggle, which TogglesFullScreen reads by itself.
    /// </summary>
    public static readonly (Key Key, KeyboardKey Main, KeyboardKey Other)[] Keys =
    {
        (Key.Digit1, KeyboardKey.One, KeyboardKey.Kp1),
        (Key.Digit2, KeyboardKey.Two, KeyboardKey.Kp2),
        (Key.Digit3, KeyboardKey.Three, KeyboardKey.Kp3),
        (Key.Digit4, KeyboardKey.Four, KeyboardKey.Kp4),
        (Key.Digit5, KeyboardKey.Five, KeyboardKey.Kp5),
        (Key.Digit6, KeyboardKey.Six, KeyboardKey.Kp6),
        (Key.Digit7, KeyboardKey.Seven, KeyboardKey.Kp7),
        (Key.Digit8, KeyboardKey.Eight, KeyboardKey.Kp8),
        (Key.Digit9, KeyboardKey.Nine, KeyboardKey.Kp9),
        (Key.Z, KeyboardKey.Z, KeyboardKey.Null),
        (Key.R, KeyboardKey.R, KeyboardKey.Null),
        (Key.N, KeyboardKey.N, KeyboardKey.Null),
        (Key.H, KeyboardKey.H, KeyboardKey.Null),
        (Key.Backspace, KeyboardKey.Backspace, KeyboardKey.Null),
        (Key.Escape, KeyboardKey.Escape, KeyboardKey.Null),
        (Key.Space, KeyboardKey.Space, KeyboardKey.Null),
        (Key.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter),
        (Key.F11, KeyboardKey.F11, KeyboardKey.Null),
        (Key.Tab, KeyboardKey.Tab, KeyboardKey.Null),
        (Key.Up, KeyboardKey.Up, KeyboardKey.Null),
        (Key.Down, KeyboardKey.Down, KeyboardKey.Null),
        (Key.Left, KeyboardKey.Left, KeyboardKey.Null),
        (Key.Right, KeyboardKey.Right, KeyboardKey.Null),
        (Key.Shift, KeyboardKey.LeftShift, KeyboardKey.RightShift),
        (Key.Digit0, KeyboardKey.Zero, KeyboardKey.Kp0),
    };
}
