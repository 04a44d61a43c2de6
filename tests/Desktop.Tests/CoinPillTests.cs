using GlyphInfo = Raylib_cs.GlyphInfo;
using FontType = Raylib_cs.FontType;
using Raylib = Raylib_cs.Raylib;
using Ringfall.Desktop.Rendering;
using Ringfall.Engine;
using Ringfall.Game;

namespace Ringfall.Desktop.Tests;

/// <summary>Every screen's coin box holds a six-figure balance on one line, clear of its coin, measured with the shipped font.</summary>
public sealed unsafe class CoinPillTests
{
    static readonly string BoldFace = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans-Bold.ttf");
    const int BakeSize = 64;

    /// <summary>The width the window gives the text, from the face's own glyphs (baked as the window bakes them; no window needed).</summary>
    static float Measure(string text, float size)
    {
        var data = File.ReadAllBytes(BoldFace);
        var codepoints = text.Select(c => (int)c).Distinct().ToArray();
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(file, data.Length, BakeSize, points, codepoints.Length, FontType.Default);
        Assert.True(glyphs != null, "the bold face did not load");
        try
        {
            // As raylib measures a line: the glyphs' advances scaled from the baked size, and the spacing between them.
            float advances = 0f;
            foreach (var c in text)
            {
                int i = Array.IndexOf(codepoints, (int)c);
                Assert.True(glyphs[i].AdvanceX > 0, $"no advance for '{c}'");
                advances += glyphs[i].AdvanceX;
            }
            return advances * size / BakeSize + (text.Length - 1) * FontSet.Spacing(size);
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    static IEnumerable<GameObject> All(EngineLoop loop)
    {
        var stack = new Stack<Ringfall.Engine.Transform>(loop.ActiveScene!.RootObjects.Select(o => o.Transform));
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.GameObject;
            foreach (var child in t.Children) stack.Push(child);
        }
    }

    static Rect ScreenRect(GameObject o) => o.GetComponent<RectTransform>()!.ScreenRect;

    [Theory]
    [InlineData("Menu")]
    [InlineData("Level20")]
    [InlineData("Level300")]
    public void EveryCoinBoxHoldsSixFiguresOnOneLineClearOfItsCoin(string scene)
    {
        GameWorld.Reset();
        var loop = new EngineLoop(HostBuild.Create());
        try
        {
            loop.LoadNow(loop.Build.IndexOf(scene));
            loop.Step(1f / 60f);
            // The menu's box, the shop's (a panel of the menu) and, on a level, the top bar's and the win card's.
            var pills = All(loop).Where(o => o.Name == "CoinPill").ToList();
            Assert.True(pills.Count >= 2, $"{scene} shows {pills.Count} coin boxes");
            foreach (var pill in pills)
            {
                var box = ScreenRect(pill);
                var coin = ScreenRect(pill.Transform.Find("CoinIcon")!.GameObject);
                var label = pill.Transform.Find("CoinText")!.GameObject.GetComponent<Text>()!;
                var text = ScreenRect(label.GameObject);
                string where = $"{scene}: {pill.Transform.Parent?.Name}/CoinPill";
                foreach (var balance in new[] { "100005", "999999" })
                {
                    float width = Measure(balance, label.ScreenFontSize);
                    Assert.True(width <= text.Width, $"{where}: \"{balance}\" is {width:0.#} px wide, its line {text.Width:0.#}: it wraps");
                }
                Assert.True(text.X >= coin.X + coin.Width + 2f, $"{where}: the figures' line starts at {text.X:0.#}, on the coin ending at {coin.X + coin.Width:0.#}");
                Assert.True(text.X + text.Width <= box.X + box.Width && coin.X >= box.X, $"{where}: the figures or the coin stick out of the box");
            }

            // On a level the title stands between the home button and the box, never under either.
            if (loop.FindObject("LevelLabel") is { } title)
            {
                var titleBox = ScreenRect(title);
                var home = ScreenRect(loop.FindObject("HomeButton")!);
                var top = ScreenRect(pills.First(p => p.Transform.Parent?.Name == "Canvas"));
                Assert.True(titleBox.X >= home.X + home.Width && titleBox.X + titleBox.Width <= top.X, $"{scene}: the title's box {titleBox} runs into the home button {home} or the coin box {top}");
                Assert.True(title.GetComponent<Text>()!.ShrinkToFit, "a long title would run into its neighbours");
            }
        }
        finally
        {
            EngineLoop.Current = null;
            GameWorld.Reset();
        }
    }
}
