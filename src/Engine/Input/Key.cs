namespace Ringfall.Engine;

/// <summary>The keyboard keys the game listens to.</summary>
public enum Key
{
    None = 0,
    Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Z, R, N, H, Backspace, Escape, Space, Enter, F11,
    Tab, Up, Down, Left, Right,
    /// <summary>Either shift key: held with Tab, it moves the focus backwards.</summary>
    Shift,
    /// <summary>The tenth pole; with Shift, 1–9 reach the poles after it.</summary>
    Digit0,
}
