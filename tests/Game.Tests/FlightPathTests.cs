using System.Numerics;
using Ringfall.Engine;
using Ringfall.Game;

namespace Ringfall.Game.Tests;

/// <summary>
/// What a player sees of a move: every piece of every flying segment, seen through the level's
/// camera, stays on its flight's path, and the segments of a ring at rest close into one tube.
/// </summary>
public class FlightPathTests
{
    /// <summary>How far on screen a flying piece may stray from the path its flight gives it.</summary>
    const float MostPixelsOff = 8f;

    /// <summary>
    /// Level 100: pole 2's yellows onto pole 1, the extra pole bought four times, then pole 1's
    /// four yellows onto it. Every frame of every segment's flight, its piece's drawn middle is
    /// compared, through the camera, with the arc from where the piece left to its place over the
    /// target's top; before and after the flight, with its place beside its segment.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(120)]
    public void EveryPieceOfAFourRingMoveFliesOnItsPath(int fps)
    {
        Assert.True(LevelFile.TryLoad(ShippedLevels.PathOf(100), out var level, out var error), error);
        var board = new Board(level, fps, levelNumber: 100);
        Prefs.SetInt("coin_value", 5000);
        board.Move(1, 0);
        var manager = LevelManager.instance!;
        for (int k = 0; k < LevelManager.MaxExtraPolePurchases; k++)
        {
            manager.buttonNewPOle();
            board.Seconds(1.5f);
        }
        var source = board[0];
        var target = manager.Poles[^1];
        Assert.Equal(LevelManager.MaxExtraPolePurchases, target.PoleCount);
        var rings = source.Rings.TakeLast(4).ToList();
        Assert.All(rings, r => Assert.Equal(ColourEnum.Yellow, r.Colour));
        // Each piece's middle relative to its segment while the ring stands upright.
        var middles = rings.SelectMany(r => r.childObjects).ToDictionary(s => s, s => DrawnMiddle(s) - s.Position);

        board.Tap(0);
        board.Seconds(1.2f);
        board.Tap(manager.Poles.IndexOf(target));
        var camera = Camera.Main!;
        var seen = middles.Keys.ToDictionary(s => s, _ => new List<(Vector3 Segment, Vector3 Drawn)>());
        for (int frame = 0; frame < fps * 4; frame++)
        {
            board.Frames(1);
            foreach (var (segment, track) in seen)
                if (segment.Parent == null) track.Add((segment.Position, DrawnMiddle(segment)));
        }

        var end = target.Top!.Position;
        float duration = rings[0].JumpingDuration, dt = board.Dt;
        var problems = new List<string>();
        float worst = 0f;
        foreach (var (segment, track) in seen)
        {
            var middle = middles[segment];
            string name = $"{segment.GameObject.Transform.Name} of {rings.First(r => r.childObjects.Contains(segment)).Name}";
            // The launch: the frame from which the segment's next frames lie on the arc to the target's top.
            int launch = Enumerable.Range(0, Math.Max(0, track.Count - 3)).FirstOrDefault(j =>
                Enumerable.Range(1, 2).All(k => Vector3.Distance(track[j + k].Segment, Arc(track[j].Segment, end, k * dt / duration)) < 1e-3f), -1);
            if (launch < 0) { problems.Add($"{name} never flies the arc to the target's top"); continue; }
            var start = track[launch].Segment;
            for (int k = 0; k * dt < duration - 1e-4f && launch + k < track.Count; k++)
            {
                float f = k * dt / duration;
                var drawn = Flat(camera.WorldToScreenPoint(track[launch + k].Drawn));
                var onArc = Flat(camera.WorldToScreenPoint(Arc(start + middle, end + middle, f)));
                float off = Vector2.Distance(drawn, onArc);
                worst = MathF.Max(worst, off);
                if (off > MostPixelsOff) problems.Add($"{name} at f = {f:0.00}: drawn at {drawn}, its arc at {onArc} ({off:0.0} px off)");
            }
            // Gathered, flying or sliding down, the piece keeps its place beside its segment.
            foreach (var (at, drawnAt) in track)
            {
                float off = Vector2.Distance(Flat(camera.WorldToScreenPoint(drawnAt)), Flat(camera.WorldToScreenPoint(at + middle)));
                if (off > MostPixelsOff) { problems.Add($"{name} strays {off:0.0} px from its place beside its segment"); break; }
            }
        }
        Assert.True(problems.Count == 0, $"worst {worst:0.0} px\n" + string.Join("\n", problems.Take(12)));
        Assert.Equal("YYYY", board.Stack(manager.Poles.IndexOf(target)));
        // Landed, every piece is back in its place in its ring.
        foreach (var (segment, middle) in middles)
            Assert.True(Vector3.Distance(segment.Position + middle, DrawnMiddle(segment)) < 1e-4f);
    }

