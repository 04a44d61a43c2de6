namespace Ringfall.Desktop.Scripting;

/// <summary>What one line of an input script does.</summary>
public enum ScriptVerb
{
    /// <summary>Let a number of frames pass.</summary>
    Wait,
    /// <summary>Wait until a named object is shown, failing after a number of frames.</summary>
    WaitFor,
    /// <summary>Move the pointer there, press, release: a whole click.</summary>
    Click,
    /// <summary>Move the pointer there without pressing.</summary>
    Hover,
    /// <summary>Press and release a key.</summary>
    Key,
    /// <summary>Save what this frame draws as a PNG.</summary>
    Screenshot,
    /// <summary>Write an integer into the settings store.</summary>
    SetInt,
    /// <summary>Write a decimal number into the settings store.</summary>
    SetFloat,
    /// <summary>Fail unless a named object is shown.</summary>
    Expect,
    /// <summary>Fail while a named object is shown.</summary>
    ExpectHidden,
    /// <summary>Resize the window.</summary>
    Resize,
    /// <summary>Fail unless the active scene has this name.</summary>
    ExpectScene,
    /// <summary>Cut the game off the network (every request fails as a connection error), or give it back.</summary>
    Network,
    /// <summary>Move there and press in the same frame, release in the next: the quickest click a mouse gives.</summary>
    Tap,
    /// <summary>Move there and hold the button down.</summary>
    Press,
    /// <summary>Glide the pointer to a point over some frames, the button held or not as it is.</summary>
    Move,
    /// <summary>Let go of the button.</summary>
    Release,
    /// <summary>Press at one point, glide to another, let go.</summary>
    Drag,
    /// <summary>Turn the mouse wheel by some notches.</summary>
    Wheel,
    /// <summary>From now on a frame lasts 1/N s.</summary>
    Fps,
    /// <summary>From now on the board's rules are checked after every frame.</summary>
    CheckBoard,
}
