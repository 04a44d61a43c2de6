/*
 * Turns an input script's text into the ScriptCommand records that ScriptPlayer later plays,
 * checking the form and range of the arguments on the way. ScriptFile.Load calls Parse, which
 * drops comments and blank lines and hands each remaining line to ParseLine; that splits off the
 * verb and leaves the arguments to small readers such as Count, Number, Point and KeyNamed. No
 * state is kept between calls. Whether a named object or scene exists is only found out while the
 * script plays. A new verb needs a case in ParseLine, one in ScriptPlayer.Step and a line in Help.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Ringfall.Engine;

namespace Ringfall.Desktop.Scripting;

/// <summary>
/// Reads an input script: one command a line, '#' starts a comment. A mistake is reported with its
/// line number before anything runs, so a broken script never plays half-way.
/// </summary>
public static partial class ScriptParser
{
    /// <summary>How long a wait-for waits by default: ten seconds of game time.</summary>
    public const int DefaultWaitForFrames = 600;
    /// <summary>
    /// The ceiling Count puts on whole numbers, so a mistyped wait is refused instead of hanging
    /// the run for hours. At 60 frames a second it still allows about 4.6 hours.
    /// </summary>
    public const int MaxFrames = 1_000_000;

    /// <summary>
    /// ScriptFile.Load appends this text to the list of mistakes. The defaults and limits in it are
    /// typed by hand, so a change to DefaultWaitForFrames or to a range in ParseLine must be
    /// repeated here.
    /// </summary>
    public const string Help =
        """
        Script commands, one a line ('#' starts a comment; points are in the 540×960 frame, y down):
          wait N                 let N frames pass (a frame lasts 1/60 s in a scripted run)
          wait Ts                let T seconds of game time pass, as in 'wait 1.5s', at any frame rate
          wait-for NAME [N|Ts]   wait until the object NAME is shown, at most N frames (default 600)
                                 or T seconds
          click NAME | click X Y press and release on a widget's centre, a 3D object where it shows, or a point
          hover NAME | hover X Y move the pointer there without pressing
          tap NAME | tap X Y     move there and press in one frame, release in the next
          press NAME | press X Y move there and hold the mouse button down
          move X Y [N]           glide the pointer there over N frames (default 1)
          release                let go of the mouse button
          drag X1 Y1 X2 Y2 [N]   press, glide over N frames (default 10), let go
          wheel N                turn the mouse wheel N notches (negative: towards you)
          fps N                  from now on a frame lasts 1/N s (10 to 1000; default 60)
          check-board            from now on check the board's rules after every frame
          key KEY                press and release a key (Z, R, N, H, Escape, Space, Enter, Tab, Up, Down,
                                 Left, Right, 0-9, ...); 'key Shift+Tab' holds Shift with it
          screenshot FILE.png    save what this frame draws into the shots folder
          set-int KEY VALUE      write a whole number into the settings store (lines at the very
                                 start take effect before the first scene opens)
          set-float KEY VALUE    write a decimal number there, as in 'set-float adbreak 4.5'
          expect NAME            stop with an error unless NAME is shown
          expect-hidden NAME     stop with an error while NAME is shown
          resize W H             resize the window to W×H pixels (at least 360×480)
          expect-scene SCENE     stop with an error unless the scene SCENE is the one shown
          network off | on       cut the game off the network (requests fail) or give it back
        NAME is an object's name or a path below it, such as SettingPanel/Card/CloseButton.
        """;

    /// <summary>
    /// With no slash or backslash allowed, ScriptPlayer's Path.Combine puts the picture directly in
    /// the shots folder. The match is case-sensitive: 'menu-1.png' passes, 'menu.PNG' and
    /// 'shots/menu.png' do not.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z0-9][A-Za-z0-9._-]*\.png$")]
    private static partial Regex ShotName();

    [GeneratedRegex(@"^[A-Za-z_][A-Za-z0-9_]*$")]
    private static partial Regex SettingKey();

    /// <summary>The commands of the script text, or null with every mistake listed in <paramref name="error"/>.</summary>
    public static List<ScriptCommand>? Parse(string text, out string? error)
    {
        var commands = new List<ScriptCommand>();
        var problems = new List<string>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Lines are split at '\n' only, so the '\r' of a Windows line ending is still here
            // until Trim takes it off. The '#' counts anywhere in the line, which means an
            // object's name cannot contain one.
            string line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            // The number passed on counts blank and comment lines too, so it matches what a text
            // editor shows. Parsing goes on after a mistake, to report all of them in one go.
            var command = ParseLine(line, i + 1, out string? problem);
            if (command != null) commands.Add(command);
            else problems.Add($"line {i + 1}: {problem}");
        }
        error = problems.Count > 0 ? string.Join(Environment.NewLine, problems) : null;
        // A single mistake discards the good commands as well. An empty script is no mistake: it
        // gives an empty list, and the player made from it is done at once.
        return problems.Count > 0 ? null : commands;
    }

    /// <summary>
    /// Returns either a command or null with a problem set; Parse relies on that, as it prints the
    /// problem whenever the command is null.
    /// </summary>
    static ScriptCommand? ParseLine(string line, int number, out string? problem)
    {
        problem = null;
        // The verb keeps its typed case for messages and is lowered only for the switch, while
        // rest keeps the case and inner spaces of an object's name. For 'Click Start Button', verb
        // is 'Click', rest is 'Start Button' and words has two entries.
        int space = line.IndexOfAny([' ', '\t']);
        string verb = space < 0 ? line : line[..space];
        string rest = space < 0 ? "" : line[(space + 1)..].Trim();
        var words = rest.Length == 0 ? [] : rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        switch (verb.ToLowerInvariant())
        {
            case "wait":
                if (words.Length == 1 && Count(words[0], out int frames)) return new(ScriptVerb.Wait, number) { Frames = frames };
                // The player turns seconds into frames when the wait begins, using the frame
                // length then in force: '1.5s' is 90 frames at 60 fps and 45 at 30. A plain count
                // stays the same at any rate.
                if (words.Length == 1 && words[0].EndsWith('s') && Number(words[0][..^1], out float seconds) && seconds <= 3600f)
                    return new(ScriptVerb.Wait, number) { Seconds = seconds };
                problem = "wait takes a number of frames or of seconds, as in 'wait 30' or 'wait 1.5s'";
                return null;
            case "wait-for":
                {
                    if (words.Length == 0) { problem = "wait-for needs an object's name"; return null; }
                    int limit = DefaultWaitForFrames;
                    float within = 0f;
                    string name = rest;
                    // Only a last word that follows a name can be a limit, so 'wait-for 5' waits
                    // for an object called 5, while 'wait-for Door 5' gives Door five frames.
                    if (words.Length > 1 && (Count(words[^1], out int given)
                                             || (words[^1].EndsWith('s') && Number(words[^1][..^1], out within) && within <= 3600f)))
                    {
                        // The player goes by Seconds when it is above zero and by Frames
                        // otherwise. 'Menu 2s' gives Frames 0 and Seconds 2; 'Menu 120' gives
                        // Frames 120 and Seconds 0.
                        limit = within > 0f ? 0 : given;
                        // Cuts the limit off the raw text instead of joining words again, so
                        // spacing inside the name survives. The last match is the right one
                        // because rest is trimmed and ends with that word.
                        name = rest[..rest.LastIndexOf(words[^1], StringComparison.Ordinal)].Trim();
                    }
                    return new(ScriptVerb.WaitFor, number) { Target = name, Frames = limit, Seconds = within };
                }
            case "move":
                if ((words.Length == 2 || words.Length == 3) && Point(words[0], words[1], out var to, out problem))
                {
                    int glide = 1;
                    // At least one frame is required because the player divides by this count to
                    // place the pointer along the glide.
                    if (words.Length == 3 && (!Count(words[2], out glide) || glide < 1)) { problem = "move takes X Y and a number of frames of at least 1"; return null; }
                    return new(ScriptVerb.Move, number) { To = to, Frames = glide };
                }
                // Point leaves a problem only for a point outside the frame; that more exact
                // message is kept, and this general one fills in for a wrong word count or a word
                // that is no number.
                problem ??= "move takes a point X Y and optionally a number of frames";
                return null;
            case "drag":
                if ((words.Length == 4 || words.Length == 5) && Point(words[0], words[1], out var from, out problem) && Point(words[2], words[3], out var end, out problem))
                {
                    // The glide does not include the press and the release, which take a frame
                    // each, so a default drag lasts 12 frames.
                    int glide = 10;
                    if (words.Length == 5 && (!Count(words[4], out glide) || glide < 1)) { problem = "drag takes two points and a number of frames of at least 1"; return null; }
                    return new(ScriptVerb.Drag, number) { Point = from, To = end, Frames = glide };
                }
                problem ??= "drag takes two points X1 Y1 X2 Y2 and optionally a number of frames";
                return null;
            case "release":
                if (words.Length == 0) return new(ScriptVerb.Release, number);
                problem = "release takes nothing";
                return null;
            case "check-board":
                if (words.Length == 0) return new(ScriptVerb.CheckBoard, number);
                problem = "check-board takes nothing";
                return null;
            case "wheel":
                if (words.Length == 1 && int.TryParse(words[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int notches) && notches is >= -100 and <= 100 && notches != 0)
                    return new(ScriptVerb.Wheel, number) { Value = notches };
                problem = "wheel takes a whole number of notches from -100 to 100, not 0";
                return null;
            case "fps":
                // The lower bound also keeps the player's 1 / Value away from a division by zero;
                // 'fps 50' makes each frame 0.02 s.
                if (words.Length == 1 && Count(words[0], out int rate) && rate is >= 10 and <= 1000) return new(ScriptVerb.Fps, number) { Value = rate };
                problem = "fps takes a frame rate from 10 to 1000";
                return null;
            case "click":
            case "hover":
            case "tap":
            case "press":
                {
                    var kind = verb.ToLowerInvariant() switch { "click" => ScriptVerb.Click, "tap" => ScriptVerb.Tap, "press" => ScriptVerb.Press, _ => ScriptVerb.Hover };
                    if (words.Length == 0) { problem = $"{verb} needs an object's name or a point 'X Y'"; return null; }
                    // Exactly two numbers mean a point, with the frame's edges included. Anything
                    // else is taken whole as a name, so names with spaces work.
                    if (words.Length == 2 && Number(words[0], out float x) && Number(words[1], out float y))
                    {
                        if (x < 0 || y < 0 || x > Host.LogicalSize.X || y > Host.LogicalSize.Y)
                        {
                            problem = $"the point {x} {y} lies outside the {Host.LogicalSize.X}×{Host.LogicalSize.Y} frame";
                            return null;
                        }
                        return new(kind, number) { Point = new Vector2(x, y) };
                    }
                    return new(kind, number) { Target = rest };
                }
            case "key":
                if (words.Length == 1 && KeyNamed(words[0], out var key)) return new(ScriptVerb.Key, number) { Key = key };
                // Shift is the only key that can be held, and it must come first: 'Shift+Tab'
                // passes, 'Tab+Shift' does not. Shift alone is matched by the line before.
                if (words.Length == 1 && words[0].Split('+') is [var held, var pressed] && KeyNamed(held, out var with) && with == Key.Shift
                    && KeyNamed(pressed, out key) && key != Key.Shift)
                    return new(ScriptVerb.Key, number) { Key = key, With = with };
                problem = $"key takes one of: {string.Join(", ", Enum.GetNames<Key>().Where(n => n != nameof(Key.None)))} (or 0-9), alone or after 'Shift+'";
                return null;
            case "screenshot":
                if (words.Length == 1 && ShotName().IsMatch(words[0])) return new(ScriptVerb.Screenshot, number) { Text = words[0] };
                problem = "screenshot takes a plain file name ending in .png (it is saved in the shots folder)";
                return null;
            case "set-int":
                if (words.Length == 2 && SettingKey().IsMatch(words[0])
                    && int.TryParse(words[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
                    return new(ScriptVerb.SetInt, number) { Text = words[0], Value = value };
                problem = "set-int takes a settings key and a whole number, as in 'set-int coin_value 5000'";
                return null;
            case "set-float":
                // Unlike Number, this allows a sign and an exponent, as in '-2' or '1e3'. The
                // value travels in Seconds, where ScriptPlayer.Write picks it up for this verb.
                if (words.Length == 2 && SettingKey().IsMatch(words[0])
                    && float.TryParse(words[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float real) && float.IsFinite(real))
                    return new(ScriptVerb.SetFloat, number) { Text = words[0], Seconds = real };
                problem = "set-float takes a settings key and a number, as in 'set-float adbreak 4.5'";
                return null;
            case "expect":
            case "expect-hidden":
                if (words.Length == 0) { problem = $"{verb} needs an object's name"; return null; }
                // Only 'expect' has six letters, so the length tells the two verbs apart whatever
                // case they were typed in.
                return new(verb.Length == 6 ? ScriptVerb.Expect : ScriptVerb.ExpectHidden, number) { Target = rest };
            case "resize":
                if (words.Length == 2 && Count(words[0], out int w) && Count(words[1], out int h) && w >= Host.MinWidth && h >= Host.MinHeight && w <= 16384 && h <= 16384)
                    return new(ScriptVerb.Resize, number) { Size = new Vector2(w, h) };
                problem = $"resize takes a width from {Host.MinWidth} and a height from {Host.MinHeight} to 16384 pixels";
                return null;
            case "expect-scene":
                if (words.Length == 1) return new(ScriptVerb.ExpectScene, number) { Target = words[0] };
                problem = "expect-scene takes a scene's name, as in 'expect-scene Level21'";
                return null;
            case "network":
                if (words.Length == 1 && words[0] is "on" or "off") return new(ScriptVerb.Network, number) { Value = words[0] == "on" ? 1 : 0 };
                problem = "network takes 'on' or 'off'";
                return null;
            default:
                problem = $"unknown command '{verb}'";
                return null;
        }
    }

    /// <summary>
    /// False with a null problem means a word was not a number; false with a problem means the
    /// point lies outside the frame. Callers build their message on that difference.
    /// </summary>
    static bool Point(string xText, string yText, out Vector2 point, out string? problem)
    {
        point = default;
        problem = null;
        if (!Number(xText, out float x) || !Number(yText, out float y)) return false;
        if (x < 0 || y < 0 || x > Host.LogicalSize.X || y > Host.LogicalSize.Y)
        {
            problem = $"the point {x} {y} lies outside the {Host.LogicalSize.X}×{Host.LogicalSize.Y} frame";
            return false;
        }
        point = new Vector2(x, y);
        return true;
    }

    /// <summary>
    /// Digits only: a sign, a space or a decimal point fails, and so does a number too large for an
    /// int. On false, value may still hold a number above the limit.
    /// </summary>
    static bool Count(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 0 && value <= MaxFrames;

    /// <summary>
    /// Takes '1.5' or '.5' but no sign or exponent. The finite check turns away 'NaN', 'Infinity'
    /// and digits too large for a float.
    /// </summary>
    static bool Number(string text, out float value) =>
        float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    static bool KeyNamed(string text, out Key key)
    {
        if (text.Length == 1 && text[0] is >= '0' and <= '9')
        {
            // Counts up from Digit1, so '5' becomes Digit1 + 4; this needs Digit1 to Digit9 to
            // stay consecutive in Key.
            key = text[0] == '0' ? Key.Digit0 : Key.Digit1 + (text[0] - '1');
            return true;
        }
        // Enum.TryParse also accepts numeric text, so the last test refuses something like '12',
        // which could otherwise land on whichever key has that value.
        return Enum.TryParse(text, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key) && !int.TryParse(text, out _);
    }
}
