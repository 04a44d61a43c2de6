using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// One ring: a coil of segments that fly one by one to another pole in arcs, turn half a turn on
/// the way, slide into place and join the ring again.
/// </summary>
public sealed class Ring_Movement : Component
{
    public ColourEnum Colour;
    public ColourEnum SecondColourEnum;
    public float JumpingDuration = 0.1f;
    public GameObject? SparklingFx;
    public List<GameObject> HiddenRIngs = new();
    public GameObject? QuestainMark;
    public List<Transform> childObjects = new();
    public Material? OriginalColour;
    public List<Vector3> ChildLocalPosition = new();
    public Transform? ChildPolePosition;

    /// <summary>Offset below the slot at which a forward move lands its segments.</summary>
    public const float LandingDrop = 0.041f;
    public const float CoilStep = 0.035f;

    protected override void Awake()
    {
        if (Transform.ChildCount > 1 && Transform.GetChild(1).ChildCount > 0)
            OriginalColour = Transform.GetChild(1).GetChild(0).GameObject.GetComponent<MeshRenderer>()?.SharedMaterial;
        QuestainMark?.SetActive(false);
    }

    protected override void Start()
    {
        foreach (var segment in childObjects) ChildLocalPosition.Add(segment.LocalPosition);
    }

    public void ChangePosToOriginal()
    {
        for (int i = 0; i < childObjects.Count && i < ChildLocalPosition.Count; i++)
            childObjects[i].LocalPosition = ChildLocalPosition[i];
    }

    public void ActivateRings()
    {
        foreach (var piece in HiddenRIngs) piece.SetActive(true);
    }

    public void DeActivateRings()
    {
        foreach (var piece in HiddenRIngs) piece.SetActive(false);
    }

    /// <summary>Moves this ring's segments to its slot on the target pole; the ring was already added there.</summary>
    public IEnumerator<Wait> MoveRings(GameObject poleToMove, GameObject startPole)
    {
        var gather = startPole.GetComponent<PoleScript>()!.Top!;
        ChangePosToOriginal();
        var target = poleToMove.GetComponent<PoleScript>()!;
        foreach (var segment in childObjects) segment.SetParent(null, worldPositionStays: true);
        Transform.Position = ChildPolePosition!.Position;
        var landingBase = ChildPolePosition.Position - Vector3.UnitY * LandingDrop;

        int launched = 0;
        float offset = 0f;
        foreach (var segment in childObjects)
        {
            Tween.Kill(segment);
            if (segment.Position.Y < gather.Position.Y)
            {
                float elapsed = 0f;
                while (true)
                {
                    float t = Math.Clamp(elapsed / 0.05f, 0f, 1f);
                    segment.Position += t * (gather.Position - segment.Position);
                    elapsed += Time.DeltaTime;
                    if (elapsed >= 0.05f) break;
                    yield return Wait.NextFrame;
                }
                yield return Wait.Seconds(0f);
            }
            else
            {
                yield return Wait.Seconds(0.05f);
            }
            StartRoutine(PerformJump(target, segment, offset, landingBase));
            launched++;
            if (launched <= 3) offset += CoilStep;
            yield return Wait.Seconds(0.003f);
            Vibration.Vibrate(15);
        }
        yield return Wait.Seconds(0.2f);
        if (SparklingFx != null)
            Instantiation.Instantiate(SparklingFx, Transform.Position, SparklingFx.Transform.Rotation);
    }

    /// <summary>Flies one segment to the target pole's top, then slides it down to its place in the coil.</summary>
    public IEnumerator<Wait> PerformJump(PoleScript targetPoleScript, Transform Ringtransform, float yPos, Vector3 targetMovePoint)
    {
        var start = Ringtransform.Position;
        var end = targetPoleScript.Top!.Position;
        var middle = (start + end) * 0.5f + Vector3.UnitY * 2.3f;

        var turn = FlightTurn(start, end);
        var r0 = Ringtransform.Rotation;
        var r1 = r0 * EulerMath.ToQuaternion(turn);

        float timer = 0f;
        while (timer <= JumpingDuration)
        {
            float f = timer / JumpingDuration;
            Ringtransform.Position = start * (1 - f) + end * f + (middle - start) * f * (1 - f);
            Ringtransform.Rotation = EulerMath.Nlerp(r0, r1, f);
            timer += Time.DeltaTime;
            yield return Wait.NextFrame;
        }
        Ringtransform.Position = end;
        Ringtransform.Rotation = Quaternion.Identity;

        var goal = targetMovePoint + Vector3.UnitY * yPos;
        float elapsed = 0f;
        while (elapsed < 0.2f)
        {
            Ringtransform.Position = end + (goal - end) * Math.Clamp(elapsed / 0.2f, 0f, 1f);
            elapsed += Time.DeltaTime;
            yield return Wait.NextFrame;
        }
        Ringtransform.Position = goal;
        Ringtransform.SetParent(Transform, worldPositionStays: true);
    }

    /// <summary>
    /// The half turn of a flight: a tumble about x when the segment changes depth (tilted by the
    /// arctangent of the two depths, taken as degrees), otherwise a roll about z towards the target.
    /// </summary>
    public static Vector3 FlightTurn(Vector3 start, Vector3 end)
    {
        if (MathF.Abs(start.Z - end.Z) > 0.05f) return new Vector3(180f, 0f, MathF.Atan2(start.Z, end.Z));
        if (start.X > end.X) return new Vector3(0f, 0f, -180f);
        if (start.X < end.X) return new Vector3(0f, 0f, 180f);
        return Vector3.Zero;
    }
}
