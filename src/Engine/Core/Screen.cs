using System.Numerics;

namespace Ringfall.Engine;

/// <summary>The size in pixels of the frame the game draws into.</summary>
public static class Screen
{
    public static Vector2 Size => EngineLoop.Current?.ScreenSize ?? new Vector2(540, 960);
    public static float Width => Size.X;
    public static float Height => Size.Y;
}
