using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The board's soundness rules, which hold after every frame however fast the player taps: a pole
/// counted complete holds a full stack of one colour and is not lifted; the winning screen shows
/// only over a truly sorted board; and every ring at rest has every segment in one of the places a
/// move leaves it (the rest coil, the compressed coil of a landing or of an undo), upright, in the
/// ring, with the ring on its slot. Scripted window runs and the random-play tests check it.
/// </summary>
public static class BoardAudit
{
    public const float Tolerance = 1e-4f;
    /// <summary>How far above its slot an undo leaves a ring (0.08 above a point 0.042 below the slot).</summary>
    const float UndoRise = 0.08f - 0.042f;
    const float UndoDrop = 0.08f;

    /// <summary>The first broken rule on the board of <paramref name="gm"/>, or null.</summary>
    public static string? FirstProblem(GameManager gm, IReadOnlyList<PoleScript> poles)
    {
        int size = gm.NumberOfChildInPole;
        for (int i = 0; i < gm.FinishedPoleList.Count; i++)
        {
            var pole = gm.FinishedPoleList[i];
            if (pole.moving) return $"{pole.Name} is counted complete while it is lifted";
            if (!TrulySorted(pole, size)) return $"{pole.Name} is counted complete but holds {Describe(pole)}";
            for (int j = 0; j < i; j++)
                if (gm.FinishedPoleList[j] == pole) return $"{pole.Name} is counted complete twice";
        }
        if (gm.WinningCanvas is { ActiveSelf: true })
        {
            if (gm.FinishedPoleList.Count < gm.NumberOfColor)
                return $"the winning screen shows with {gm.FinishedPoleList.Count} of {gm.NumberOfColor} poles sorted";
        }
        foreach (var pole in poles)
        {
            if (!pole.GameObject.ActiveInHierarchy) continue;
            for (int k = 0; k < pole.Rings.Count && k < pole.ChildPolePos.Count; k++)
            {
                var ring = pole.Rings[k];
                if (!AtRest(gm, pole, ring)) continue;
                var problem = OutOfPlace(ring, pole.ChildPolePos[k].Position);
                if (problem != null) return $"{ring.Name} at rest on {pole.Name}: {problem}";
            }
        }
        return null;
    }

    /// <summary>A full stack of one colour, told by the colours the rings really have (a hidden one's is hidden in it).</summary>
    public static bool TrulySorted(PoleScript pole, int size)
    {
        if (pole.PoleCount != size || pole.Rings.Count != size) return false;
        var colour = TrueColour(pole.Rings[0]);
        foreach (var ring in pole.Rings)
            if (TrueColour(ring) != colour) return false;
        return true;
    }

    public static ColourEnum TrueColour(Ring_Movement ring) => ring.IsHidden ? ring.SecondColourEnum : ring.Colour;

    static string Describe(PoleScript pole) =>
        pole.Rings.Count + " rings (" + string.Join(",", pole.Rings.Select(r => TrueColour(r).ToString())) + ") in " + pole.PoleCount + " slots";

    /// <summary>Nothing moves the ring now: no flight, no tween, not part of a lift or of a return still setting it down.</summary>
    static bool AtRest(GameManager gm, PoleScript pole, Ring_Movement ring)
    {
        if (ring.IsTravelling) return false;
        // A refused drop shakes the ring side to side for a moment; it ends back in its place.
        if (ring.GetComponent<Shake>() is { Running: true }) return false;
        // The run of the pole's latest lift is up, or a return is still setting it down.
        if ((pole.moving || pole.IsReturning) && pole.RingReadyToMoveList.Contains(ring)) return false;
        foreach (var segment in ring.childObjects)
            if (Tween.IsTweening(segment)) return false;
        return true;
    }

    static string? OutOfPlace(Ring_Movement ring, Vector3 slot)
    {
        var origin = ring.Transform.Position;
        bool onSlot = Near(origin, slot), undone = Near(origin, slot + Vector3.UnitY * UndoRise);
        if (!onSlot && !undone) return $"the ring stands at {origin}, its slot at {slot}";
        int count = Math.Min(ring.childObjects.Count, ring.ChildLocalPosition.Count);
        for (int i = 0; i < count; i++)
        {
            var segment = ring.childObjects[i];
            if (segment.Parent != ring.Transform) return $"segment {i} is not back in its ring";
            var local = segment.LocalPosition;
            float coil = Math.Min(i, 3) * Ring_Movement.CoilStep;
            bool placed = Near(local, ring.ChildLocalPosition[i])
                          || Near(local, new Vector3(0f, coil - Ring_Movement.LandingDrop, 0f))
                          || Near(local, new Vector3(0f, coil - UndoDrop, 0f));
            if (!placed) return $"segment {i} rests at {local} in its ring, which is no place a move leaves it";
            var up = Vector3.Transform(Vector3.UnitY, segment.Rotation);
            if (Vector3.Distance(up, Vector3.UnitY) > 1e-3f) return $"segment {i} is not upright";
        }
        return null;
    }

    static bool Near(Vector3 a, Vector3 b) =>
        MathF.Abs(a.X - b.X) <= Tolerance && MathF.Abs(a.Y - b.Y) <= Tolerance && MathF.Abs(a.Z - b.Z) <= Tolerance;
}
