using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Desktop.Scripting;

/// <summary>
/// Plays an input script into the engine's input, one frame at a time, as a player at the window
/// would: before each frame's tick it sets the pointer and keys. A click takes three frames (move
/// there, press, release), so hover looks, presses on poles and clicks on buttons all happen as
/// they do under a real mouse. A target that cannot be found stops the script with a failure.
/// </summary>
public sealed class ScriptPlayer
{
    /// <summary>Where the pointer rests before the script first moves it: off the frame, over nothing.</summary>
    static readonly Vector2 Offstage = new(-300f, -300f);

    readonly IReadOnlyList<ScriptCommand> commands;
    readonly string shotFolder;
    int index, phase, framesLeft;
    Vector2 pointer = Offstage;
    bool held;
    Key heldKey;

    public ScriptPlayer(IReadOnlyList<ScriptCommand> commands, string shotFolder)
    {
        this.commands = commands;
        this.shotFolder = shotFolder;
        IsDone = commands.Count == 0;
    }

    public bool IsDone { get; private set; }
    public bool HasFailed => Failure != null;
    public string? Failure { get; private set; }
    /// <summary>Set for the frame whose drawing must be saved: the full path of the PNG.</summary>
    public string? ShotPath { get; private set; }
    /// <summary>A window size the script asked for; the host applies it and clears it.</summary>
    public Vector2? WindowSizeRequest { get; set; }
    /// <summary>The script's pointer, in the logical frame's pixels.</summary>
    public Vector2 Pointer => pointer;
    public int Line => index < commands.Count ? commands[index].Line : 0;

    /// <summary>The key the script presses in this frame, if any.</summary>
    public bool Presses(Key key) => heldKey == key;

    /// <summary>
    /// Writes the settings the script starts with, so the first scene opens with them as a
    /// returning player's saved state would; call before the first scene loads.
    /// </summary>
    public void ApplyLeadingSettings()
    {
        while (index < commands.Count && commands[index].Verb == ScriptVerb.SetInt)
        {
            Prefs.SetInt(commands[index].Text!, commands[index].Value);
            index++;
        }
        IsDone = index >= commands.Count;
    }

    /// <summary>Runs the commands due before this frame's tick and sets this frame's input.</summary>
    public void Prepare(EngineLoop loop)
    {
        ShotPath = null;
        if (heldKey != Key.None)
        {
            loop.Input.SetKey(heldKey, false);
            heldKey = Key.None;
        }
        while (!IsDone && !Step(loop, commands[index])) { }
        loop.Input.SetPointer(pointer, held);
    }

    /// <summary>Advances one command; true when this frame is spoken for.</summary>
    bool Step(EngineLoop loop, ScriptCommand c)
    {
        switch (c.Verb)
        {
            case ScriptVerb.Wait:
                if (phase == 0)
                {
                    framesLeft = c.Frames;
                    phase = 1;
                }
                if (framesLeft == 0) return Next(endsFrame: false);
                framesLeft--;
                return true;
            case ScriptVerb.WaitFor:
                if (ScriptTargets.Find(loop, c.Target!) != null) return Next(endsFrame: false);
                if (phase++ >= c.Frames) return Fail(c, $"'{c.Target}' was not shown within {c.Frames} frames");
                return true;
            case ScriptVerb.Click:
                switch (phase)
                {
                    case 0:
                        if (!Aim(loop, c)) return true;
                        held = false;
                        phase = 1;
                        return true;
                    case 1:
                        held = true;
                        phase = 2;
                        return true;
                    default:
                        held = false;
                        return Next(endsFrame: true);
                }
            case ScriptVerb.Hover:
                if (!Aim(loop, c)) return true;
                return Next(endsFrame: true);
            case ScriptVerb.Key:
                heldKey = c.Key;
                loop.Input.SetKey(c.Key, true);
                return Next(endsFrame: true);
            case ScriptVerb.Screenshot:
                ShotPath = Path.Combine(shotFolder, c.Text!);
                return Next(endsFrame: true);
            case ScriptVerb.SetInt:
                Prefs.SetInt(c.Text!, c.Value);
                return Next(endsFrame: false);
            case ScriptVerb.Expect:
                if (ScriptTargets.Find(loop, c.Target!) == null) return Fail(c, $"'{c.Target}' is not shown");
                return Next(endsFrame: false);
            case ScriptVerb.ExpectHidden:
                if (ScriptTargets.Find(loop, c.Target!) != null) return Fail(c, $"'{c.Target}' is shown");
                return Next(endsFrame: false);
            case ScriptVerb.Resize:
                WindowSizeRequest = c.Size;
                return Next(endsFrame: true);
            case ScriptVerb.ExpectScene:
                if (loop.ActiveScene?.Name != c.Target) return Fail(c, $"the scene is '{loop.ActiveScene?.Name}', not '{c.Target}'");
                return Next(endsFrame: false);
            case ScriptVerb.Network:
                OfflineTransport.Set(c.Value == 0);
                return Next(endsFrame: false);
            default:
                return Fail(c, "this command is not known to the player");
        }
    }

    bool Aim(EngineLoop loop, ScriptCommand c)
    {
        if (c.Target == null)
        {
            pointer = c.Point;
            return true;
        }
        if (ScriptTargets.TryLocate(loop, c.Target, out var point, out var problem))
        {
            pointer = point;
            return true;
        }
        Fail(c, problem!);
        return false;
    }

    bool Next(bool endsFrame)
    {
        index++;
        phase = 0;
        if (index >= commands.Count) IsDone = true;
        return endsFrame;
    }

    bool Fail(ScriptCommand c, string problem)
    {
        Failure = $"Script line {c.Line} ({c.Verb}): {problem}";
        held = false;
        IsDone = true;
        return true;
    }
}
