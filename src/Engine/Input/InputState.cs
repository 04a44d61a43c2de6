using System.Numerics;

namespace Ringfall.Engine;

/// <summary>
/// Pointer and touch state of the current frame. The host (or a test) reports the raw state before
/// each frame; the loop latches it so presses and releases count for exactly one frame.
/// </summary>
public sealed class InputState
{
    const int MaxTouches = 10;
    readonly Vector2[] rawTouches = new Vector2[MaxTouches];
    readonly Vector2[] prevTouches = new Vector2[MaxTouches];
    readonly Touch[] touches = new Touch[MaxTouches];
    int rawTouchCount, prevTouchCount, endedCount;
    Vector2 rawPointer;
    bool rawDown, prevDown;
    float rawScroll;
    Vector2 prevPointer;
    static readonly int KeyCount = Enum.GetValues<Key>().Length;
    readonly bool[] rawKeys = new bool[KeyCount];
    readonly bool[] heldKeys = new bool[KeyCount];
    readonly bool[] pressedKeys = new bool[KeyCount];

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PressedThisFrame { get; private set; }
    public bool ReleasedThisFrame { get; private set; }
    public int TouchCount { get; private set; }
    /// <summary>Mouse wheel notches turned this frame: positive away from the player (scroll up).</summary>
    public float ScrollDelta { get; private set; }
    /// <summary>Set while something drawn over the game (an ad) owns the pointer.</summary>
    public bool Blocked { get; set; }

    public Touch GetTouch(int index) =>
        (uint)index < (uint)TouchCount ? touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Raw pointer state for the next frame: position in screen pixels and primary button held.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        rawPointer = position;
        rawDown = held;
    }

    public void SetPointer(float x, float y, bool held) => SetPointer(new Vector2(x, y), held);

    /// <summary>Wheel notches turned since the last frame, for the next frame.</summary>
    public void SetScroll(float notches) => rawScroll = float.IsFinite(notches) ? notches : 0f;

    /// <summary>Raw key state for the next frame.</summary>
    public void SetKey(Key key, bool held) => rawKeys[(int)key] = held;

    /// <summary>The key went down this frame.</summary>
    public bool KeyPressed(Key key) => pressedKeys[(int)key];

    public bool KeyHeld(Key key) => heldKeys[(int)key];

    /// <summary>Raw finger positions for the next frame; the index is the finger id.</summary>
    public void SetTouches(ReadOnlySpan<Vector2> fingers)
    {
        rawTouchCount = Math.Min(fingers.Length, MaxTouches);
        fingers[..rawTouchCount].CopyTo(rawTouches);
    }

    internal void Latch()
    {
        for (int k = 0; k < KeyCount; k++)
        {
            pressedKeys[k] = rawKeys[k] && !heldKeys[k];
            heldKeys[k] = rawKeys[k];
        }

        ScrollDelta = rawScroll;
        rawScroll = 0f;
        PointerDelta = rawPointer - prevPointer;
        PointerPosition = rawPointer;
        PressedThisFrame = rawDown && !prevDown;
        ReleasedThisFrame = !rawDown && prevDown;
        PointerHeld = rawDown;
        prevDown = rawDown;
        prevPointer = rawPointer;

        int n = 0;
        for (int i = 0; i < rawTouchCount; i++)
        {
            bool existed = i < prevTouchCount;
            var delta = existed ? rawTouches[i] - prevTouches[i] : Vector2.Zero;
            var phase = !existed ? TouchPhase.Began : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            touches[n++] = new Touch(i, rawTouches[i], delta, phase);
        }
        // Fingers lifted since the last frame are reported once as ended.
        endedCount = 0;
        for (int i = rawTouchCount; i < prevTouchCount && n < MaxTouches; i++, endedCount++)
            touches[n++] = new Touch(i, prevTouches[i], Vector2.Zero, TouchPhase.Ended);
        TouchCount = n;
        Array.Copy(rawTouches, prevTouches, rawTouchCount);
        prevTouchCount = rawTouchCount;
    }
}
