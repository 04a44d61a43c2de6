using System.Numerics;
using Ringfall.Engine;
using Ringfall.Game;

namespace Ringfall.Desktop.Tests;

/// <summary>
/// Where a level's poles appear in a 540 × 960 window: the level is built here, headless, and its
/// poles seen through its own camera, so the checks look for rings where the game put them.
/// </summary>
public static class BoardPlaces
{
    public sealed record Pole(string Name, Vector2 Foot, Vector2 Top)
    {
        /// <summary>The box a pole and its rings take on screen: a ring's width either side, from above the top to below the foot.</summary>
        public (int Left, int Top, int Right, int Bottom) Column(float halfWidth = 62f, float above = 12f, float below = 14f) =>
            ((int)(Foot.X - halfWidth), (int)(Top.Y - above), (int)(Foot.X + halfWidth), (int)(Foot.Y + below));

        /// <summary>The space over a pole's top, where lifted rings and pointing hands go.</summary>
        public (int Left, int Top, int Right, int Bottom) Above(float height) =>
            ((int)(Top.X - 70f), (int)(Top.Y - height), (int)(Top.X + 70f), (int)Top.Y - 4);
    }

    /// <param name="extraPoleBought">The layout once the extra pole stands, for levels that offer it.</param>
    public static List<Pole> Of(int level, bool extraPoleBought = false)
    {
        Prefs.Store = new SettingsStore();
        var loop = new EngineLoop(HostBuild.Create());
        loop.LoadNow(loop.Build.IndexOf("Level" + level));
        loop.Step(1f / 60f);
        var camera = Camera.Main!;
        if (extraPoleBought) camera.GetComponent<BoardCamera>()?.ShowWider();
        var poles = new List<PoleScript>();
        foreach (var child in loop.FindObject("Board")!.Transform.Children)
            if (child.GameObject.GetComponent<PoleScript>() is { } pole) poles.Add(pole);
        var spots = LevelManager.instance!.NewPos;
        var places = new List<Pole>();
        for (int i = 0; i < poles.Count; i++)
        {
            var pole = poles[i];
            if (!extraPoleBought && !pole.GameObject.ActiveSelf) continue;
            var foot = extraPoleBought ? spots[i].Position : pole.Transform.Position;
            var top = foot + (pole.Top!.Position - pole.Transform.Position);
            places.Add(new Pole(pole.Name, Flat(camera.WorldToScreenPoint(foot)), Flat(camera.WorldToScreenPoint(top))));
        }
        EngineLoop.Current = null;
        return places;
    }

    static Vector2 Flat(Vector3 screen) => new(screen.X, screen.Y);
}
