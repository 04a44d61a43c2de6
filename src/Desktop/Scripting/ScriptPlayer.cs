using System.Numerics;
using Ringfall.Engine;
using Ringfall.Game;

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
    Vector2 glideFrom;
    bool held;
    float wheel;
    Key heldKey, heldWith;
    readonly List<PoleScript> poles = new();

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
    public Vector2 PointerPosition => pointer;
    /// <summary>The script's mouse button is down this frame.</summary>
    public bool Held => held;
    /// <summary>Wheel notches the script turns in this frame.</summary>
    public float Wheel => wheel;
    /// <summary>How long each frame of the script lasts in game time.</summary>
    public float FrameDuration { get; private set; } = Host.ScriptFrameDuration;
    /// <summary>The board's rules are checked after every frame.</summary>
    public bool CheckingBoard { get; private set; }
    public int Line => index < commands.Count ? commands[index].Line : 0;

    /// <summary>The key the script presses in this frame, if any.</summary>
    public bool Presses(Key key) => key != Key.None && (heldKey == key || heldWith == key);

    /// <summary>
    /// Writes the settings the script starts with, so the first scene opens with them as a
    /// returning player's saved state would; call before the first scene loads.
    /// </summary>
    static void Write(ScriptCommand c)
    {
        if (c.Verb == ScriptVerb.SetFloat) Prefs.SetFloat(c.Text!, c.Seconds);
        else Prefs.SetInt(c.Text!, c.Value);
    }

    public void ApplyLeadingSettings()
    {
        while (index < commands.Count && commands[index].Verb is ScriptVerb.SetInt or ScriptVerb.SetFloat)
        {
            Write(commands[index]);
            index++;
        }
        IsDone = index >= commands.Count;
    }

    /// <summary>Runs the commands due before this frame's tick and sets this frame's input.</summary>
    public void Prepare(EngineLoop loop)
    {
        ShotPath = null;
        wheel = 0f;
        if (heldKey != Key.None)
        {
            loop.Input.SetKey(heldKey, false);
            heldKey = Key.None;
        }
        if (heldWith != Key.None)
        {
            loop.Input.SetKey(heldWith, false);
            heldWith = Key.None;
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
                    framesLeft = c.Seconds > 0f ? (int)MathF.Ceiling(c.Seconds / FrameDuration - 1e-3f) : c.Frames;
                    phase = 1;
                }
                if (framesLeft == 0) return Next(endsFrame: false);
                framesLeft--;
                return true;
            case ScriptVerb.WaitFor:
                if (ScriptTargets.Find(loop, c.Target!) != null) return Next(endsFrame: false);
                int limit = c.Seconds > 0f ? (int)MathF.Ceiling(c.Seconds / FrameDuration) : c.Frames;
                if (phase++ >= limit) return Fail(c, c.Seconds > 0f ? $"'{c.Target}' was not shown within {c.Seconds} s" : $"'{c.Target}' was not shown within {c.Frames} frames");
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
                heldWith = c.With;
                if (c.With != Key.None) loop.Input.SetKey(c.With, true);
                return Next(endsFrame: true);
            case ScriptVerb.Screenshot:
                ShotPath = Path.Combine(shotFolder, c.Text!);
                return Next(endsFrame: true);
            case ScriptVerb.SetInt:
            case ScriptVerb.SetFloat:
                Write(c);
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
            case ScriptVerb.Tap:
                if (phase == 0)
                {
                    if (!Aim(loop, c)) return true;
                    held = true;
                    phase = 1;
                    return true;
                }
                held = false;
                return Next(endsFrame: true);
            case ScriptVerb.Press:
                if (!Aim(loop, c)) return true;
                held = true;
                return Next(endsFrame: true);
            case ScriptVerb.Release:
                held = false;
                return Next(endsFrame: true);
            case ScriptVerb.Move:
                if (phase == 0) glideFrom = pointer;
                phase++;
                pointer = Vector2.Lerp(glideFrom, c.To, Math.Min(1f, phase / (float)c.Frames));
                return phase >= c.Frames ? Next(endsFrame: true) : true;
            case ScriptVerb.Drag:
                if (phase == 0)
                {
                    pointer = c.Point;
                    held = true;
                    phase = 1;
                    return true;
                }
                if (phase <= c.Frames)
                {
                    pointer = Vector2.Lerp(c.Point, c.To, phase / (float)c.Frames);
                    phase++;
                    return true;
                }
                held = false;
                return Next(endsFrame: true);
            case ScriptVerb.Wheel:
                wheel = c.Value;
                return Next(endsFrame: true);
            case ScriptVerb.Fps:
                FrameDuration = 1f / c.Value;
                return Next(endsFrame: false);
            case ScriptVerb.CheckBoard:
                CheckingBoard = true;
                return Next(endsFrame: false);
            default:
                return Fail(c, "this command is not known to the player");
        }
    }

    /// <summary>
    /// After a frame has run: with board checks on, the first broken rule of the level's board
    /// stops the script with a failure that says what broke.
    /// </summary>
    public void AfterFrame(EngineLoop loop)
    {
        if (!CheckingBoard || HasFailed) return;
        var gm = GameManager.instance;
        if (gm == null || !CurrentLoop.Holds(gm) || loop.FindObject("Board") is not { } board) return;
        poles.Clear();
        board.GetComponentsInChildren(poles, includeInactive: true);
        var problem = BoardAudit.FirstProblem(gm, poles);
        poles.Clear();
        if (problem == null) return;
        Failure = $"Script line {Line}: the board broke a rule: {problem}";
        held = false;
        IsDone = true;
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
