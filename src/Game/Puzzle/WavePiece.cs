using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// What one piece of a completed pole's ring needs for the completion ripple and the end-of-level
/// colour wave, made when its pole completes: the tween callbacks, its hue in the wave, and the
/// copy of its material that it will own once recoloured. The waves then run without allocating.
/// </summary>
public sealed class WavePiece
{
    public readonly Transform Piece;
    /// <summary>Its place on the hue circle in the colour wave, set as the wave reaches it.</summary>
    public float Hue;
    public readonly Action KillTweens;
    public readonly Action Recolour;
    readonly Material? own;

    public WavePiece(Transform piece)
    {
        Piece = piece;
        KillTweens = () => Tween.Kill(Piece);
        Recolour = RecolourNow;
        if (Renderer() != null) own = new Material("Default", Color.White);
    }

    MeshRenderer? Renderer() => Piece.ChildCount > 0 ? Piece.GetChild(0).GameObject.GetComponent<MeshRenderer>() : null;

    void RecolourNow()
    {
        Tween.Kill(Piece);
        var colour = Color.HSVToRGB(Hue, 1f, 1f);
        var renderer = Renderer();
        if (renderer != null) Tween.Color(OwnMaterial(renderer), colour, 0f);
        else Log.Warning("No Renderer component found on child object.");
    }

    /// <summary>The renderer's own copy of its material, as <see cref="MeshRenderer.Material"/> would make it, made beforehand.</summary>
    Material OwnMaterial(MeshRenderer renderer)
    {
        if (own == null) return renderer.Material;
        var shared = renderer.SharedMaterial;
        if (shared == own) return own;
        own.Name = shared?.Name ?? "Default";
        own.Color = shared?.Color ?? Color.White;
        own.Emission = shared?.Emission ?? Color.Clear;
        own.Unlit = shared?.Unlit ?? false;
        renderer.Material = own;
        return own;
    }
}
