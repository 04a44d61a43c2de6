using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// What of a pole a press can land on: its stick, its base and the rings standing on it (a lifted
/// coil included); its markers and effects are not part of it. A ring in the air belongs to no
/// pole: dropped here, it still crosses the pole it left, and a press there means that pole.
/// </summary>
public sealed class PoleBody : Component, ITapBody
{
    public Transform? Stick, Base;
    PoleScript? pole;

    public void AddParts(List<Transform> parts)
    {
        if (Stick != null) parts.Add(Stick);
        if (Base != null) parts.Add(Base);
        pole ??= GetComponent<PoleScript>();
        if (pole == null) return;
        var rings = pole.Rings;
        for (int i = 0; i < rings.Count; i++)
            if (rings[i] != null && !rings[i].IsTravelling) parts.Add(rings[i].Transform);
    }
}
