namespace Ringfall.Game;

/// <summary>The colours rings are sorted by. Only equality matters; a ring's look comes from its material.</summary>
public enum ColourEnum
{
    Red = 0,
    Green = 1,
    Blue = 2,
    Yellow = 3,
    Pink = 4,
    black = 5,
    Violet = 6,
    SkyBlue = 7,
    Gold = 8,
    Purple = 9,
    DarkGreen = 10,
}
