using System.Numerics;
using Ringfall.Engine;
using Ringfall.Game;
using Xunit.Abstractions;

namespace Ringfall.Desktop.Tests;

public class LevelCameraTests(ITestOutputHelper output)
{
    // About a ring's half width on screen, so a pole's rings fit where its centre line does; and
    // vertically clear of the bar at the top and the row of buttons at the bottom.
    const float Side = 40f, Above = 100f, Below = 140f;
    // Between the top bar and the tool row of the level screen.
    const float BarBottom = 90f, ToolsTop = 820f;

    [Fact]
    public void EveryLevelShowsItsWholeBoardBeforeAndAfterTheExtraPoleIsBought()
    {
        int levels = ShippedLevels.Count();
        Assert.True(levels > 0);
        var problems = new List<string>();
        for (int level = 1; level <= levels; level++)
        {
            Assert.True(LevelFile.TryLoad(ShippedLevels.PathOf(level), out var def, out var error), error);
            foreach (bool bought in def.ExtraPole ? new[] { false, true } : new[] { false })
            {
                string when = $"level {level}{(bought ? " with the extra pole" : "")}";
                var poles = BoardPlaces.Of(level, bought);
                foreach (var pole in poles)
                    foreach (var (end, at) in new[] { ("foot", pole.Foot), ("top", pole.Top) })
                        if (at.X < Side || at.X > 540f - Side || at.Y < Above || at.Y > 960f - Below)
                            problems.Add($"{when}: {pole.Name}'s {end} at {at}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// The board fills the frame: its box spans 85 % of the width or of the height between the
    /// top bar and the tool row; each ring of a back pole shows at least half its height above
    /// the front row; rings on the busiest boards stand at least 24 px tall.
    /// </summary>
    [Fact]
    public void EveryBoardFillsTheFrameAndItsBackRowShowsAboveTheFrontOne()
    {
        var problems = new List<string>();
        for (int level = 1; level <= ShippedLevels.Count(); level++)
        {
            Assert.True(LevelFile.TryLoad(ShippedLevels.PathOf(level), out var def, out var error), error);
            var layouts = LevelSceneBuilder.LayoutsOf(def);
            var board = LevelSceneBuilder.BoardOf(layouts, def);
            var framings = Framings(level);
            LevelCamera.Framing framing = default;
            for (int k = 0; k < layouts.Count; k++)
            {
                var feet = layouts[k];
                framing = framings[k];
                string when = $"level {level} ({feet.Count} poles)";
                var (l, r, t, b) = Box(board, feet, framing);
                float width = (r - l) / 540f, height = (b - t) / (ToolsTop - BarBottom);
                if (width < 0.85f && height < 0.85f) problems.Add($"{when}: the board spans {width:P0} of the width and {height:P0} of the height");
                if (l < 0 || r > 540 || t < BarBottom || b > ToolsTop) problems.Add($"{when}: the board's box {l:0} {t:0} {r:0} {b:0} leaves the board's part of the frame");
                float showing = LevelCamera.BackRowShowing(board, feet, framing);
                if (showing < 0.5f) problems.Add($"{when}: a back ring shows only {showing:P0} of its height above the front row");
                if (level % 10 == 0 && k == 0) output.WriteLine($"{when}: box {width:P0} wide, {height:P0} high, pitch {framing.Pitch:0}°, back rings showing {showing:P0}");
            }
            framing = framings[0];
            float ring = layouts[0].Min(f => Ring(board, f, framing));
            if (level % 10 == 0) output.WriteLine($"level {level}: smallest ring {ring:0} px");
            if (def.Poles.Count >= 11 && ring < 24f) problems.Add($"level {level}: a ring stands {ring:0} px tall");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>Where the camera the level scene really builds stands: at the start and, after a purchase, for the wider board.</summary>
    static List<LevelCamera.Framing> Framings(int level)
    {
        Prefs.Store = new SettingsStore();
        var loop = new EngineLoop(HostBuild.Create());
        loop.LoadNow(loop.Build.IndexOf("Level" + level));
        var camera = Camera.Main!;
        var framings = new List<LevelCamera.Framing> { Seen(camera) };
        if (camera.GetComponent<BoardCamera>() is { Wider: not null } view)
        {
            view.ShowWider();
            framings.Add(Seen(camera));
        }
        EngineLoop.Current = null;
        return framings;
    }

    static LevelCamera.Framing Seen(Camera camera)
    {
        float x = camera.Transform.EulerAngles.X;
        return new LevelCamera.Framing(camera.Transform.Position, -(x > 180f ? x - 360f : x));
    }

    static (float L, float R, float T, float B) Box(LevelCamera.Board board, List<Vector3> feet, LevelCamera.Framing framing)
    {
        float l = float.MaxValue, r = float.MinValue, t = float.MaxValue, b = float.MinValue;
        foreach (var foot in feet)
        {
            var low = LevelCamera.RingBox(board, foot, 0f, framing);
            var high = LevelCamera.RingBox(board, foot, board.FirstSlot + (board.Slots - 1) * board.SlotSpacing, framing);
            l = MathF.Min(l, MathF.Min(low.Left, high.Left)); r = MathF.Max(r, MathF.Max(low.Right, high.Right));
            t = MathF.Min(t, high.Top); b = MathF.Max(b, low.Bottom);
        }
        return (l, r, t, b);
    }

    static float Ring(LevelCamera.Board board, Vector3 foot, LevelCamera.Framing framing)
    {
        var box = LevelCamera.RingBox(board, foot, board.FirstSlot, framing);
        return box.Bottom - box.Top;
    }
}
