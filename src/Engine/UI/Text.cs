namespace Ringfall.Engine;

/// <summary>
/// A text label. Labels do not catch the pointer unless asked to, so a caption over the board or
/// on a button never takes a press meant for what lies under it.
/// </summary>
public sealed class Text : Graphic
{
    public Text()
    {
        Color = Color.Black;
        RaycastTarget = false;
    }

    public string Content { get; set; } = "";

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 24f;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
    public bool Bold { get; set; }

    /// <summary>Drawn smaller when its wrapped lines would not fit the label's height, so nothing is cut off.</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>The font size in screen pixels, with the canvas scale and the widget's vertical scale.</summary>
    public float ScreenFontSize
    {
        get
        {
            var m = RectTransform.LocalToCanvasMatrix;
            return FontSize * RectTransform.ScaleFactor * new System.Numerics.Vector2(m.M21, m.M22).Length();
        }
    }

    public override string ToString() => $"Text({Name}: \"{Content}\")";
}