    /// <summary>
    /// A ring at rest: each piece a closed, capped tube of few triangles, and each piece's end
    /// where the next one begins round the ring, at the same height: no gap, no overlap, no seam.
    /// </summary>
    [Fact]
    public void ARingAtRestIsOneTubeOfClosedPiecesMeetingEndToEnd()
    {
        Assert.True(LevelFile.TryLoad(ShippedLevels.PathOf(100), out var level, out var error), error);
        var board = new Board(level, levelNumber: 100);
        foreach (var ring in board[2].Rings)
        {
            var centre = ring.Transform.Position;
            var spans = new List<(float From, float To, float Low, float High)>();
            foreach (var segment in ring.childObjects)
            {
                var piece = segment.GetChild(0);
                var mesh = piece.GameObject.GetComponent<MeshRenderer>()!.Mesh!;
                Assert.InRange(mesh.TriangleCount, 1, 40);
                AssertClosed(mesh);
                var angles = mesh.Vertices.Select(v => piece.TransformPoint(v) - centre).Select(p => MathF.Atan2(-p.Z, p.X) * 180f / MathF.PI).ToList();
                var heights = mesh.Vertices.Select(v => piece.TransformPoint(v).Y).ToList();
                // Unwrapped about the piece's own middle, so a piece across the ±180° line reads whole.
                var mid = DrawnMiddle(segment) - centre;
                float middle = MathF.Atan2(-mid.Z, mid.X) * 180f / MathF.PI;
                var around = angles.Select(a => middle + ((a - middle) % 360f + 540f) % 360f - 180f).ToList();
                spans.Add((around.Min(), around.Max(), heights.Min(), heights.Max()));
            }
            for (int i = 0; i < spans.Count; i++)
            {
                var (here, next) = (spans[i], spans[(i + 1) % spans.Count]);
                float gap = ((next.From - here.To) % 360f + 540f) % 360f - 180f;
                Assert.True(MathF.Abs(gap) < 0.01f, $"{ring.Name}: pieces {i} and {(i + 1) % spans.Count} are {gap:0.00}° apart (negative: overlapping)");
                Assert.Equal(here.Low, next.Low, 4);
            }
        }
    }

    /// <summary>Welded by position, every directed edge meets its reverse exactly once: no open end, no hole.</summary>
    static void AssertClosed(Mesh mesh)
    {
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int t = 0; t < mesh.Indices.Length; t += 3)
            for (int e = 0; e < 3; e++)
            {
                var key = (Weld(mesh.Vertices[mesh.Indices[t + e]]), Weld(mesh.Vertices[mesh.Indices[t + (e + 1) % 3]]));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        foreach (var ((from, to), count) in edges)
            Assert.True(count == 1 && edges.GetValueOrDefault((to, from)) == 1, $"{mesh.Name} is open at the edge {from}–{to}");
    }

    static Vector3 Weld(Vector3 p) => new(MathF.Round(p.X * 1e4f), MathF.Round(p.Y * 1e4f), MathF.Round(p.Z * 1e4f));

    /// <summary>A flight's point at <paramref name="f"/>: from start to end, bowed up by 2.3 world units about the middle.</summary>
    static Vector3 Arc(Vector3 start, Vector3 end, float f)
    {
        var top = (start + end) * 0.5f + Vector3.UnitY * 2.3f;
        return start * (1 - f) + end * f + (top - start) * f * (1 - f);
    }

    /// <summary>The middle of what a segment draws: its piece's mesh box centre, placed in the world.</summary>
    static Vector3 DrawnMiddle(Transform segment)
    {
        var piece = segment.GetChild(0);
        var (min, max) = piece.GameObject.GetComponent<MeshRenderer>()!.Mesh!.Bounds;
        return piece.TransformPoint((min + max) * 0.5f);
    }

    static Vector2 Flat(Vector3 screen) => new(screen.X, screen.Y);
}
