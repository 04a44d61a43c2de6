using System.Numerics;

namespace Ringfall.Game;

/// <summary>Where the poles of a level stand: one row, or two rows when they don't fit the portrait frame.</summary>
public static class BoardLayout
{
    /// <summary>More poles than this stand in two rows: a portrait frame shows two short rows larger than one long one.</summary>
    public const int MaxPerRow = 4;
    public const float PoleSpacing = 0.95f;
    public const float RowDepth = 2.2f;

    /// <summary>Foot positions of <paramref name="count"/> poles, front row first.</summary>
    public static List<Vector3> Place(int count)
    {
        var feet = new List<Vector3>(count);
        int rows = count > MaxPerRow ? 2 : 1;
        int front = rows == 1 ? count : (count + 1) / 2;
        AddRow(feet, front, rows == 1 ? 0f : RowDepth / 2f, 0f);
        // The back row stands in the gaps of the front one, so its poles show between the front poles:
        // rows of one pole less are staggered by centring, rows of as many by half a step.
        if (rows == 2) AddRow(feet, count - front, -RowDepth / 2f, count - front == front ? PoleSpacing / 2f : 0f);
        return feet;
    }

    static void AddRow(List<Vector3> into, int n, float z, float shift)
    {
        float width = (n - 1) * PoleSpacing;
        for (int i = 0; i < n; i++) into.Add(new Vector3(-width / 2f + i * PoleSpacing + shift, 0f, z));
    }
}
