namespace Ringfall.Game;

/// <summary>How a player sees colour: with all three cone types, or without the green or the red ones.</summary>
public enum ColourVision
{
    Normal,
    Deuteranopia,
    Protanopia,
}
