namespace Ringfall.Game;

/// <summary>A colour in CIELAB (D65 white): lightness 0–100 and the two opponent axes.</summary>
public readonly record struct Lab(double L, double A, double B);
