using System.Numerics;

namespace Ringfall.Game;

/// <summary>Where the poles of a level stand: one row, or two rows when they don't fit the portrait frame.</summary>
public static class BoardLayout
{
    public const int MaxPerRow = 6;
    public const float PoleSpacing = 0.95f;
    public const float RowDepth = 1.6f;

    /// <summary>Foot positions of <paramref name="count"/> poles, front row first.</summary>
    public static List<Vector3> Place(int count)
    {
        var feet = new List<Vector3>(count);
        int rows = count > MaxPerRow ? 2 : 1;
        int front = rows == 1 ? count : (count + 1) / 2;
        AddRow(feet, front, rows == 1 ? 0f : RowDepth / 2f);
        if (rows == 2) AddRow(feet, count - front, -RowDepth / 2f);
        return feet;
    }

    static void AddRow(List<Vector3> into, int n, float z)
    {
        float width = (n - 1) * PoleSpacing;
        for (int i = 0; i < n; i++) into.Add(new Vector3(-width / 2f + i * PoleSpacing, 0f, z));
    }

    /// <summary>Half the width the board needs, for fitting the camera.</summary>
    public static float HalfWidth(IReadOnlyList<Vector3> feet)
    {
        float max = 0f;
        foreach (var f in feet) max = MathF.Max(max, MathF.Abs(f.X));
        return max + 0.6f;
    }
}
