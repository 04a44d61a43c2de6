using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The player's marker on the level map: a ring that takes a new colour on every visit and hops to
/// the next level's platform while rolling, its loose pieces hopping after it one by one.
/// </summary>
public sealed class PlayerRingController : Component
{
    public const float StartDelay = 0.2f;
    public const float JumpDuration = 1f;
    public const float PieceInterval = 0.1f;
    /// <summary>More hops than a second can show is a hop height far too small for the trail.</summary>
    const int MaxHops = 120;

    public float rotationAmount = 1f;
    public float jumpHeight = 1f;
    public MeshRenderer? _renderer;
    public GameObject[] obj = Array.Empty<GameObject>();

    public IEnumerator<Wait> MoveRingToNextlevel(Transform target)
    {
        yield return Wait.Seconds(StartDelay);
        foreach (var piece in obj)
        {
            if (!piece.IsLive()) continue;
            piece.Transform.SetParent(null, worldPositionStays: true);
            piece.SetActive(true);
        }
        var end = target.Position;
        int hops = HopCount(Transform.Position, end, jumpHeight);
        if (_renderer != null) _renderer.Material.Color = new Color(Rng.Value, Rng.Value, Rng.Value, 1f);
        Tween.Jump(Transform, end, jumpHeight, hops, JumpDuration);
        StartRoutine(RotateChildern(target));
        Tween.Rotate(Transform, new Vector3(0, 0, SpinAngle(Transform.Position.X, end.X, rotationAmount)), JumpDuration, RotateMode.FastBeyond360);
        yield return Wait.Seconds(JumpDuration);
    }

    public IEnumerator<Wait> RotateChildern(Transform target)
    {
        foreach (var piece in obj)
        {
            yield return Wait.Seconds(PieceInterval);
            if (!piece.IsLive() || target.GameObject.IsDestroyed) continue;
            var end = target.Position;
            var t = piece.Transform;
            var landed = piece;
            Tween.Jump(t, end, jumpHeight, HopCount(t.Position, end, jumpHeight), JumpDuration).OnComplete(() => landed.SetActive(false));
            Tween.Rotate(t, new Vector3(0, 0, SpinAngle(t.Position.X, end.X, rotationAmount)), JumpDuration, RotateMode.FastBeyond360);
        }
    }

    /// <summary>Hops needed so that none covers more than twice the hop height; a flat hop height makes one hop.</summary>
    public static int HopCount(Vector3 from, Vector3 to, float jumpHeight)
    {
        if (!(jumpHeight > 0f) || !float.IsFinite(jumpHeight)) return 1;
        // Positions carry rounding noise: a distance of exactly two hops should not become three.
        double hops = Math.Ceiling(Vector3.Distance(from, to) / (2.0 * jumpHeight) - 1e-4);
        if (!(hops >= 1)) return 1;
        return hops >= MaxHops ? MaxHops : (int)hops;
    }

    /// <summary>The roll about the depth axis: clockwise (negative) towards the right or straight up, counter-clockwise towards the left.</summary>
    public static float SpinAngle(float x, float targetX, float rotationAmount) =>
        targetX - x >= 0f ? rotationAmount * -180f : rotationAmount * 180f;
}
