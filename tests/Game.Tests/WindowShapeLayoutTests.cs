/*
 * Resizes a running level from portrait to landscape and back, checking where the tool buttons and
 * the poles land on screen. The portrait positions are recorded first, then the loop's ScreenSize
 * is changed and a single frame stepped, so the layout has to follow without a scene reload. The
 * landscape checks compare tools and projected poles with LevelCamera.PlayArea, and the last ones
 * compare the restored portrait with the record.
 */
using System.Numerics;
using Ringfall.Engine;
using Ringfall.Game;

namespace Ringfall.Game.Tests;

/// <summary>
/// The level screen follows the window's shape as it changes: in a frame wider than tall the tools
/// stand in a column at the right and the board fills the space left of it, and back in portrait
/// everything is where it was.
/// </summary>
public class WindowShapeLayoutTests
{
    static readonly Vector2 Portrait = new(540, 960);

    /// <summary>
    /// Widths are for a frame 960 high: 1920 / 1080 × 960 = 1706.667 and 2560 / 1080 × 960 =
    /// 2275.556.
    /// </summary>
    [Theory]
    [InlineData(200, 1706.667f)] // 1920×1080 and 1280×720: two rows of poles
    [InlineData(4, 1706.667f)]
    [InlineData(300, 2275.556f)] // 2560×1080
    public void ALandscapeFrameTakesAColumnOfToolsAndABoardThatFillsTheRestLive(int level, float width)
    {
        GameWorld.Reset();
        Prefs.Store = new SettingsStore();
        Prefs.SetInt("level", level);
        Prefs.SetInt("levelnumber", level);
        var loop = new EngineLoop(GameBuild.Create()) { ScreenSize = Portrait };
        loop.LoadNow(SceneOrder.IndexOfLevel(level));
        var clock = new FrameStepper(loop, 60);
        clock.Step(5);
        var tools = Tools();
        // ToList copies the centres now; a lazy query would read the moved buttons later and
        // compare them with themselves.
        var portraitRow = tools.Select(t => t.ScreenCenter).ToList();
        var portraitCamera = Camera.Main!.Transform.Position;
        Assert.All(portraitRow, c => Assert.Equal(portraitRow[0].Y, c.Y, 1));

        var wide = new Vector2(width, 960);
        loop.ScreenSize = wide;
        clock.Step();
        var column = tools.Select(t => t.ScreenCenter).ToList();
        var area = LevelCamera.PlayArea.For(wide);
        Assert.All(column, c => Assert.Equal(column[0].X, c.X, 1));
        Assert.True(column[0].X > area.Right && column[0].X < width, $"the column stands at x {column[0].X}, right of the board's {area.Right}");
        // Each centre must lie more than 90 below the one before it, in the order of ToolNames.
        Assert.True(column.Zip(column.Skip(1)).All(p => p.Second.Y > p.First.Y + 90), "the tools read top to bottom, apart");
        foreach (var t in tools)
        {
            var (min, max) = (t.ScreenRect.Min, t.ScreenRect.Max);
            Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= width && max.Y <= 960, $"{t.GameObject.Name} lies outside the window: {min}–{max}");
        }

        // The poles' feet and tops through the camera: inside the board's space, filling it one way.
        var camera = Camera.Main!;
        // The bounds start inverted so the first point replaces them all. Screen y grows
        // downwards, so top is the smallest y and bottom the largest.
        float l = float.MaxValue, r = float.MinValue, top = float.MaxValue, bottom = float.MinValue;
        foreach (var pole in LevelPlay.Poles(loop).Where(p => p.GameObject.ActiveSelf))
        {
            var foot = pole.Transform.Position;
            foreach (var at in new[] { foot, foot + new Vector3(0, 1.2f, 0) })
            {
                var s = camera.WorldToScreenPoint(at);
                l = MathF.Min(l, s.X); r = MathF.Max(r, s.X); top = MathF.Min(top, s.Y); bottom = MathF.Max(bottom, s.Y);
            }
        }
        Assert.True(l > area.Left && r < area.Right && top > area.Top && bottom < area.Bottom, $"the board {l:0}–{r:0} × {top:0}–{bottom:0} leaves the space {area}");
        float across = (r - l) / (area.Right - area.Left), down = (bottom - top) / (area.Bottom - area.Top);
        // One direction is enough, because a wide, low board can fill the width and still leave
        // height free.
        Assert.True(across > 0.6f || down > 0.45f, $"the board fills {across:P0} of the width and {down:P0} of the height");

        loop.ScreenSize = Portrait;
        clock.Step();
        // The buttons must return to exactly equal centres, while the camera is allowed a
        // thousandth of a unit.
        Assert.Equal(portraitRow, tools.Select(t => t.ScreenCenter).ToList());
        Assert.True(Vector3.Distance(portraitCamera, Camera.Main!.Transform.Position) < 1e-3f, "the portrait framing comes back");
    }

    /// <summary>
    /// The order matters: the column check reads these names from top to bottom.
    /// </summary>
    static readonly string[] ToolNames = ["RestartButton", "ReverseButton", "HintButton", "NewPoleButton", "SettingsButton"];

    /// <summary>
    /// Tools that are absent or inactive on a level are left out, so the list may be shorter than
    /// the names.
    /// </summary>
    static List<RectTransform> Tools() =>
        ToolNames.Select(n => GameObject.Find(n)).Where(g => g != null && g.ActiveSelf).Select(g => g!.GetComponent<RectTransform>()!).ToList();
}
