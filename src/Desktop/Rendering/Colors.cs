/*
 * Converts the engine's float colours to raylib's byte channels.
 */
using EngineColor = Ringfall.Engine.Color;

namespace Ringfall.Desktop.Rendering;

public static class Colors
{
    public static Raylib_cs.Color ToRaylib(EngineColor c) =>
        new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>
    /// NaN and either infinity become 0; 0.5 gives 127.5, rounded to 128.
    /// </summary>
    static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * 255f);
}
