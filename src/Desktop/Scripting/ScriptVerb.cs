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
}
