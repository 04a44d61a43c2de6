namespace Ringfall.Engine;

/// <summary>
/// A component of a tap target whose body on screen reaches beyond its own object: the parts it
/// names count as the target's when a press is matched to what the player sees.
/// </summary>
public interface ITapBody
{
    /// <summary>Appends the transforms whose drawn meshes belong to this target.</summary>
    void AddParts(List<Transform> parts);
}
