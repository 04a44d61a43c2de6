using System.Numerics;
using Ringfall.Engine;
using Ringfall.Game;
using Xunit.Abstractions;

namespace Ringfall.Game.Tests;

/// <summary>
/// A press lands on the pole the player sees under it, on every shipped level, through the
/// level's own camera: where a pole's axis shows (not hidden behind a nearer pole's rings, base or
/// stick, measured from their projected outlines) a press reaches that pole, and a press at the
/// middle of its visible part and of its top ring lifts it.
/// </summary>
public class TapPickingTests(ITestOutputHelper output)
{
    readonly record struct Box(float L, float T, float R, float B)
    {
        public bool Holds(Vector2 p) => p.X >= L && p.X <= R && p.Y >= T && p.Y <= B;
    }

    [Fact]
    public void APressReachesThePoleSeenUnderItOnEveryShippedLevel()
    {
        var problems = new List<string>();
        for (int level = 1; level <= ShippedLevels.Count(); level++)
        {
            Assert.True(LevelFile.TryLoad(ShippedLevels.PathOf(level), out var def, out var error), error);
            var board = new Board(def, levelNumber: level);
            var poles = Shown(board);
            var camera = Camera.Main!;
            var presses = new List<(int Pole, string Where, Vector2 At)>();
            for (int i = 0; i < poles.Count; i++)
            {
                var pole = poles[i];
                // The guided first level lets only the guided pole be tapped at first.
                if (pole.PoleCollider is not { Enabled: true }) continue;
                var hiders = poles.Where(p => p.Transform.Position.Z > pole.Transform.Position.Z + 0.1f).SelectMany(p => Outline(p, camera)).ToList();
                var foot = pole.Transform.Position;
                var axis = Line(camera, foot + new Vector3(0, 0.09f, 0), pole.Top!.Position, hiders, out int shown, out int total);
                if (shown < total / 3) problems.Add($"level {level}: {pole.Name} shows {shown} of {total} points of its axis");
                int reached = axis.Count(p => board.Loop.TapTargetAt(p) == pole.GameObject);
                if (reached < axis.Count * 0.9f) problems.Add($"level {level}: {pole.Name}: {reached} of {axis.Count} shown points of its axis reach it");
                if (axis.Count > 0) presses.Add((i, "its shown part", Middle(axis)));
                if (pole.Rings.Count > 0)
                {
                    var centre = pole.ChildPolePos[pole.Rings.Count - 1].Position;
                    var box = RingBox(camera, centre);
                    var ring = Line(camera, box, hiders);
                    if (ring.Count > 0) presses.Add((i, "its top ring", Middle(ring)));
                    else problems.Add($"level {level}: {pole.Name}'s top ring is hidden");
                }
            }
            for (int p = 0; p < presses.Count; p++)
            {
                var (index, where, at) = presses[p];
                var pole = Shown(board)[index];
                // Every press is matched as the loop matches one; a press is played through the
                // loop's input to a lift on the first pole of each level and on every tenth level.
                bool play = p == 0 || level % 10 == 0;
                if (board.Loop.TapTargetAt(at) != pole.GameObject)
                    problems.Add($"level {level}: a press at the middle of {where} of {pole.Name} ({at.X:0} {at.Y:0}) reaches {board.Loop.TapTargetAt(at)?.Name ?? "nothing"}");
                else if (play && pole.Rings.Count > 0 && !LiftsThrough(board, at, index))
                    problems.Add($"level {level}: a press at the middle of {where} of {pole.Name} does not lift it");
            }
            if (level % 20 == 0) output.WriteLine($"level {level}: {presses.Count} presses on {poles.Count} poles");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    static List<PoleScript> Shown(Board board) => board.Poles.Where(p => p.GameObject.ActiveInHierarchy).ToList();

    /// <summary>Presses and lets go at a point through the loop's input, as a mouse would; then puts the board back.</summary>
    static bool LiftsThrough(Board board, Vector2 at, int index)
    {
        board.Loop.Input.SetPointer(at, true);
        board.Frames(1);
        board.Loop.Input.SetPointer(at, false);
        board.Frames(1);
        bool lifted = GameManager.instance!.Upward && GameManager.instance.FirstPole == Shown(board)[index].GameObject;
        board.Loop.LoadNow(0);
        return lifted;
    }

    static Vector2 Middle(List<Vector2> run) => run[run.Count / 2];

    /// <summary>The longest stretch of points from a to b (seen on screen) that no hider covers.</summary>
    static List<Vector2> Line(Camera camera, Vector3 a, Vector3 b, List<Box> hiders, out int shown, out int total)
    {
        var points = Enumerable.Range(0, 24).Select(k => Flat(camera.WorldToScreenPoint(Vector3.Lerp(a, b, k / 23f)))).ToList();
        total = points.Count;
        var best = Longest(points, hiders);
        shown = points.Count(p => !hiders.Any(h => h.Holds(p)));
        return best;
    }

    /// <summary>The longest uncovered stretch of the vertical line through a ring's box, inset from its edges.</summary>
    static List<Vector2> Line(Camera camera, Box ring, List<Box> hiders)
    {
        float x = (ring.L + ring.R) / 2f, h = ring.B - ring.T;
        var points = Enumerable.Range(0, 40).Select(k => new Vector2(x, ring.T + h * (0.1f + 0.8f * k / 39f))).ToList();
        return Longest(points, hiders);
    }

    static List<Vector2> Longest(List<Vector2> points, List<Box> hiders)
    {
        List<Vector2> best = new(), run = new();
        foreach (var p in points)
        {
            if (hiders.Any(h => h.Holds(p))) run = new();
            else
            {
                run.Add(p);
                if (run.Count > best.Count) best = run;
            }
        }
        return best;
    }

    /// <summary>Boxes around what a pole draws: its rings, its base and its stick.</summary>
    static IEnumerable<Box> Outline(PoleScript pole, Camera camera)
    {
        for (int k = 0; k < pole.Rings.Count; k++) yield return RingBox(camera, pole.ChildPolePos[k].Position);
        var foot = pole.Transform.Position;
        yield return Around(camera, foot + new Vector3(0, 0.04f, 0), LevelSceneBuilder.BaseRadius, 0.04f);
        var top = pole.Top!.Position;
        var r = LevelSceneBuilder.PoleRadius;
        yield return Of(new[] { foot, top }.SelectMany(p => new[] { p + new Vector3(-r, 0, 0), p + new Vector3(r, 0, 0) }).Select(p => Flat(camera.WorldToScreenPoint(p))));
    }

    static Box RingBox(Camera camera, Vector3 centre) =>
        Around(camera, centre, LevelSceneBuilder.RingRadius + LevelSceneBuilder.RingTube, LevelSceneBuilder.RingTube);

    static Box Around(Camera camera, Vector3 centre, float radius, float halfHeight) =>
        Of(Enumerable.Range(0, 32).SelectMany(i =>
        {
            float a = MathF.Tau * i / 32;
            var rim = centre + new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
            return new[] { rim + new Vector3(0, halfHeight, 0), rim - new Vector3(0, halfHeight, 0) };
        }).Select(p => Flat(camera.WorldToScreenPoint(p))));

    static Box Of(IEnumerable<Vector2> points)
    {
        var list = points.ToList();
        return new Box(list.Min(p => p.X), list.Min(p => p.Y), list.Max(p => p.X), list.Max(p => p.Y));
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
