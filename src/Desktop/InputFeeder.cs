using System.Numerics;
using Raylib_cs;
using Ringfall.Desktop.Scripting;
using Ringfall.Engine;

namespace Ringfall.Desktop;

/// <summary>
/// Hands the mouse, the wheel, touch points and keys to the engine in the logical frame's
/// coordinates. raylib's desktop platform counts no mouse button as a touch, so a held left button
/// becomes the engine's first touch here: drag gestures written for fingers (the level map) work
/// with a mouse. A script, when one plays, is the mouse and adds its keys; everything it does takes
/// this same way in. Keys go to the game as they are, Escape included.
/// </summary>
public sealed class InputFeeder(ScriptPlayer? script = null)
{
    readonly Vector2[] touches = new Vector2[10];

    public void Feed(InputState input, Letterbox box)
    {
        Vector2 pointer;
        bool down;
        float wheel;
        if (script != null)
        {
            pointer = script.PointerPosition;
            down = script.Held;
            wheel = script.Wheel;
        }
        else
        {
            pointer = box.ToLogical(Raylib.GetMousePosition());
            down = Raylib.IsMouseButtonDown(MouseButton.Left);
            wheel = Raylib.GetMouseWheelMove();
        }
        input.SetPointer(pointer, down);
        input.SetScroll(wheel);
        int count = Math.Min(Raylib.GetTouchPointCount(), touches.Length);
        for (int i = 0; i < count; i++) touches[i] = box.ToLogical(Raylib.GetTouchPosition(i));
        if (count == 0 && down)
        {
            touches[0] = pointer;
            count = 1;
        }
        input.SetTouches(touches.AsSpan(0, count));
        foreach (var (key, main, other) in KeyMap.Keys)
            input.SetKey(key, Raylib.IsKeyDown(main) || (other != KeyboardKey.Null && Raylib.IsKeyDown(other)) || (script?.Presses(key) ?? false));
    }

    /// <summary>F11 was pressed this frame, at the keyboard or by the script: the window goes full screen or back.</summary>
    public bool TogglesFullScreen() => Raylib.IsKeyPressed(KeyboardKey.F11) || (script?.Presses(Key.F11) ?? false);
}
