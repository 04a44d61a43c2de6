/*
 * Checks the scene graph through what its objects report: callback order, visibility through
 * parents, destruction, copying, picking by tap, camera projection and touch phases. Probe
 * components write entries such as "a.Awake" to a Journal, and the tests compare these after
 * stepping the loop. Objects made in the callback given to TestLoop.With belong to the scene's
 * start, while those made afterwards join a scene already running. Input is set on the loop first
 * and takes effect in the next Step.
 */
using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Engine.Tests.Core;

public class SceneGraphTests
{
    [Fact]
    public void SceneStartCallsEveryCreationBeforeAnyStartThenFramesUpdate()
    {
        var journal = new List<string>();
        var loop = TestLoop.With(_ =>
        {
            var a = new GameObject("a").AddComponent<Probe>();
            // The journal is assigned after AddComponent and must still receive a.Awake, so waking
            // has to wait until the scene callback has done its work.
            a.Journal = journal;
            var hidden = new GameObject("hidden");
            hidden.SetActive(false);
            var h = hidden.AddComponent<Probe>();
            h.Journal = journal;
            var b = new GameObject("b").AddComponent<Probe>();
            b.Journal = journal;
        });
        // Waking and enabling go object by object in creation order, and starts follow as a second
        // pass. The hidden object leaves no entry at all.
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start"], journal);
        journal.Clear();
        loop.Step(1 / 60f);
        Assert.Equal(["a.Update", "b.Update"], journal);

        // A hidden object wakes when first shown and starts before its first update.
        journal.Clear();
        var hiddenObj = loop.ActiveScene!.RootObjects.Single(o => o.Name == "hidden");
        hiddenObj.SetActive(true);
        loop.Step(1 / 60f);
        // The late object updates between a and b: update order follows creation, not the moment
        // of waking.
        Assert.Equal(["hidden.Awake", "hidden.OnEnable", "hidden.Start", "a.Update", "hidden.Update", "b.Update"], journal);
    }

    [Fact]
    public void AnObjectIsActiveOnlyWhileItAndEveryParentAreShown()
    {
        var loop = TestLoop.With(_ => { });
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.Transform);
        var leaf = new GameObject("leaf", mid.Transform);
        var probe = leaf.AddComponent<Probe>();
        root.SetActive(false);
        // Hiding the root leaves the leaf's own flag alone; only its state in the hierarchy
        // changes, and Find then passes it over.
        Assert.True(leaf.ActiveSelf);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.Null(GameObject.Find("leaf"));
        Assert.Contains("leaf.OnDisable", probe.Journal);
        loop.Step(1 / 60f);
        Assert.DoesNotContain("leaf.Update", probe.Journal);

