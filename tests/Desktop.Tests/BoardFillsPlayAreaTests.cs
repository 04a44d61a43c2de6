using System.Numerics;
using Ringfall.Engine;
using Ringfall.Game;
using Xunit.Abstractions;

namespace Ringfall.Desktop.Tests;

/// <summary>
/// Every shipped board, as the level builds it and its own camera shows it at 540 × 960, before
/// and after the extra pole: the box round its poles and rings fills the width (and, on two rows,
/// half the height between the top bar and the tool row); no back ring loses more than a tenth of
/// its pixels behind the front row (drawn with a depth buffer, with and without the front row); on
/// the busiest boards each ring stays wide and its lowest ring shows a band a player can see.
/// </summary>
public class BoardFillsPlayAreaTests(ITestOutputHelper output)
{
    // Below the level title and the Home button; above the tools' price badges.
    const float BarBottom = 88f, ToolsTop = 820f;
    const float WidthShare = 0.85f, HeightShare = 0.5f, BackRingShown = 0.9f;
    const float BusyRingWidth = 60f, BusyLowestRing = 10f;

    sealed record Piece(int Pole, bool Ring, bool Lowest, List<MeshRenderer> Renderers);

    [Fact]
    public void EveryBoardFillsThePlayAreaAndShowsItsBackRowWhole()
    {
        var problems = new List<string>();
        var raster = new BoardRaster();
        for (int level = 1; level <= ShippedLevels.Count(); level++)
        {
            Assert.True(LevelFile.TryLoad(ShippedLevels.PathOf(level), out var def, out var error), error);
            foreach (bool bought in def.ExtraPole ? new[] { false, true } : new[] { false })
                Measure(level, bought, raster, problems);
        }
        EngineLoop.Current = null;
        Assert.True(problems.Count == 0, $"{problems.Count} problems:\n" + string.Join("\n", problems.Take(60)));
    }

    void Measure(int level, bool bought, BoardRaster raster, List<string> problems)
    {
        GameWorld.Reset();
        var loop = new EngineLoop(HostBuild.Create());
        loop.LoadNow(loop.Build.IndexOf("Level" + level));
        loop.Step(1f / 60f);
        if (bought)
        {
            // The first purchase's layout, as the game lays it out once the rings in the air have landed.
            var layout = LevelManager.instance!.FirstClickNewPOle();
            while (layout.MoveNext()) { }
            loop.Step(1f / 60f);
        }
        var camera = Camera.Main!;
        var poles = new List<PoleScript>();
        foreach (var child in loop.FindObject("Board")!.Transform.Children)
            if (child.GameObject.GetComponent<PoleScript>() is { } pole && pole.GameObject.ActiveInHierarchy) poles.Add(pole);
        float frontZ = poles.Max(p => p.Transform.Position.Z);
        bool Front(int pole) => poles[pole].Transform.Position.Z > frontZ - 0.1f;
        bool twoRows = poles.Exists(p => p.Transform.Position.Z < frontZ - 0.1f);

        var pieces = new List<Piece>();
        for (int i = 0; i < poles.Count; i++)
        {
            var own = new List<MeshRenderer>();
            poles[i].GameObject.GetComponentsInChildren(own);
            pieces.Add(new Piece(i, false, false, own));
            for (int n = 0; n < poles[i].Rings.Count; n++)
            {
                var rings = new List<MeshRenderer>();
                poles[i].Rings[n].GameObject.GetComponentsInChildren(rings);
                pieces.Add(new Piece(i, true, n == 0, rings));
            }
        }
        var screens = pieces.Select(p => p.Renderers.Select(r => (Screen: BoardRaster.Project(camera, r), r.Mesh!.Indices)).ToList()).ToList();

        string when = $"level {level}{(bought ? " with the extra pole" : "")} ({poles.Count} poles)";
        var all = screens.SelectMany(s => s).SelectMany(s => s.Screen).ToList();
        float l = all.Min(p => p.X), r = all.Max(p => p.X), t = all.Min(p => p.Y), b = all.Max(p => p.Y);
        float width = (r - l) / BoardRaster.Width, height = (b - t) / (ToolsTop - BarBottom);
        if (width < WidthShare) problems.Add($"{when}: the board spans {width:P0} of the width");
        if (twoRows && height < HeightShare) problems.Add($"{when}: the two rows span {height:P0} of the height between the bars");
        if (l < 0 || r > BoardRaster.Width || t < BarBottom || b > ToolsTop) problems.Add($"{when}: the board's box {l:0} {t:0} {r:0} {b:0} leaves the play area");

        Dictionary<int, int> Drawn(bool frontRow)
        {
            raster.Clear();
            for (int k = 0; k < pieces.Count; k++)
                if (frontRow || !Front(pieces[k].Pole))
                    foreach (var (screen, indices) in screens[k]) raster.Draw(screen, indices, k);
            return raster.Counts();
        }
        float leastShown = 1f;
        if (twoRows)
        {
            var alone = Drawn(frontRow: false);
            var seen = Drawn(frontRow: true);
            for (int k = 0; k < pieces.Count; k++)
            {
                if (!pieces[k].Ring || Front(pieces[k].Pole) || alone.GetValueOrDefault(k) == 0) continue;
                float shown = seen.GetValueOrDefault(k) / (float)alone[k];
                leastShown = MathF.Min(leastShown, shown);
                if (shown < BackRingShown) problems.Add($"{when}: a ring on {poles[pieces[k].Pole].Name} shows {shown:P0} of its pixels behind the front row");
            }
        }
        else Drawn(frontRow: true);

        float narrowest = float.MaxValue, lowest = float.MaxValue;
        for (int k = 0; k < pieces.Count; k++)
        {
            if (!pieces[k].Ring) continue;
            var points = screens[k].SelectMany(s => s.Screen).ToList();
            float left = points.Min(p => p.X), right = points.Max(p => p.X);
            narrowest = MathF.Min(narrowest, right - left);
            if (!pieces[k].Lowest) continue;
            // The lowest ring's band in a column through its front, clear of the stick.
            int x = (int)((left + right) / 2f + (right - left) * 0.3f), shown = 0;
            for (int y = 0; y < BoardRaster.Height; y++)
                if (raster.At(x, y) == k) shown++;
            lowest = MathF.Min(lowest, shown);
        }
        if (poles.Count >= 11 && narrowest < BusyRingWidth) problems.Add($"{when}: the narrowest ring is {narrowest:0} px wide");
        if (poles.Count >= 11 && lowest < BusyLowestRing) problems.Add($"{when}: a lowest ring shows {lowest:0} px tall");
        if (level % 20 == 0 || level == 4 || poles.Count >= 11 && level % 5 == 0)
            output.WriteLine($"{when}: {width:P0} wide, {height:P0} high, back rings {leastShown:P0} shown, narrowest ring {narrowest:0} px, lowest ring {lowest:0} px, pitch {360f - camera.Transform.EulerAngles.X:0}°");
    }
}
