using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The keys desktop players expect on the level screen: 1–9 tap poles 1–9 through the same tap
/// handler as the mouse (0 the tenth pole, Shift+1 to Shift+9 the eleventh on), Z or Backspace
/// press Undo, R presses Restart. Esc, Tab, the arrows, Enter and Space are every screen's
/// (<see cref="UiFocus"/>): on the board Esc presses Settings, the screen's cancel button. A key
/// does only what a click would: it presses a button only while that
/// button is shown, usable and not covered by anything drawn over it (so nothing while the tool
/// row is hidden, as between the last completion and the winning screen), and it taps a pole only
/// where a click on the pole would reach the board. Under the ad break's panel a key waits for the
/// break to go, as a click the break interrupted does.
/// </summary>
public sealed class DesktopKeys : Component
{
    static readonly Key[] Digits = { Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9, Key.Digit0 };

    protected override void Update()
    {
        var level = LevelManager.instance;
        if (!level.IsLive()) return;
        if (!AnyBoardKeyDown()) return;
        var tools = level!.ButtonsPanel?.Transform;
        if (Input.GetKeyDown(Key.Z) || Input.GetKeyDown(Key.Backspace)) Press(tools?.Find("ReverseButton"));
        if (Input.GetKeyDown(Key.R)) Press(tools?.Find("RestartButton"));
        if (Covered(level)) return;
        // Boards of more than nine poles (eleven, and an extra one bought): 0 is the tenth, and
        // Shift+1 to Shift+9 the eleventh on.
        bool beyondNine = Input.GetKeyHeld(Key.Shift);
        for (int i = 0; i < Digits.Length; i++)
        {
            if (!Input.GetKeyDown(Digits[i])) continue;
            if (beyondNine && Digits[i] == Key.Digit0) continue;
            var pole = PoleByNumber(beyondNine ? i + 10 : i);
            if (pole == null || !pole.GameObject.ActiveInHierarchy) continue;
            if (pole.PoleCollider is { Enabled: false })
            {
                // Closed while the extra pole is set up: the key waits for the board to be laid out.
                if (level.NewPoleActivated && BoardReachable(pole)) WaitingPresses.Takes(pole);
                continue;
            }
            if (BoardReachable(pole)) EngineLoop.Current!.SendTap(pole.GameObject);
            else WaitingPresses.WaitUnderBreak(pole);
        }
    }

    /// <summary>Clicks the button as a press on its centre would: only when it is shown, usable and on top there.</summary>
    static void Press(Transform? target)
    {
        var button = target?.GameObject.GetComponent<Button>();
        if (button == null || !button.IsActiveAndEnabled || !button.Interactable) return;
        var loop = EngineLoop.Current;
        if (loop == null || loop.Input.Blocked) return;
        var rect = button.GetComponent<RectTransform>();
        if (rect == null) return;
        // Under the ad break's panel the press waits for the break, as a click it interrupted does.
        if (HandlerAt(loop, rect.ScreenCenter) == button || WaitingPresses.BreakCovers()) button.Click();
    }

    static Button? HandlerAt(EngineLoop loop, Vector2 point)
    {
        for (var t = loop.Ui.Raycast(point)?.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Button>() is { } b && b.IsActiveAndEnabled) return b;
        return null;
    }

    /// <summary>A click on the pole would reach it: no widget (a panel, a notice) lies over it.</summary>
    static bool BoardReachable(PoleScript pole)
    {
        var loop = EngineLoop.Current;
        var camera = Camera.Main;
        if (loop == null || camera == null) return true;
        if (loop.Input.Blocked) return false;
        var top = pole.Top != null ? pole.Top.Position : pole.Transform.Position;
        var screen = camera.WorldToScreenPoint((top + pole.Transform.Position) * 0.5f);
        return screen.Z <= 0f || loop.Ui.Raycast(new Vector2(screen.X, screen.Y)) == null;
    }

    static bool AnyBoardKeyDown()
    {
        if (Input.GetKeyDown(Key.Z) || Input.GetKeyDown(Key.Backspace) || Input.GetKeyDown(Key.R)) return true;
        foreach (var digit in Digits)
            if (Input.GetKeyDown(digit)) return true;
        return false;
    }

    /// <summary>Full-window things a click could not reach the board through: keys do not either.</summary>
    static readonly string[] Overlays = { "AdFullscreen", "AdDebugger" };

    /// <summary>
    /// The board is behind the settings, the home panel, the winning screen or a full-window ad: a
    /// key must not lift what the player cannot see or click.
    /// </summary>
    static bool Covered(LevelManager level)
    {
        if (SoundManager.instance is { } sound && sound.IsLive() && sound.settingPanel is { ActiveInHierarchy: true }) return true;
        if (level.HomePanel is { ActiveInHierarchy: true }) return true;
        if (GameManager.instance is { } game && CurrentLoop.Holds(game) && game.WinningCanvas is { ActiveInHierarchy: true }) return true;
        foreach (var name in Overlays)
            if (GameObject.Find(name) is { ActiveInHierarchy: true }) return true;
        return false;
    }

    /// <summary>Poles counted left to right in the order the level lists them, hidden extra pole skipped.</summary>
    static PoleScript? PoleByNumber(int index)
    {
        var board = GameObject.Find("Board");
        if (board == null) return null;
        int n = 0;
        foreach (var child in board.Transform.Children)
        {
            var pole = child.GameObject.GetComponent<PoleScript>();
            if (pole == null || !child.GameObject.ActiveSelf) continue;
            if (n++ == index) return pole;
        }
        return null;
    }
}
