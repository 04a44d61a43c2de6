using System.Numerics;
using System.Text;
using Ringfall.Engine;

namespace Ringfall.Game.Tests.Hardening;

/// <summary>What the monkey can see: the buttons on screen, the poles of the board, and a way to win from here.</summary>
internal static class MonkeyEyes
{
    /// <summary>Solutions of boards met before, by the board's text: the solver is deterministic, so this only saves time.</summary>
    static readonly Dictionary<string, List<Solver.Move>> Plans = new(StringComparer.Ordinal);
    const int MaxPlans = 20_000;
    const int SolverStates = 40_000;

    public static RectTransform RectTransform(this Button button) => Engine.RectTransform.Of(button.GameObject);

    /// <summary>Every button shown now, by its path of object names from its scene root; those a press reaches first.</summary>
    public static List<string> VisibleButtons(EngineLoop loop) => VisibleButtons(loop, out _);

    public static List<string> VisibleButtons(EngineLoop loop, out int reachable)
    {
        var found = new List<string>();
        var covered = new List<string>();
        var buttons = new List<Button>();
        foreach (var scene in loop.LoadedScenes)
            foreach (var root in scene.RootObjects)
            {
                if (!root.ActiveSelf) continue;
                buttons.Clear();
                root.GetComponentsInChildren(buttons);
                foreach (var b in buttons)
                    if (b.IsActiveAndEnabled) (Reachable(loop, b) ? found : covered).Add(PathOf(b.Transform));
            }
        reachable = found.Count;
        found.AddRange(covered);
        return found;
    }

    public static string PathOf(Transform t)
    {
        var parts = new List<string>();
        for (var p = t; p != null; p = p.Parent) parts.Add(p.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    /// <summary>Whether a press on the button's centre reaches it, rather than a panel or an ad drawn over it.</summary>
    public static bool Reachable(EngineLoop loop, Button button)
    {
        for (var t = loop.Ui.Raycast(button.RectTransform().ScreenCenter)?.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Button>() is { } handler && handler.IsActiveAndEnabled) return handler == button;
        return false;
    }

    /// <summary>The shown button at this path, or null when it is not on screen now.</summary>
    public static Button? FindButton(EngineLoop loop, string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var scene in loop.LoadedScenes)
            foreach (var root in scene.RootObjects)
            {
                if (root.Name != rootName) continue;
                var t = slash < 0 ? root.Transform : root.Transform.Find(path[(slash + 1)..]);
                if (t?.GameObject.GetComponent<Button>() is { } b && b.IsActiveAndEnabled) return b;
            }
        return null;
    }

    /// <summary>The poles of the level on screen, hidden extra pole left out; empty outside a level.</summary>
    public static List<PoleScript> Poles()
    {
        var poles = new List<PoleScript>();
        if (EngineLoop.Current is not { } loop || BoardView.Of(loop) is not { } board) return poles;
        foreach (var pole in board.Poles)
            if (pole.GameObject.ActiveInHierarchy) poles.Add(pole);
        return poles;
    }

    public static PoleScript? Pole(int index)
    {
        var poles = Poles();
        return index >= 0 && index < poles.Count ? poles[index] : null;
    }

    /// <summary>Where the pole's tap target appears on the screen, or null when there is no such pole or camera.</summary>
    public static Vector2? PoleScreenPoint(int index)
    {
        var pole = Pole(index);
        var camera = Camera.Main;
        if (pole == null || camera == null) return null;
        var centre = pole.PoleCollider != null ? pole.Transform.TransformPoint(pole.PoleCollider.Center) : pole.Transform.Position;
        var screen = camera.WorldToScreenPoint(centre);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>The first move of a solution of the board as it stands, or null when there is none to be found.</summary>
    public static (PoleScript From, PoleScript To)? NextSolvingMove()
    {
        var poles = Poles();
        var gm = GameManager.instance;
        if (poles.Count == 0 || !CurrentLoop.Holds(gm)) return null;
        var level = new LevelDefinition
        {
            NumberOfChildInPole = gm!.NumberOfChildInPole,
            NumberOfColor = gm.NumberOfColor,
            Poles = poles.Select(p => new PoleDefinition { Slots = Math.Max(1, p.PoleCount), Rings = p.Rings.Select(r => r.Colour).ToList() }).ToList(),
        };
        if (level.Poles.Any(p => p.Rings.Count > p.Slots)) return null;
        var key = Key(level);
        if (!Plans.TryGetValue(key, out var plan))
        {
            plan = Solver.FindAny(level, SolverStates) ?? new List<Solver.Move>();
            Remember(key, plan);
        }
        if (plan.Count == 0) return null;
        var move = plan[0];
        return (poles[move.From], poles[move.To]);
    }

    /// <summary>
    /// Only a board's own answer is kept, never the rest of a plan found from an earlier board:
    /// what the monkey plays from a board must not depend on what it met before, or replays drift.
    /// </summary>
    static void Remember(string key, List<Solver.Move> plan)
    {
        if (Plans.Count > MaxPlans) Plans.Clear();
        Plans[key] = plan;
    }

    static string Key(LevelDefinition level)
    {
        var text = new StringBuilder();
        text.Append(level.NumberOfChildInPole).Append(':').Append(level.NumberOfColor);
        foreach (var p in level.Poles)
        {
            text.Append('|').Append(p.Slots).Append(':');
            foreach (var c in p.Rings) text.Append((char)('a' + (int)c));
        }
        return text.ToString();
    }
}
