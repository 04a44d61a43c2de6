using System.Numerics;

namespace Ringfall.Engine;

/// <summary>
/// The keyboard's way over the buttons of every screen. Tab (Shift+Tab back) moves the focus in
/// reading order, an arrow key to the nearest button in its direction; Enter or Space press the
/// focused button, or with nothing focused the screen's default button; Esc presses the topmost
/// cancel button. The focus reaches exactly the buttons a click would: shown, usable, drawn and on
/// top at their centre, so while a panel's shade lies over the screen only the panel's buttons
/// take it. A focused button that gets covered or hidden hands the focus on to the first button
/// that can take it and gets it back when it can be reached again (a panel opened and closed).
/// A press of the pointer puts the focus away until the next key brings it back.
/// </summary>
public sealed class UiFocus
{
    /// <summary>How many covered buttons wait to get the focus back: one per panel opened over another.</summary>
    const int MaxReturns = 8;

    readonly UiSystem ui;
    readonly List<Canvas> canvases = new();
    readonly List<Button> reachable = new();
    readonly Button?[] returns = new Button?[MaxReturns];
    int returnCount, waitedFrames;

    /// <summary>How often a focus with nowhere to go looks for a button again, in frames.</summary>
    const int WaitLookFrames = 10;

    internal UiFocus(UiSystem ui) => this.ui = ui;

    /// <summary>The button the keys act on; null until a key first moves the focus, and after a press of the pointer.</summary>
    public Button? Focused { get; private set; }

    /// <summary>The focused button can be reached this frame, so its focus is drawn.</summary>
    public bool Shown { get; private set; }

    /// <summary>Puts the focus away: nothing is focused and nothing waits to get it back.</summary>
    public void Clear()
    {
        Focused = null;
        Shown = false;
        Array.Clear(returns);
        returnCount = waitedFrames = 0;
    }

    /// <summary>Gives the focus to a button, as the keys would.</summary>
    public void Focus(Button button)
    {
        if (Focused != null && Focused != button && Focused.IsLive() && !InView(Focused)) Remember(Focused);
        Focused = button;
        Shown = InView(button);
    }

    /// <summary>A click there would reach the button: it is shown, usable, visible and nothing covers its centre.</summary>
    public bool CanReach(Button? button) => button.IsLive() && button!.Interactable && InView(button);

    /// <summary>
    /// Shown, visible and on top at its centre, usable or not: a focused button that turns grey (an
    /// undo with nothing left to undo) keeps the focus where the player left it.
    /// </summary>
    bool InView(Button? button)
    {
        if (!button.IsLive() || !button!.IsActiveAndEnabled) return false;
        if (button.TargetGraphic is not { } look || !(look.DrawColor.A > 0f)) return false;
        if (button.GetComponent<RectTransform>() is not { } rect) return false;
        var hit = ui.Raycast(rect.ScreenCenter);
        return hit != null && UiSystem.HandlerOf(hit) == button;
    }

    /// <summary>This frame's navigation keys: at most one action a frame, Esc first, then Enter or Space, Tab, the arrows.</summary>
    internal void HandleKeys(InputState input)
    {
        if (input.PressedThisFrame) Clear();
        bool escape = input.KeyPressed(Key.Escape), press = input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Space);
        bool tab = input.KeyPressed(Key.Tab);
        var arrow = input.KeyPressed(Key.Up) ? new Vector2(0, -1) : input.KeyPressed(Key.Down) ? new Vector2(0, 1)
            : input.KeyPressed(Key.Left) ? new Vector2(-1, 0) : input.KeyPressed(Key.Right) ? new Vector2(1, 0) : Vector2.Zero;
        if (!escape && !press && !tab && arrow == Vector2.Zero) return;

