namespace Ringfall.Engine;

/// <summary>The outline the host draws for a sprite that has no picture file.</summary>
public enum SpriteShape { Rectangle, RoundedRectangle, Circle }
