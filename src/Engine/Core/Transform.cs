/*
 * Stores a scene object's placement relative to its parent and works out world values on demand by
 * walking up the Parent chain, so no world value is cached here. World setters convert back to
 * local ones through the current parent. The tree is linked both ways, by Parent and by the
 * parent's child list, and SetParent keeps the two in step along with the scene's list of roots.
 */
using System.Numerics;

namespace Ringfall.Engine;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform
{
    readonly List<Transform> children = new();
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public string Name => GameObject.Name;
    public Transform? Parent { get; private set; }
    public int ChildCount => children.Count;
    public IReadOnlyList<Transform> Children => children;

    /// <summary>Bumped on every change of this transform; the host may cache world matrices by it.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        // Raises the version of this transform only: moving a parent shifts the children's world
        // matrices but leaves their versions as they were.
        set { localPosition = value; Version++; }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); Version++; }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Version++; }
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.FromQuaternion(localRotation);
        set => LocalRotation = EulerMath.ToQuaternion(value);
    }

    public Vector3 Position
    {
        get => Parent == null ? localPosition : Vector3.Transform(localPosition, Parent.LocalToWorldMatrix);
        set
        {
            if (Parent == null) LocalPosition = value;
            else
            {
                // Undoes the parent's matrix: under an unrotated, unscaled parent at x = 10, a
                // world x of 12 is stored as a local x of 2.
                Matrix4x4.Invert(Parent.LocalToWorldMatrix, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        get => Parent == null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        // In a quaternion product the right factor acts first, so world is parent * local, and the
        // parent's inverse on the left leaves the local part.
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.FromQuaternion(Rotation);
        set => Rotation = EulerMath.ToQuaternion(value);
    }

    /// <summary>Scale in world space, ignoring skew.</summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    /// <summary>The object's +z axis in world space.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>
    /// With row vectors the leftmost matrix acts first: scale, then rotation, then translation, so
    /// an object's own scale and rotation do not affect its offset.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Row-vector matrix: Vector3.Transform(local, m) gives the world point.</summary>
    public Matrix4x4 LocalToWorldMatrix => Parent == null ? LocalMatrix : LocalMatrix * Parent.LocalToWorldMatrix;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    /// <summary>Turns the object by Euler angles about its own axes.</summary>
    public void Rotate(Vector3 euler) => LocalRotation = localRotation * EulerMath.ToQuaternion(euler);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Moves this object under a new parent (null for the scene root).</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // The walk starts at the new parent itself, so parenting an object to itself is refused
        // too; a cycle would make every walk up the chain endless.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");

        // Read before the links change, because all four depend on the old parent.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;

        if (Parent != null) Parent.children.Remove(this);
        else GameObject.Scene?.RemoveRoot(GameObject);
        Parent = parent;
        if (parent != null)
        {
            parent.children.Add(this);
            if (parent.GameObject.Scene != GameObject.Scene) GameObject.MoveToScene(parent.GameObject.Scene);
        }
        else GameObject.Scene?.AddRoot(GameObject);

        // The setters now convert through the new parent. A world scale of 2 under a parent scale
        // of 4 gives a local scale of 0.5. Without this block the local values stay and the object
        // moves in the world.
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        // Needed even when the local values were kept, since a new parent alone changes the world
        // matrix.
        Version++;
        GameObject.HierarchyActiveChanged(wasActive);
    }

    /// <summary>
    /// A divisor close to zero returns the scale undivided, which avoids infinite or NaN results.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public Transform GetChild(int index) => children[index];

    public int GetSiblingIndex() => Parent == null ? 0 : Parent.children.IndexOf(this);

    /// <summary>
    /// Taking the object out first means the index counts among the remaining siblings: moving A to
    /// 1 in A, B, C gives B, A, C. Clamping lets int.MaxValue stand for the end. Roots are left as
    /// they are.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a slash-separated path of child names, e.g. "circle/number".</summary>
    public Transform? Find(string path)
    {
        // Each part is matched against direct children only, and the first of several equal names
        // wins without trying the others if the rest of the path then fails.
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            if (current == null) return null;
            Transform? next = null;
            foreach (var c in current.children)
                if (c.Name == part) { next = c; break; }
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so an object counts as a child of itself.
        for (var p = this; p != null; p = p.Parent)
            if (p == other) return true;
        return false;
    }

    internal void DetachForDestroy()
    {
        if (Parent != null) Parent.children.Remove(this);
        Parent = null;
    }

    public override string ToString() => $"Transform({Name})";
}