        CollectReachable();
        try
        {
            var current = Focused != null && InView(Focused) ? Focused : null;
            if (current != null && !reachable.Contains(current)) reachable.Add(current);
            if (escape)
            {
                // The last in draw order is the one on top: the panel opened last.
                for (int i = reachable.Count - 1; i >= 0; i--)
                    if (reachable[i].IsCancel && reachable[i].Interactable)
                    {
                        reachable[i].Click();
                        return;
                    }
                return;
            }
            KeepFocusable();
            if (reachable.Count == 0) return;
            SortInReadingOrder();
            if (press)
            {
                if (current != null) current.Click();
                else if (Default() is { } main) main.Click();
                else Focus(reachable[0]);
                return;
            }
            if (tab)
            {
                bool back = input.KeyHeld(Key.Shift);
                int at = current == null ? -1 : reachable.IndexOf(current);
                int next = at < 0 ? (back ? reachable.Count - 1 : 0) : (at + (back ? reachable.Count - 1 : 1)) % reachable.Count;
                Focus(reachable[next]);
                return;
            }
            if (current == null) Focus(Default() ?? reachable[0]);
            else if (Nearest(current, arrow) is { } near) Focus(near);
        }
        finally
        {
            reachable.Clear();
        }
    }

    /// <summary>
    /// After the frame's work: a focused button that is hidden or covered gives the focus back to
    /// one that waited for it and shows again, or else to the first reachable button of what now
    /// covers it (the screen's default first); with none, the focus waits unseen.
    /// </summary>
    internal void Upkeep()
    {
        if (Focused == null) return;
        Shown = InView(Focused);
        if (Shown)
        {
            waitedFrames = 0;
            return;
        }
        while (returnCount > 0)
        {
            var back = returns[--returnCount];
            returns[returnCount] = null;
            if (!InView(back)) continue;
            Focused = back;
            Shown = true;
            return;
        }
        // With nothing to take the focus (an ad counting down), the screen is looked over again only
        // now and then: the wait can last seconds, and every look tests each button under the cover.
        if (++waitedFrames % WaitLookFrames != 1) return;
        CollectReachable();
        KeepFocusable();
        if (reachable.Count > 0)
        {
            SortInReadingOrder();
            var first = Default() ?? reachable[0];
            if (Focused.IsLive()) Remember(Focused);
            Focused = first;
            Shown = true;
        }
        reachable.Clear();
    }

    void Remember(Button button)
    {
        if (returnCount == MaxReturns)
        {
            Array.Copy(returns, 1, returns, 0, MaxReturns - 1);
            returnCount--;
        }
        returns[returnCount++] = button;
    }

    Button? Default()
    {
        foreach (var b in reachable)
            if (b.IsDefault) return b;
        return null;
    }

    /// <summary>The nearest button whose centre lies that way, counting a step aside twice as far as one ahead.</summary>
    Button? Nearest(Button from, Vector2 direction)
    {
        var origin = Centre(from);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in reachable)
        {
            if (b == from) continue;
            var d = Centre(b) - origin;
            float ahead = Vector2.Dot(d, direction);
            if (ahead < 1f) continue;
            float aside = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = ahead + 2f * aside;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }

    static Vector2 Centre(Button b) => b.GetComponent<RectTransform>()?.ScreenCenter ?? Vector2.Zero;

    /// <summary>
    /// Rows top to bottom, each left to right; two buttons share a row when their centres lie
    /// within half the shorter one's height. An insertion sort: stable and free of allocations.
    /// </summary>
    void SortInReadingOrder()
    {
        for (int i = 1; i < reachable.Count; i++)
        {
            var b = reachable[i];
            int j = i - 1;
            while (j >= 0 && ReadsAfter(reachable[j], b))
            {
                reachable[j + 1] = reachable[j];
                j--;
            }
            reachable[j + 1] = b;
        }
    }

    static bool ReadsAfter(Button a, Button b)
    {
        var ra = a.GetComponent<RectTransform>()!.ScreenRect;
        var rb = b.GetComponent<RectTransform>()!.ScreenRect;
        float ya = ra.Y + ra.Height / 2f, yb = rb.Y + rb.Height / 2f;
        float row = MathF.Min(ra.Height, rb.Height) / 2f;
        if (MathF.Abs(ya - yb) > row) return ya > yb;
        return ra.X + ra.Width / 2f > rb.X + rb.Width / 2f;
    }

    /// <summary>Drops the reachable buttons that Tab and the arrows must pass over.</summary>
    void KeepFocusable()
    {
        int kept = 0;
        for (int i = 0; i < reachable.Count; i++)
            if (reachable[i].TakesFocus || reachable[i] == Focused) reachable[kept++] = reachable[i];
        reachable.RemoveRange(kept, reachable.Count - kept);
    }

    /// <summary>The reachable buttons of the shown canvases, in draw order.</summary>
    void CollectReachable()
    {
        reachable.Clear();
        ui.CollectCanvases(canvases);
        for (int i = 0; i < canvases.Count; i++) CollectButtons(canvases[i].Transform);
        canvases.Clear();
    }

    void CollectButtons(Transform t)
    {
        var obj = t.GameObject;
        if (!UiSystem.Shown(obj)) return;
        if (obj.GetComponent<Button>() is { } button && CanReach(button)) reachable.Add(button);
        for (int i = 0; i < t.ChildCount; i++) CollectButtons(t.GetChild(i));
    }
}
