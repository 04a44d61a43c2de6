using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Engine.Tests.Core;

/// <summary>
/// A press goes to the target whose drawn body it meets first; where it meets no drawn body, to the
/// target whose capsule axis passes nearest. A target's <see cref="ITapBody"/> adds parts drawn
/// elsewhere in the scene and is then its whole body.
/// </summary>
public class TapPickerTests
{
    sealed class Extras : Component, ITapBody
    {
        public readonly List<Transform> Extra = new();
        public void AddParts(List<Transform> parts) => parts.AddRange(Extra);
    }

    static readonly Mesh Box = Meshes.Box(Vector3.One);

    /// <summary>A target at (x, 0, z): a tall capsule and a drawn 0.4-wide, 2-high box.</summary>
    static GameObject Target(string name, float x, float z, bool drawn = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, 0, z);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.6f;
        capsule.Height = 6f;
        go.AddComponent<Probe>();
        if (drawn)
        {
            var body = new GameObject(name + "Body", go.Transform);
            body.Transform.LocalScale = new Vector3(0.4f, 2f, 0.4f);
            body.Transform.LocalPosition = new Vector3(0, 1f, 0);
            body.AddComponent<MeshRenderer>().Mesh = Box;
        }
        return go;
    }

    static EngineLoop Scene(Action build) => TestLoop.With(_ =>
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 1, 10);
        build();
    });

    static Vector2 Seen(Vector3 world) { var s = Camera.Main!.WorldToScreenPoint(world); return new(s.X, s.Y); }

    [Fact]
    public void TheFirstDrawnBodyWinsAndPartsDrawnElsewhereCountForTheirTarget()
    {
        GameObject front = null!, back = null!, ring = null!;
        var loop = Scene(() =>
        {
            // The back target stands a little to the side: its body shows beside the front one's,
            // while the front capsule covers both.
            front = Target("Front", 0f, 2f);
            back = Target("Back", 0.45f, -2f);
            ring = new GameObject("Ring");
            ring.Transform.Position = new Vector3(-0.9f, 1f, 2f);
            ring.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
            ring.AddComponent<MeshRenderer>().Mesh = Box;
            var parts = back.AddComponent<Extras>();
            parts.Extra.Add(back.Transform);
            parts.Extra.Add(ring.Transform);
        });
        Assert.Same(front, loop.TapTargetAt(Seen(new Vector3(0, 1, 2))));
        // Right of the front body, where only the back body is drawn: the back target, though
        // the front capsule is nearer along the ray.
        Assert.Same(back, loop.TapTargetAt(Seen(new Vector3(0.62f, 1, -2))));
        // A part drawn far from its target, even in front of another target's capsule.
        Assert.Same(back, loop.TapTargetAt(Seen(ring.Transform.Position)));
        // Nothing drawn under the press: of the capsules hit, the one whose axis passes nearest.
        Assert.Same(back, loop.TapTargetAt(Seen(new Vector3(0.45f, 2.8f, -2))));
        Assert.Same(front, loop.TapTargetAt(Seen(new Vector3(0f, 2.8f, 2))));
        Assert.Null(loop.TapTargetAt(Seen(new Vector3(5f, 1f, 2f))));

        // The loop's own press takes the same way.
        loop.Input.SetPointer(Seen(new Vector3(0.62f, 1, -2)), true);
        loop.Step(1 / 60f);
        Assert.Contains("Back.Tap", back.GetComponent<Probe>()!.Journal);
        Assert.DoesNotContain("Front.Tap", front.GetComponent<Probe>()!.Journal);
    }
}
