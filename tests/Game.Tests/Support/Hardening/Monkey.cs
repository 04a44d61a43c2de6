using System.Numerics;
using System.Text;
using Ringfall.Engine;
using System.Globalization;

namespace Ringfall.Game.Tests.Hardening;

/// <summary>
/// A seeded monkey: it looks at the screen, picks an input (a button, a pole, a solving move, a
/// key, a stray tap or drag), plays it at a random frame rate and time scale, and records it. A run
/// that breaks a rule is replayed with fewer and fewer of its steps until no step can go, and that
/// shortest sequence is what the failure shows.
/// </summary>
internal static class Monkey
{
    static readonly int[] FrameRates = { 30, 45, 60, 60, 90, 120, 144, 240 };
    static readonly float[] TimeScales = { 1f, 1f, 1f, 0.5f, 2f, 3f, 0.25f, 1.5f };
    static readonly Key[] Keys =
    {
        Key.Escape, Key.Z, Key.R, Key.Backspace, Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6,
        // The keys that play every screen without the mouse: the focus moved and pressed in the middle of everything.
        Key.Tab, Key.Up, Key.Down, Key.Left, Key.Right, Key.Enter, Key.Space, Key.Digit0,
    };
    /// <summary>Tools pressed while rings fly, beside clicks on other poles (the empty name).</summary>
    static readonly string[] BusyTools = { "", "", "", "Canvas/ButtonsPanel/ReverseButton", "Canvas/ButtonsPanel/HintButton", "Canvas/ButtonsPanel/NewPoleButton", "Canvas/ButtonsPanel/RestartButton" };
    /// <summary>Buttons that leave the scene: pressed less often, so the monkey stays a while wherever it is.</summary>
    static readonly string[] Leaving = { "MenuButton", "SkipButton", "NextButton", "ContinueButton", "BackButton", "PlayButton", "MapButton" };

    public sealed record Outcome(MonkeyPlan Plan, List<MonkeyStep> Steps, string? Failure, long Frames, MonkeyStats Stats);

    /// <summary>Plays the level until the frame budget is spent or a rule breaks; the session is disposed.</summary>
    public static Outcome Explore(MonkeyPlan plan, Action<MonkeySession>? sabotage = null)
    {
        var random = new Random(plan.Seed);
        var steps = new List<MonkeyStep>();
        using var session = new MonkeySession(plan, sabotage);
        int solving = 0;
        while (session.Failure == null && session.Frames < plan.FrameBudget)
        {
            // Spells of solving moves now and then, so levels get won and the won screen gets played.
            if (solving == 0 && random.NextDouble() < 0.08) solving = random.Next(8, 40);
            // A won level has nothing left to solve: the spell ends and the won screen gets played.
            if (solving > 0 && GameManager.instance is { WinningCanvas.ActiveSelf: true } && CurrentLoop.Holds(GameManager.instance)) solving = 0;
            var step = Next(random, session.Loop, solving > 0);
            if (solving > 0) solving--;
            steps.Add(step);
            session.Run(step);
        }
        return new Outcome(plan, steps, session.Failure, session.Frames, MonkeyStats.Of(session));
    }

    /// <summary>Plays recorded steps from a fresh game; stops at the first broken rule.</summary>
    public static Outcome Replay(MonkeyPlan plan, IReadOnlyList<MonkeyStep> steps, Action<MonkeySession>? sabotage = null)
    {
        using var session = new MonkeySession(plan, sabotage);
        int n = 0;
        while (n < steps.Count && session.Run(steps[n])) n++;
        return new Outcome(plan, steps.Take(Math.Min(n + 1, steps.Count)).ToList(), session.Failure, session.Frames, MonkeyStats.Of(session));
    }

    /// <summary>
    /// The shortest sequence found that still breaks the same rule: chunks of steps are dropped
    /// while the failure stays (delta debugging), then single steps, then each step's waiting.
    /// </summary>
    public static List<MonkeyStep> Shrink(MonkeyPlan plan, List<MonkeyStep> failing, string failure, Action<MonkeySession>? sabotage = null,
        int maxReplays = 400)
    {
        var kind = KindOf(failure);
        int replays = 0;
        bool StillFails(List<MonkeyStep> candidate)
        {
            replays++;
            var outcome = Replay(plan, candidate, sabotage);
            return outcome.Failure != null && KindOf(outcome.Failure) == kind;
        }

        var steps = failing.ToList();
        int parts = 2;
        while (steps.Count >= 2 && replays < maxReplays)
        {
            int chunk = (steps.Count + parts - 1) / parts;
            bool dropped = false;
            for (int start = 0; start < steps.Count && replays < maxReplays; start += chunk)
            {
                var candidate = steps.Take(start).Concat(steps.Skip(start + chunk)).ToList();
                if (candidate.Count > 0 && StillFails(candidate))
                {
                    steps = candidate;
                    parts = Math.Max(parts - 1, 2);
                    dropped = true;
                    break;
                }
            }
            if (dropped) continue;
            if (chunk == 1) break;
            parts = Math.Min(steps.Count, parts * 2);
        }
        for (int i = 0; i < steps.Count && replays < maxReplays; i++)
        {
            if (steps[i].Frames == 0) continue;
            var candidate = steps.ToList();
            candidate[i] = steps[i] with { Frames = steps[i].Frames / 4 };
            if (StillFails(candidate)) steps = candidate;
        }
        return steps;
    }

