using System.Numerics;

namespace Ringfall.Game;

/// <summary>Where the poles of a level stand: one row, or two rows when they don't fit the portrait frame.</summary>
public static class BoardLayout
{
    /// <summary>The most poles one row holds: boards of tall poles (more than four slots) stay one row up to this.</summary>
    public const int MaxPerRow = 6;
    /// <summary>
    /// Boards of short poles stand in two rows from one pole more than this: the portrait frame
    /// shows two short rows larger than one long one, and short front poles hide little of the back.
    /// </summary>
    public const int MaxPerShortRow = 4;
    public const float PoleSpacing = 0.95f;
    /// <summary>
    /// How tall two rows stand on screen for their width, seen from the two-row pitch: the portrait
    /// frame is far taller than wide, so a deeper board fills its height without shrinking its width.
    /// </summary>
    const float TwoRowShape = 0.9f;
    /// <summary>Room between the rows beyond what clears the back rings, for the nearer row's larger look.</summary>
    const float PerspectiveRoom = 1.25f;

    /// <summary>Foot positions of <paramref name="count"/> poles of at most <paramref name="slots"/> slots, front row first.</summary>
    public static List<Vector3> Place(int count, int slots = 4)
    {
        var feet = new List<Vector3>(count);
        int rows = count > (slots > 4 ? MaxPerRow : MaxPerShortRow) ? 2 : 1;
        int front = rows == 1 ? count : (count + 1) / 2;
        float depth = rows == 1 ? 0f : RowDepth(front, count - front == front, slots);
        AddRow(feet, front, depth / 2f, 0f);
        // The back row stands in the gaps of the front one, so its poles show between the front poles:
        // rows of one pole less are staggered by centring, rows of as many by half a step.
        if (rows == 2) AddRow(feet, count - front, -depth / 2f, count - front == front ? PoleSpacing / 2f : 0f);
        return feet;
    }

    /// <summary>
    /// How far apart two rows stand: far enough that, from the two-row pitch, the back row's lowest
    /// ring shows above the front row's top ring, and as far as the board's shape in the frame asks.
    /// </summary>
    public static float RowDepth(int front, bool staggered, int slots)
    {
        float outer = LevelSceneBuilder.RingRadius + LevelSceneBuilder.RingTube;
        float pitch = LevelCamera.TwoRowPitch * MathF.PI / 180f;
        float topRing = LevelSceneBuilder.FirstSlotHeight + (slots - 1) * LevelSceneBuilder.SlotSpacing + LevelSceneBuilder.RingTube;
        float lowRing = LevelSceneBuilder.FirstSlotHeight - LevelSceneBuilder.RingTube;
        float clear = 2f * outer + (topRing - lowRing) / MathF.Tan(pitch) * PerspectiveRoom;
        float width = (front - 1) * PoleSpacing + (staggered ? PoleSpacing / 2f : 0f) + 2f * outer;
        float shaped = (TwoRowShape * width - LevelSceneBuilder.StickHeight(slots) * MathF.Cos(pitch)) / MathF.Sin(pitch) - 2f * outer;
        return MathF.Max(clear, shaped);
    }

    static void AddRow(List<Vector3> into, int n, float z, float shift)
    {
        float width = (n - 1) * PoleSpacing;
        for (int i = 0; i < n; i++) into.Add(new Vector3(-width / 2f + i * PoleSpacing + shift, 0f, z));
    }
}
