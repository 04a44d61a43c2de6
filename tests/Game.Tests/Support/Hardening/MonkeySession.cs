using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game.Tests.Hardening;

/// <summary>
/// One monkey run on one level: a fresh game opened on the level, then steps fed through the
/// player's own inputs, with the rules checked after every frame. The first broken rule ends it.
/// </summary>
internal sealed class MonkeySession : IDisposable
{
    public readonly GameRig Rig;
    public readonly PlayInvariants Rules;
    readonly Action<MonkeySession>? sabotage;

    public MonkeySession(MonkeyPlan plan, Action<MonkeySession>? sabotage = null)
    {
        Plan = plan;
        this.sabotage = sabotage;
        // The rules listen first: the start-up itself must throw nothing and pay nothing unreported.
        Rules = new PlayInvariants(plan.StartBalance);
        Rig = new GameRig(plan.Seed, plan.StartBalance, plan.Level);
        Rig.Loop.SceneStarted += scene => ScenesVisited.Add(scene.Name);
        Rig.Loop.LoadNow(SceneOrder.IndexOfLevel(plan.Level));
        Failure = Rules.Check(Rig.Loop);
    }

    public MonkeyPlan Plan { get; }
    public EngineLoop Loop => Rig.Loop;
    public long Frames { get; private set; }
    public string? Failure { get; private set; }
    public readonly HashSet<string> ScenesVisited = new(StringComparer.Ordinal);
    public readonly SortedDictionary<string, int> Pressed = new(StringComparer.Ordinal);
    public readonly SortedDictionary<int, int> FrameRates = new();
    public static int LevelsWon => Prefs.GetInt(SavedKeys.Level, 0);
    /// <summary>For planted faults: set once the fault has struck in this game.</summary>
    public bool Sabotaged { get; set; }

    /// <summary>Runs one step; false once a rule is broken.</summary>
    public bool Run(MonkeyStep step)
    {
        if (Failure != null) return false;
        Time.TimeScale = step.TimeScale;
        float dt = 1f / step.Fps;
        FrameRates[step.Fps] = FrameRates.GetValueOrDefault(step.Fps) + 1;
        var input = Loop.Input;
        switch (step.Move)
        {
            case MonkeyMove.Press:
                if (MonkeyEyes.FindButton(Loop, step.Target) is { } button)
                {
                    // Counted when the press reaches the button, not a panel or an ad drawn over it.
                    if (MonkeyEyes.Reachable(Loop, button)) Pressed[step.Target] = Pressed.GetValueOrDefault(step.Target) + 1;
                    if (!Click(button.RectTransform().ScreenCenter, dt)) return false;
                }
                break;
            case MonkeyMove.TapPole:
                if (MonkeyEyes.PoleScreenPoint(step.Pole) is { } point && !Click(point, dt)) return false;
                break;
            case MonkeyMove.SendTap:
                if (MonkeyEyes.Pole(step.Pole) is { } pole) Touch(pole);
                break;
            case MonkeyMove.Hint:
                if (MonkeyEyes.NextSolvingMove() is { } move)
                {
                    Touch(move.From);
                    if (!Frame(dt) || !Frame(dt)) return false;
                    if (move.To.IsLive() && move.To.GameObject.ActiveInHierarchy) Touch(move.To);
                }
                break;
            case MonkeyMove.TapPoint:
                if (!Click(step.Point, dt)) return false;
                break;
            case MonkeyMove.Drag:
                input.SetPointer(step.Point, true);
                for (int k = 1; k <= 6; k++)
                {
                    if (!Frame(dt)) return false;
                    input.SetPointer(Vector2.Lerp(step.Point, step.To, k / 6f), true);
                }
                input.SetPointer(step.To, false);
                if (!Frame(dt)) return false;
                break;
            case MonkeyMove.Key:
                input.SetKey(step.Key, true);
                if (!Frame(dt)) return false;
                input.SetKey(step.Key, false);
                break;
            case MonkeyMove.KeyRoll:
                // Each key is down for a frame; the next one goes down Gap frames after it.
                foreach (var key in step.Burst ?? [])
                {
                    input.SetKey((Key)key, true);
                    if (!Frame(dt)) return false;
                    input.SetKey((Key)key, false);
                    for (int f = 1; f < step.Gap; f++)
                        if (!Frame(dt)) return false;
                }
                break;
            case MonkeyMove.BusyPress:
                if (MonkeyEyes.PoleScreenPoint(step.Pole) is not { } busy) break;
                input.SetPointer(busy, true);
                if (!Frame(dt)) return false;
                input.SetPointer(busy, false);
                for (int f = 1; f < step.Gap; f++)
                    if (!Frame(dt)) return false;
                var after = step.Target.Length > 0 ? MonkeyEyes.FindButton(Loop, step.Target)?.RectTransform().ScreenCenter : MonkeyEyes.PoleScreenPoint((int)step.To.X);
                if (after is { } next && !Click(next, dt)) return false;
                break;
            case MonkeyMove.ClickBurst:
                foreach (var tap in step.Burst ?? [])
                {
                    if (tap < 0)
                    {
                        // A touch lands in one frame; the next one Gap frames later.
                        if (MonkeyEyes.Pole(-tap - 1) is { } touched) Touch(touched);
                        for (int f = 0; f < step.Gap; f++)
                            if (!Frame(dt)) return false;
                        continue;
                    }
                    // A mouse click: down, up in the next frame, the next press as soon as Gap allows.
                    if (MonkeyEyes.PoleScreenPoint(tap) is not { } spot) continue;
                    input.SetPointer(spot, true);
                    if (!Frame(dt)) return false;
                    input.SetPointer(spot, false);
                    for (int f = 0; f < Math.Max(1, step.Gap - 1); f++)
                        if (!Frame(dt)) return false;
                }
                break;
        }
        for (int f = 0; f < step.Frames; f++)
            if (!Frame(dt)) return false;
        return true;
    }

    /// <summary>A finger on the pole: it reaches the pole's tap handler only while its tap target is on, as on a phone.</summary>
    void Touch(PoleScript pole)
    {
        if (pole.PoleCollider is { Enabled: false }) return;
        Loop.SendTap(pole.GameObject);
    }

    bool Click(Vector2 point, float dt)
    {
        var input = Loop.Input;
        input.SetPointer(point, true);
        if (!Frame(dt)) return false;
        input.SetPointer(point, false);
        return Frame(dt);
    }

    bool Frame(float dt)
    {
        Rig.Step(dt);
        Frames++;
        sabotage?.Invoke(this);
        Failure = Rules.Check(Loop);
        return Failure == null;
    }

    public void Dispose()
    {
        Rules.Dispose();
        Rig.Dispose();
    }
}

/// <summary>Where a run starts: the seed of everything random, the level it opens and the coins the player has.</summary>
internal readonly record struct MonkeyPlan(int Seed, int Level, int StartBalance, int FrameBudget);