    /// <summary>The rule a failure broke, so shrinking does not wander off to a different fault.</summary>
    public static string KindOf(string failure) =>
        failure.StartsWith("exception", StringComparison.Ordinal) ? "exception"
        : failure.StartsWith("balance", StringComparison.Ordinal) ? "balance"
        : "board";

    public static string Describe(Outcome outcome, IReadOnlyList<MonkeyStep> shortest)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"Random play broke a rule: {outcome.Failure}");
        text.AppendLine(CultureInfo.InvariantCulture, $"seed {outcome.Plan.Seed}, level {outcome.Plan.Level}, starting balance {outcome.Plan.StartBalance}; " +
                        $"{outcome.Steps.Count} steps, {outcome.Frames} frames before it broke.");
        text.AppendLine(CultureInfo.InvariantCulture, $"Shortest sequence found that breaks it ({shortest.Count} steps) from a fresh game on that level:");
        for (int i = 0; i < shortest.Count; i++) text.AppendLine(CultureInfo.InvariantCulture, $"  {i + 1}. {shortest[i]}");
        return text.ToString();
    }

    static MonkeyStep Next(Random random, EngineLoop loop, bool solving)
    {
        int fps = FrameRates[random.Next(FrameRates.Length)];
        float scale = random.NextDouble() < 0.03 ? 0f : TimeScales[random.Next(TimeScales.Length)];
        int frames = random.NextDouble() < 0.12 ? random.Next(30, 240) : random.Next(0, 24);
        var step = new MonkeyStep(MonkeyMove.Wait, "", 0, Vector2.Zero, Vector2.Zero, Key.None, frames, fps, scale);
        var screen = loop.ScreenSize;
        var buttons = MonkeyEyes.VisibleButtons(loop, out int reachable);
        int poles = MonkeyEyes.Poles().Count;
        bool adShowing = buttons.Any(b => b.EndsWith("AdCloseButton", StringComparison.Ordinal));

        double roll = random.NextDouble();
        if (adShowing) roll = roll < 0.7 ? 0.6 : 0.99;
        else if (solving && poles > 0) roll = roll < 0.9 ? 0.4 : roll;
        // A hurried player presses on while rings are still moving: those presses wait their turn.
        if (poles > 0 && !adShowing && random.NextDouble() < 0.12 && BusyPole(random) is int busy)
            return step with { Move = MonkeyMove.BusyPress, Pole = busy, To = new Vector2(random.Next(poles), 0), Target = BusyTools[random.Next(BusyTools.Length)], Gap = random.Next(1, 4) };
        if (poles > 0 && roll < 0.3)
            return step with { Move = random.NextDouble() < 0.6 ? MonkeyMove.TapPole : MonkeyMove.SendTap, Pole = random.Next(poles) };
        // A solving move waits long enough, most times, for its rings to land before the next one.
        if (poles > 0 && roll < 0.46) return step with { Move = MonkeyMove.Hint, Frames = (int)(fps * (0.2 + 1.6 * random.NextDouble())) };
        if (buttons.Count > 0 && roll < 0.84) return step with { Move = MonkeyMove.Press, Target = PickButton(random, buttons, reachable) };
        if (roll < 0.87) return step with { Move = MonkeyMove.Key, Key = Keys[random.Next(Keys.Length)] };
        // A hurried player: keys rolled and poles clicked one to three frames apart.
        if (roll < 0.91) return step with { Move = MonkeyMove.KeyRoll, Burst = Roll(random), Gap = random.Next(1, 4) };
        if (poles > 0 && roll < 0.93) return step with { Move = MonkeyMove.ClickBurst, Burst = Burst(random, poles), Gap = random.Next(1, 4) };
        if (roll < 0.94) return step with { Move = MonkeyMove.TapPoint, Point = RandomPoint(random, screen) };
        if (roll < 0.97) return step with { Move = MonkeyMove.Drag, Point = RandomPoint(random, screen), To = RandomPoint(random, screen) };
        return step;
    }

    static int? BusyPole(Random random)
    {
        var poles = MonkeyEyes.Poles();
        var busy = Enumerable.Range(0, poles.Count).Where(i => poles[i].Busy).ToList();
        return busy.Count == 0 ? null : busy[random.Next(busy.Count)];
    }

    static int[] Roll(Random random)
    {
        var keys = new int[random.Next(2, 5)];
        for (int i = 0; i < keys.Length; i++) keys[i] = (int)Keys[random.Next(Keys.Length)];
        return keys;
    }

    static int[] Burst(Random random, int poles)
    {
        var taps = new int[random.Next(2, 5)];
        for (int i = 0; i < taps.Length; i++)
        {
            int pole = random.Next(poles);
            taps[i] = random.NextDouble() < 0.6 ? pole : -pole - 1;
        }
        return taps;
    }

    /// <summary>Mostly a button the press reaches; now and then one under a panel, as a hurried player's tap lands.</summary>
    static string PickButton(Random random, List<string> buttons, int reachable)
    {
        double total = 0;
        var weights = new double[buttons.Count];
        for (int i = 0; i < buttons.Count; i++) total += weights[i] = Weight(buttons[i]) * (i < reachable ? 1 : 0.1);
        double pick = random.NextDouble() * total;
        for (int i = 0; i < buttons.Count; i++)
            if ((pick -= weights[i]) < 0) return buttons[i];
        return buttons[^1];
    }

    static double Weight(string path)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        if (name == "AdCloseButton") return 4;
        return Leaving.Contains(name) ? 0.25 : 1;
    }

    static Vector2 RandomPoint(Random random, Vector2 screen) =>
        new((float)random.NextDouble() * screen.X, (float)random.NextDouble() * screen.Y);
}
