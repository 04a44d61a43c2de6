using System.Numerics;
using Raylib_cs;
using Ringfall.Engine;

namespace Ringfall.Desktop;

/// <summary>
/// Hands the mouse and touch points to the engine in the logical frame's coordinates. raylib
/// reports a held mouse button as one touch point too, so drag gestures written for fingers work
/// with a mouse. Keys go to the game as they are, Escape included.
/// </summary>
public sealed class InputFeeder
{
    readonly Vector2[] touches = new Vector2[10];

    public void Feed(InputState input, Letterbox box)
    {
        input.SetPointer(box.ToLogical(Raylib.GetMousePosition()), Raylib.IsMouseButtonDown(MouseButton.Left));
        int count = Math.Min(Raylib.GetTouchPointCount(), touches.Length);
        for (int i = 0; i < count; i++) touches[i] = box.ToLogical(Raylib.GetTouchPosition(i));
        input.SetTouches(touches.AsSpan(0, count));
        foreach (var (key, main, keypad) in KeyMap.Keys)
            input.SetKey(key, Raylib.IsKeyDown(main) || (keypad != KeyboardKey.Null && Raylib.IsKeyDown(keypad)));
    }
}
