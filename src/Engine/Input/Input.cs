using System.Numerics;

namespace Ringfall.Engine;

/// <summary>The running loop's input, as game code reads it.</summary>
public static class Input
{
    static InputState S => EngineLoop.Current?.Input ?? Idle;
    static readonly InputState Idle = new();

    public static int TouchCount => S.TouchCount;
    /// <summary>Mouse wheel notches this frame, positive when scrolling up.</summary>
    public static float ScrollDelta => S.ScrollDelta;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool GetPointerDown() => S.PressedThisFrame;
    public static bool GetPointerUp() => S.ReleasedThisFrame;
    public static bool GetKeyDown(Key key) => S.KeyPressed(key);
    public static bool GetKeyHeld(Key key) => S.KeyHeld(key);
}