        // Hides the middle object while the root is hidden, then shows the root. The leaf must
        // stay inactive because one parent is still hidden, and becomes active when the last one
        // is shown.
        mid.SetActive(false);
        root.SetActive(true);
        Assert.False(leaf.ActiveInHierarchy);
        mid.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);
        Assert.Same(leaf, GameObject.Find("leaf"));
    }

    [Fact]
    public void DestroyRemovesObjectChildrenAndComponents()
    {
        var loop = TestLoop.With(_ => { });
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        var p1 = child.AddComponent<Probe>();
        var p2 = parent.AddComponent<Probe>();
        // Destroying a component takes effect at once, with no frame between the call and the
        // checks, and leaves its object in place.
        GameObject.Destroy(p2);
        Assert.True(p2.IsDestroyed);
        Assert.Null(parent.GetComponent<Probe>());
        Assert.Contains("parent.OnDestroy", p2.Journal);

        GameObject.Destroy(parent);
        Assert.True(child.IsDestroyed);
        Assert.True(p1.IsDestroyed);
        Assert.False(p1.IsLive());
        Assert.DoesNotContain(parent, loop.ActiveScene!.RootObjects);
        // A frame after the destruction shows that the loop no longer updates the child's
        // component.
        loop.Step(1 / 60f);
        Assert.DoesNotContain("child.Update", p1.Journal);
        GameObject.Destroy(parent); // twice is harmless
    }

    [Fact]
    public void InstantiateCopiesTheTreeAndPointsInnerReferencesAtTheCopy()
    {
        TestLoop.With(_ => { });
        var template = new GameObject("fx");
        var spark = new GameObject("spark", template.Transform);
        spark.SetActive(false);
        var holder = template.AddComponent<RefHolder>();
        // Target and Pieces point inside the template's own tree. Copied as they are, they would
        // leave the copy steering the template's spark.
        holder.Target = spark;
        holder.Pieces = new List<Transform> { spark.Transform };
        holder.Amount = 7;

        var copy = Instantiation.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var copied = copy.GetComponent<RefHolder>()!;
        Assert.NotSame(holder, copied);
        Assert.Same(copy.Transform.GetChild(0).GameObject, copied.Target);
        Assert.Same(copy.Transform.GetChild(0), copied.Pieces[0]);
        // The list itself must be new too, or adding to the copy's Pieces would change the
        // template's.
        Assert.NotSame(holder.Pieces, copied.Pieces);
        Assert.Equal(7, copied.Amount);
        Assert.False(copied.Target!.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        // If the template's component has woken once, the copy takes over 1 and its own Awake
        // makes it 2.
        Assert.Equal(holder.Awakes + 1, copied.Awakes); // the count is copied, then the copy wakes
    }

    /// <summary>
    /// Holds one field for each case of copying: a direct reference, a list of references, a plain
    /// value and a counter that Awake changes.
    /// </summary>
    sealed class RefHolder : Component
    {
        public GameObject? Target;
        public List<Transform> Pieces = new();
        public int Amount;
        public int Awakes;
        protected internal override void Awake() => Awakes++;
    }

    [Fact]
    public void TapOnATargetReachesEveryComponentOfItsObjectAndTheNearestTargetWins()
    {
        Probe? near = null, far = null;
        var loop = TestLoop.With(_ =>
        {
            var cam = new GameObject("cam");
            cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 0, 10);
            // Near and far stand one behind the other on the camera's axis, 8 and 12 units away,
            // so one press meets both capsules and distance must decide.
            near = MakeTarget("near", new Vector3(0, 0, 2));
            far = MakeTarget("far", new Vector3(0, 0, -2));
            MakeTarget("side", new Vector3(3, 0, 0));
        });
        loop.Input.SetPointer(270, 480, true);
        loop.Step(1 / 60f);
        Assert.Contains("near.Tap", near!.Journal);
        Assert.DoesNotContain("far.Tap", far!.Journal);
        // Holding is not a new tap.
        loop.Step(1 / 60f);
        Assert.Single(near.Journal, "near.Tap");

        // The pointer has to be seen released for a frame before the next press can count as a new
        // tap.
        loop.Input.SetPointer(270, 480, false);
        loop.Step(1 / 60f);
        // With its collider off, the near target no longer blocks the ray, so the same press
        // reaches the far one.
        near.GameObject.GetComponent<CapsuleCollider>()!.Enabled = false;
        loop.Input.SetPointer(270, 480, true);
        loop.Step(1 / 60f);
        Assert.Contains("far.Tap", far.Journal);

        // Off to the side of every target: nothing.
        loop.Input.SetPointer(10, 10, false);
        loop.Step(1 / 60f);
        loop.Input.SetPointer(10, 10, true);
        loop.Step(1 / 60f);
        Assert.Single(far.Journal, "far.Tap");
    }

    /// <summary>
    /// The capsule is 0.3 in radius, so a target 3 units to the side is well clear of the two on
    /// the axis.
    /// </summary>
    static Probe MakeTarget(string name, Vector3 at)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = at;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 2f;
        return obj.AddComponent<Probe>();
    }

    [Fact]
    public void WorldToScreenAndBackHitTheSamePoint()
    {
        Camera? cam = null;
        TestLoop.With(_ =>
        {
            var go = new GameObject("cam");
            cam = go.AddComponent<Camera>();
            go.Transform.Position = new Vector3(0, 3, 9);
            // The camera is raised and tilted, so a mistake in its rotation or position would
            // show; a camera at rest on the axis could hide it.
            go.Transform.EulerAngles = new Vector3(-15, 0, 0);
        });
        var world = new Vector3(1.5f, 0.5f, -1f);
        var screen = cam!.WorldToScreenPoint(world);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toPoint = Vector3.Normalize(world - ray.Origin);
        // A screen point has lost its depth, so only directions can be compared. A dot product
        // above 0.99999 allows about a quarter of a degree.
        Assert.True(Vector3.Dot(toPoint, ray.Direction) > 0.99999f);
    }

    [Fact]
    public void TouchesReportBeganMovedAndEndedOnce()
    {
        var loop = TestLoop.With(_ => { });
        loop.Input.SetTouches(new[] { new Vector2(10, 10) });
        loop.Step(1 / 60f);
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        // The first entry moves by (5, 0) and keeps index 0, while a second touch appears beside
        // it.
        loop.Input.SetTouches(new[] { new Vector2(15, 10), new Vector2(50, 50) });
        loop.Step(1 / 60f);
        Assert.Equal(2, Input.TouchCount);
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(5, 0), Input.GetTouch(0).DeltaPosition);
        // Lifted touches are still counted for one frame, so that game code can see Ended, and are
        // gone on the next.
        loop.Input.SetTouches(ReadOnlySpan<Vector2>.Empty);
        loop.Step(1 / 60f);
        Assert.Equal(2, Input.TouchCount);
        Assert.All(Enumerable.Range(0, 2), i => Assert.Equal(TouchPhase.Ended, Input.GetTouch(i).Phase));
        loop.Step(1 / 60f);
        Assert.Equal(0, Input.TouchCount);
    }
}
