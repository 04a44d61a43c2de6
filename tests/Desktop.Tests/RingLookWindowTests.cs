using System.Numerics;
using Ringfall.Engine;
using Ringfall.Game;
using Xunit.Abstractions;

namespace Ringfall.Desktop.Tests;

/// <summary>
/// scripts/rings-whole.txt on level 100 in the real window: each ring at rest is one even colour
/// round its circumference (no dark wedge where a pole's shadow crossed it), and no pole carries
/// dark bands where the rings above it shadowed it. The pictures of the flight and the landing
/// are kept with the tour's.
/// </summary>
[Collection(SerialTests.Name)]
public class RingLookWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void RingsAtRestShowOneEvenColourRoundAndPolesNoBands()
    {
        if (HostProcess.VirtualDisplay(output) is not { } xvfb) return;
        using var folder = new TempFolder();
        var shots = Path.Combine(folder.Path, "shots");
        var data = Path.Combine(folder.Path, "data");
        var result = HostProcess.RunOffline(xvfb, ["--level", "100", "--script", FastPlayWindowTests.ScriptPath("rings-whole.txt"), "--shots", shots, "--data-dir", data]);
        var log = File.ReadAllText(Path.Combine(data, "ringfall.log"));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Errors}\n{log}");
        Assert.Contains("Script played to its end", log);
        Keep(shots);

        var rest = new Picture(Path.Combine(shots, "rings-rest.png"));
        var problems = new List<string>();
        foreach (var (pole, crest, top, foot, lowestRing) in Level100AtRest())
        {
            // The stick leans as the view's perspective turns it: its middle at a height on screen.
            float StickX(float y) => top.X + (foot.X - top.X) * (y - top.Y) / (foot.Y - top.Y);
            // The crest of the tube faces straight up all the way round: the light falls on it alike
            // everywhere, so only the view's highlight and rim may change its brightness.
            var seen = crest.Where(p => MathF.Abs(p.Point.X - StickX(p.Point.Y)) > 14f || p.InFront)
                .Select(p => Brightness(rest.Image.Pixel((int)p.Point.X, (int)p.Point.Y))).ToList();
            float lightest = seen.Max(), darkest = seen.Min();
            output.WriteLine($"{pole}: top ring's crest {darkest:0}–{lightest:0} over {seen.Count} points");
            if (darkest < lightest * 0.8f) problems.Add($"{pole}: the top ring's crest darkens to {darkest:0} of {lightest:0}");

            // Down the middle of the stick, every grey pixel (the stick where no ring hides it) as
            // bright as the stick just under its top, give or take the shading.
            var stick = Enumerable.Range((int)top.Y + 6, (int)(lowestRing - top.Y) - 6)
                .Select(y => rest.Image.Pixel((int)MathF.Round(StickX(y)), y)).Where(Grey).Select(Brightness).ToList();
            float under = stick.Take(5).Average(), least = stick.Min();
            output.WriteLine($"{pole}: stick {least:0}–{under:0}");
            if (least < under * 0.75f) problems.Add($"{pole}: a dark band on the stick, {least:0} against {under:0} under its top");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    static float Brightness((byte R, byte G, byte B) p) => 0.2126f * p.R + 0.7152f * p.G + 0.0722f * p.B;

    static bool Grey((byte R, byte G, byte B) p) => Math.Max(p.R, Math.Max(p.G, p.B)) - Math.Min(p.R, Math.Min(p.G, p.B)) < 25 && p.R > 40;

    /// <summary>
    /// Level 100 built headless and seen through its camera: per pole, the crest of its top ring
    /// every 5° (and whether that point lies on the ring's front half), its stick's top and foot,
    /// and the height of its lowest ring.
    /// </summary>
    static List<(string Pole, List<(Vector2 Point, bool InFront)> Crest, Vector2 Top, Vector2 Foot, float LowestRing)> Level100AtRest()
    {
        GameWorld.Reset();
        var loop = new EngineLoop(HostBuild.Create());
        loop.LoadNow(loop.Build.IndexOf("Level100"));
        loop.Step(1f / 60f);
        var camera = Camera.Main!;
        var found = new List<(string, List<(Vector2, bool)>, Vector2, Vector2, float)>();
        foreach (var child in loop.FindObject("Board")!.Transform.Children)
        {
            if (child.GameObject.GetComponent<PoleScript>() is not { } pole || !pole.GameObject.ActiveSelf || pole.Rings.Count == 0) continue;
            var ring = pole.Rings[^1];
            var middle = ring.Transform.Position - Vector3.UnitY * (Ring_Movement.LandingDrop - LevelSceneBuilder.RingTube);
            var crest = new List<(Vector2, bool)>();
            for (int a = 0; a < 360; a += 5)
            {
                float r = a * MathF.PI / 180f;
                var at = middle + new Vector3(MathF.Cos(r), 0f, -MathF.Sin(r)) * LevelSceneBuilder.RingRadius;
                crest.Add((Flat(camera.WorldToScreenPoint(at)), MathF.Sin(r) < 0f));
            }
            var top = Flat(camera.WorldToScreenPoint(pole.Top!.Position));
            var foot = Flat(camera.WorldToScreenPoint(pole.Transform.Position));
            var lowest = Flat(camera.WorldToScreenPoint(pole.Rings[0].Transform.Position));
            found.Add((pole.Name, crest, top, foot, lowest.Y));
        }
        EngineLoop.Current = null;
        return found;
    }

    static Vector2 Flat(Vector3 screen) => new(screen.X, screen.Y);

    void Keep(string shots)
    {
        var keep = Environment.GetEnvironmentVariable("RINGFALL_TOUR_SHOTS");
        if (string.IsNullOrEmpty(keep)) return;
        Directory.CreateDirectory(keep);
        foreach (var file in Directory.GetFiles(shots, "*.png")) File.Copy(file, Path.Combine(keep, Path.GetFileName(file)), overwrite: true);
        output.WriteLine($"Pictures kept in {keep}");
    }
}
