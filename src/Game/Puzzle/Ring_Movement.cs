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
    /// <summary>
    /// Where each segment's piece has its middle, in the segment's own space (the segment's origin
    /// is the ring's axis). A flying piece turns about its middle, so it follows its arc whole.
    /// </summary>
    public List<Vector3> PieceMiddles = new();

    /// <summary>Offset below the slot at which a forward move lands its segments.</summary>
    public const float LandingDrop = 0.041f;
    public const float CoilStep = 0.035f;

    /// <summary>Moves of this ring (a drop or an undo) whose segments have not all landed yet.</summary>
    internal int movesUnderWay;
    /// <summary>Segments of this ring flying right now.</summary>
    internal int segmentsFlying;

    /// <summary>Shown black with its question mark: the ring compares by the value the scene hid in it.</summary>
    public bool IsHidden { get; internal set; }

    /// <summary>A move of the ring is under way: it has left a pole and not every segment has landed.</summary>
    public bool IsTravelling => movesUnderWay > 0 || segmentsFlying > 0;

    protected override void Awake()
    {
        if (Transform.ChildCount > 1 && Transform.GetChild(1).ChildCount > 0)
            OriginalColour = Transform.GetChild(1).GetChild(0).GameObject.GetComponent<MeshRenderer>()?.SharedMaterial;
        QuestainMark?.SetActive(false);
    }

    protected override void Start()
    {
        foreach (var segment in childObjects) ChildLocalPosition.Add(segment.LocalPosition);
        var gm = GameManager.instance;
        if (SparklingFx != null && gm.IsLive()) gm.Effects.Prewarm(SparklingFx, EffectCopies.Prewarmed);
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
    public IEnumerator<Wait> MoveRings(GameObject poleToMove, GameObject startPole) =>
        RingFlight.Start(this, poleToMove, startPole);

    /// <summary>Flies one segment to the target pole's top, then slides it down to its place in the coil.</summary>
    public IEnumerator<Wait> PerformJump(PoleScript targetPoleScript, Transform Ringtransform, float yPos, Vector3 targetMovePoint) =>
        SegmentFlight.Start(this, targetPoleScript, Ringtransform, yPos, targetMovePoint);

    /// <summary>
    /// Turns segment <paramref name="index"/>'s piece about its own middle instead of the ring's
    /// axis: the segment's turn swings the piece's offset round the axis, and the piece is moved
    /// back by as much, so its middle stays where the flight puts the segment plus the middle's
    /// place in the ring. Upright, the piece sits at its rest place.
    /// </summary>
    internal void KeepPieceOnPath(Transform segment, int index)
    {
        if ((uint)index >= (uint)PieceMiddles.Count || segment.ChildCount == 0) return;
        var middle = PieceMiddles[index];
        var piece = segment.GetChild(0);
        piece.LocalPosition = Vector3.Transform(middle, Quaternion.Inverse(segment.Rotation)) - middle;
    }

    /// <summary>The sparkle of a ring that has launched all its segments, at the ring's place.</summary>
    internal void ShowSparkle()
    {
        if (SparklingFx == null) return;
        var gm = GameManager.instance;
        if (gm.IsLive()) gm.Effects.Show(gm, SparklingFx, Transform.Position, SparklingFx.Transform.Rotation);
        else Instantiation.Instantiate(SparklingFx, Transform.Position, SparklingFx.Transform.Rotation);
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
