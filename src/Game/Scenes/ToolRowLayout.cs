using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// Lays the level's tools out for the frame's shape: a row along the foot of a portrait frame, a
/// column down the right side of a landscape one (where a row would take height the board needs),
/// and lays them out again the frame the window changes shape.
/// </summary>
public sealed class ToolRowLayout : Component
{
    static readonly Vector2 Bottom = new(0.5f, 0f), Right = new(1f, 0.5f);
    /// <summary>The row's panel across the foot, and the column's down the side, in frame units.</summary>
    static readonly Vector2 RowSize = new(540, 130), ColumnSize = new(130, 540);
    static readonly Vector2 RowPlace = new(0, 80), ColumnPlace = new(-LevelCamera.ToolColumnWidth / 2f, -20);

    RectTransform[] tools = [];
    float step;
    bool? landscape;

    public void Arrange(RectTransform[] shown, float toolStep)
    {
        tools = shown;
        step = toolStep;
        landscape = null;
        Apply();
    }

    protected override void Update() => Apply();

    void Apply()
    {
        bool wide = LevelCamera.PlayArea.IsLandscape(Screen.Size);
        if (wide == landscape) return;
        landscape = wide;
        var panel = RectTransform.Of(GameObject);
        if (wide) panel.Place(Right, ColumnSize, ColumnPlace);
        else panel.Place(Bottom, RowSize, RowPlace);
        for (int i = 0; i < tools.Length; i++)
        {
            // In reading order either way: left to right, or top to bottom.
            float along = (i - (tools.Length - 1) / 2f) * step;
            tools[i].AnchoredPosition = wide ? new Vector2(0, -along) : new Vector2(along, 0);
        }
    }
}
