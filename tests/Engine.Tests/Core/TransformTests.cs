/*
 * Pins down the transform conventions that other code builds on: the order of Euler turns, how
 * local and world values combine through parents, what reparenting keeps, and how children are
 * ordered and found. Expected values are worked out by hand and compared with Near, which allows
 * for float rounding. Rotations are compared by the absolute dot product of their quaternions,
 * because q and -q are the same rotation. TestLoop.With is called first wherever a test creates
 * game objects.
 */
using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Engine.Tests.Core;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void EulerAnglesTurnAboutZThenXThenY()
    {
        TestLoop.With(_ => { });
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(90, 90, 0);
        // x turns +y to +z, then y turns +z to +x.
        Near(Vector3.UnitX, t.Up);
        t.EulerAngles = new Vector3(0, 90, 90);
        // z turns +x to +y, y leaves +y alone.
        Near(Vector3.UnitY, t.Right);
        t.EulerAngles = new Vector3(90, 0, 90);
        // z turns +x to +y, then x turns +y to +z.
        Near(Vector3.UnitZ, t.Right);
    }

    /// <summary>
    /// Different angles can describe one rotation, so the test compares rotations rather than the
    /// numbers given. At x = 90 the y and z turns share an axis, and the way back has to choose one
    /// of many answers.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 200, 359)]
    [InlineData(80, -170, 5)]
    [InlineData(0, 0, 180)]
    [InlineData(180, 0, 0)]
    [InlineData(90, 30, 0)]
    public void EulerAnglesRoundTripToTheSameRotation(float x, float y, float z)
    {
        var q = EulerMath.ToQuaternion(x, y, z);
        var back = EulerMath.ToQuaternion(EulerMath.FromQuaternion(q));
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{EulerMath.FromQuaternion(q)}");
        var e = EulerMath.FromQuaternion(q);
        // Inputs such as -45 or -170 must come back in the range 0 to 360.
        foreach (var a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 360f);
    }

    [Fact]
    public void WorldAndLocalFollowTheParentChain()
    {
        TestLoop.With(_ => { });
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(1, 2, 3);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent).Transform;
        child.LocalPosition = new Vector3(1, 0, 0);
        // y 90 turns +x to -z; scaled by 2.
        Near(new Vector3(1, 2, 1), child.Position);
        // The offset from the parent is (0, 2, 0). The y turn leaves it alone and the scale of 2
        // halves it to (0, 1, 0).
        child.Position = new Vector3(1, 4, 3);
        Near(new Vector3(0, 1, 0), child.LocalPosition);
        // To face the world's way under a parent turned by 90, the child needs -90 about y, which
        // is reported as 270.
        child.Rotation = Quaternion.Identity;
        Near(new Vector3(0, 270, 0), child.LocalEulerAngles, 1e-3f);
        Near(new Vector3(2, 2, 2), child.LossyScale);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPlaceUnlessAskedNotTo()
    {
        TestLoop.With(_ => { });
        var a = new GameObject("a").Transform;
        a.Position = new Vector3(5, 0, 0);
        a.EulerAngles = new Vector3(0, 0, 90);
        var b = new GameObject("b").Transform;
        b.Position = new Vector3(1, 1, 1);
        b.EulerAngles = new Vector3(30, 0, 0);

        // The default keeps the world place, so the local values must be recomputed against a
        // parent that is both moved and turned.
        b.SetParent(a);
        Near(new Vector3(1, 1, 1), b.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(EulerMath.ToQuaternion(30, 0, 0), b.Rotation)) > 0.9999f);
        Assert.Same(a, b.Parent);
        Assert.Equal(0, b.GetSiblingIndex());

        b.SetParent(null);
        Near(new Vector3(1, 1, 1), b.Position);

        var keepLocal = new GameObject("k").Transform;
        keepLocal.LocalPosition = new Vector3(1, 0, 0);
        keepLocal.SetParent(a, worldPositionStays: false);
        // The local (1, 0, 0) is kept; the parent's z turn makes it (0, 1, 0), and adding (5, 0,
        // 0) gives (5, 1, 0).
        Near(new Vector3(5, 1, 0), keepLocal.Position);

        // keepLocal is already a child of a, so this would close a loop in the parent chain.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(keepLocal));
    }

    [Fact]
    public void ChildrenAreOrderedAndFoundByIndexAndPath()
    {
        TestLoop.With(_ => { });
        var panel = new GameObject("panel").Transform;
        var circle = new GameObject("circle", panel).Transform;
        _ = new GameObject("label", panel);
        var number = new GameObject("number", circle);
        Assert.Equal("circle", panel.GetChild(0).Name);
        Assert.Equal("label", panel.GetChild(1).Name);
        Assert.Same(number.Transform, panel.Find("circle/number"));
        Assert.Null(panel.Find("circle/missing"));
        // Each step of a path looks at direct children only; number is a grandchild of panel and
        // needs the circle in front.
        Assert.Null(panel.Find("number"));
        circle.SetAsLastSibling();
        Assert.Equal("label", panel.GetChild(0).Name);
    }
}
