using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The keys desktop players expect on the level screen: 1–9 tap poles 1–9 through the same tap
/// handler as the mouse, Z or Backspace undo, R restarts, Esc opens and closes the settings. Like
/// clicks, they do not reach a board hidden behind a panel, the winning screen or an ad.
/// </summary>
public sealed class DesktopKeys : Component
{
    static readonly Key[] Digits = { Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9 };

    protected override void Update()
    {
        var sound = SoundManager.instance;
        bool settingsOpen = sound.IsLive() && sound!.settingPanel != null && sound.settingPanel.ActiveSelf;
        if (Input.GetKeyDown(Key.Escape) && sound.IsLive())
        {
            if (settingsOpen) sound!.Closebutton();
            else sound!.SetingButton();
            return;
        }
        if (settingsOpen) return;
        var level = LevelManager.instance;
        if (!level.IsLive()) return;
        if (!AnyBoardKeyDown() || Covered(level!)) return;
        if (Input.GetKeyDown(Key.Z) || Input.GetKeyDown(Key.Backspace)) level!.reverseButton();
        // R is the Restart tool: it asks first when a bought extra pole would be lost.
        if (Input.GetKeyDown(Key.R)) { if (RestartGuard.instance.IsLive()) RestartGuard.instance!.Press(); else level!.Restart(); }
        for (int i = 0; i < Digits.Length; i++)
        {
            if (!Input.GetKeyDown(Digits[i])) continue;
            var pole = PoleByNumber(i);
            if (pole != null && pole.GameObject.ActiveInHierarchy && (pole.PoleCollider == null || pole.PoleCollider.Enabled))
                EngineLoop.Current!.SendTap(pole.GameObject);
        }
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
    /// The board is behind the home panel, the winning screen or a full-window ad: a key must not
    /// lift, undo or restart what the player cannot see or click.
    /// </summary>
    static bool Covered(LevelManager level)
    {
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
