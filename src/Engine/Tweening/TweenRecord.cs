using System.Numerics;

namespace Ringfall.Engine;

/// <summary>
/// The state of one tween. Records are pooled by their engine and reused; the generation tells a
/// live tween from a handle that outlived it.
/// </summary>
internal sealed class TweenRecord
{
    // Room for the usual vibrato without growing, so shakes allocate nothing once the pool is warm.
    const int JoltCapacity = 32;

    public TweenRecord(TweenEngine engine) => Engine = engine;

    public TweenEngine Engine { get; }
    public int Generation;
    public bool Live;
    public bool Started;

    public TweenKind Kind;
    /// <summary>-1 for the whole vector, else the one coordinate (0 x, 1 y, 2 z) a move drives.</summary>
    public int Axis;
    public object? Target;
    /// <summary>The scene object whose destruction drops the tween.</summary>
    public GameObject? Link;
    public Transform? Transform;
    public Material? Material;
    public Delegate? Getter, Setter;

    public float Duration, Delay;
    public Ease Ease;
    public bool Unscaled;
    public double BornScaled, BornUnscaled;

    // Vectors, colours (r, g, b, a) and floats (x) all fit in four lanes.
    public Vector4 From, To;
    public Quaternion FromRotation, ToRotation;

    public float JumpPower;
    public int Jumps;

    public Vector3 Strength;
    public int Vibrato;
    public float Randomness;
    public bool FadeOut;
    public Vector3[] Jolts = new Vector3[JoltCapacity];

    public Action? Completed;

    /// <summary>Drops every reference so a pooled record keeps nothing of the game alive.</summary>
    public void ClearReferences()
    {
        Target = null;
        Link = null;
        Transform = null;
        Material = null;
        Getter = null;
        Setter = null;
        Completed = null;
    }
}
