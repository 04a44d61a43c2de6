/*
 * Checks 2D overlap queries on boxes and circles, both free in the world and attached to canvas
 * widgets. Scenes are built inside the TestLoop.With callback, and the queries run after it
 * returns. A query writes the colliders it finds into the caller's array and returns how many it
 * wrote, so only that many leading entries mean anything. The cases place shapes just inside or
 * just outside contact, so a small geometric error changes the count.
 */
using System.Numerics;
using Ringfall.Engine.Tests.Core;
using System.Globalization;

namespace Ringfall.Engine.Tests.Physics2D;

using Physics2D = Ringfall.Engine.Physics2D;

[Collection(SerialTests.Name)]
public class Physics2DTests
{
    // A shape: "box w h" or "circle r", placed at (x, y) turned by deg about z.
    static Collider2D Shape(string name, string shape, float x, float y, float deg)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = new Vector3(x, y, 0);
        obj.Transform.LocalEulerAngles = new Vector3(0, 0, deg);
        // "box 4 0.2" splits into "box", "4" and "0.2". Any first word other than "box" is built
        // as a circle, with the second word as its radius.
        var p = shape.Split(' ');
        if (p[0] == "box")
        {
            var box = obj.AddComponent<BoxCollider2D>();
            // The invariant culture keeps "0.2" a fraction on machines whose locale writes
            // decimals with a comma.
            box.Size = new Vector2(float.Parse(p[1], CultureInfo.InvariantCulture), float.Parse(p[2], CultureInfo.InvariantCulture));
            return box;
        }
        var circle = obj.AddComponent<CircleCollider2D>();
        circle.Radius = float.Parse(p[1], CultureInfo.InvariantCulture);
        return circle;
    }

    /// <summary>
    /// A 2 × 2 box turned 45° reaches √2 ≈ 1.414 along x. Centred at 2.3 its corner lies at 0.886,
    /// inside the other box's edge at 1; centred at 2.5 it lies at 1.086, outside. For a unit
    /// circle at (1.9, 1.9) the box corner is 0.9·√2 ≈ 1.27 away, a miss, and at (1.6, 1.6) it is
    /// 0.85 away, a hit.
    /// </summary>
    [Theory]
    [InlineData("box 2 2", 0f, 0f, 0f, "box 2 2", 1.9f, 0f, 0f, true)]
    [InlineData("box 2 2", 0f, 0f, 0f, "box 2 2", 2.1f, 0f, 0f, false)]
    [InlineData("box 2 2", 0f, 0f, 0f, "box 2 2", 2f, 2f, 0f, true)]      // corners touch
    [InlineData("box 2 2", 0f, 0f, 0f, "box 2 2", 2.3f, 0f, 45f, true)]   // the turned box's corner reaches in
    [InlineData("box 2 2", 0f, 0f, 0f, "box 2 2", 2.5f, 0f, 45f, false)]
    [InlineData("box 2 2", 0f, 0f, 0f, "box 2 2", 2.2f, 2.2f, 45f, false)] // only the turned box's own axes part them
    [InlineData("box 4 0.2", 0f, 0f, 90f, "box 1 1", 0f, 1.8f, 0f, true)] // a needle turned upright
    [InlineData("box 4 0.2", 0f, 0f, 0f, "box 1 1", 0f, 1.8f, 0f, false)]
    [InlineData("circle 1", 0f, 0f, 0f, "circle 1", 1.99f, 0f, 0f, true)]
    [InlineData("circle 1", 0f, 0f, 0f, "circle 1", 1.5f, 1.5f, 0f, false)]
    [InlineData("circle 1", 0f, 0f, 0f, "box 2 2", 1.9f, 1.9f, 0f, false)] // off the box's corner
    [InlineData("circle 1", 0f, 0f, 0f, "box 2 2", 1.6f, 1.6f, 0f, true)]
    [InlineData("circle 1", 0f, 0f, 0f, "box 2 2", 0f, 0f, 0f, true)]     // inside
    public void BoxesAndCirclesOverlapByTheirTurnedOutlines(string a, float ax, float ay, float adeg,
        string b, float bx, float by, float bdeg, bool overlap)
    {
        Collider2D? first = null, second = null;
        TestLoop.With(_ =>
        {
            first = Shape("a", a, ax, ay, adeg);
            second = Shape("b", b, bx, by, bdeg);
        });
        var results = new Collider2D[4];
        // Asked from both sides, because overlap must not depend on which collider does the
        // asking.
        Assert.Equal(overlap ? 1 : 0, Physics2D.OverlapCollider(first!, results));
        Assert.Equal(overlap ? 1 : 0, Physics2D.OverlapCollider(second!, results));
        // Both queries share the buffer, so slot 0 now holds the answer to the second one, which
        // is the first collider.
        if (overlap) Assert.Same(first, results[0]);
    }

    [Fact]
    public void QueriesFillTheCallersBufferWithShownEnabledOthersInSceneOrder()
    {
        Collider2D? probe = null, hidden = null, off = null;
        var loop = TestLoop.With(_ =>
        {
            probe = Shape("probe", "box 2 2", 0, 0, 0);
            Shape("first", "circle 0.5", 0.5f, 0, 0);
            hidden = Shape("hidden", "circle 0.5", 0, 0, 0);
            hidden.GameObject.SetActive(false);
            off = Shape("off", "circle 0.5", 0, 0, 0);
            off.Enabled = false;
            Shape("second", "box 1 1", -0.5f, 0, 0);
            Shape("far", "box 1 1", 10, 0, 0);
        });
        // Two colliders match but the buffer has one slot, so the result is 1: the count is what
        // was written, not what was found.
        var one = new Collider2D[1];
        Assert.Equal(1, Physics2D.OverlapCollider(probe!, one));
        Assert.Equal("first", one[0].Name);

        var many = new Collider2D[8];
        // The probe is left out of its own results, as are the inactive object, the disabled
        // collider and the box ten units away.
        Assert.Equal(2, probe!.Overlap(many));
        Assert.Equal(["first", "second"], many.Take(2).Select(c => c.Name));

        // At x = -0.2 the point lies in the second box (-1 to 0) but not in the first circle (0 to
        // 1). The hidden and disabled circles cover it too and must stay out. A point query has no
        // asking collider to skip, so the probe is listed.
        Assert.Equal(2, Physics2D.OverlapPoint(new Vector2(-0.2f, 0), many)); // probe and second
        Assert.Equal(["probe", "second"], many.Take(2).Select(c => c.Name));
        // The far box's top edge is at y = 0.5, which is 1.5 below the circle's centre and so
        // within its radius of 1.6.
        Assert.Equal(1, Physics2D.OverlapCircle(new Vector2(10, 2), 1.6f, many));
        Assert.Equal("far", many[0].Name);

        probe.GameObject.SetActive(false);
        // An inactive collider finds nothing, even though its neighbours have not moved.
        Assert.Equal(0, Physics2D.OverlapCollider(probe, many));

        // The counter covers this thread alone, so work elsewhere cannot disturb it. The queries
        // above have already paid any first-call costs, and the loop reuses one buffer, so the
        // difference must be exactly zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Physics2D.OverlapCollider(off!, one);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The slots sit at 20°, 60°, 100° and 140°. At 170° the tip is 30° past the last one, about 78
    /// units away, well beyond the slot's half-diagonal of 28 plus the tip's radius of 5.
    /// </summary>
    [Theory]
    [InlineData(20f, "2X")]
    [InlineData(60f, "3X")]
    [InlineData(100f, "4X")]
    [InlineData(140f, "5X")]
    [InlineData(170f, "")]
    public void AWidgetPointerTurningOnItsPivotSweepsOverSlotWidgets(float angle, string slot)
    {
        RectTransform? pointer = null;
        var loop = TestLoop.With(_ =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            // Four slots on an arc of radius 150 around the canvas centre, from the right over the top.
            string[] names = ["2X", "3X", "4X", "5X"];
            for (int i = 0; i < 4; i++)
            {
                float a = (20f + 40f * i) * MathF.PI / 180f;
                var slotRect = new GameObject(names[i], canvas.Transform).AddComponent<RectTransform>();
                slotRect.AnchoredPosition = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 150f;
                slotRect.SizeDelta = new Vector2(40, 40);
                slotRect.GameObject.AddComponent<BoxCollider2D>().Size = new Vector2(40, 40);
            }
            // The needle points along +x from its pivot at the canvas centre; its collider is its tip.
            pointer = new GameObject("pointer", canvas.Transform).AddComponent<RectTransform>();
            // With the pivot on the left edge the rectangle runs from 0 to 160, so its centre is
            // 80 from the pivot. The tip's offset of 70 brings it to 150, the radius of the slot
            // arc.
            pointer.Pivot = new Vector2(0f, 0.5f);
            pointer.SizeDelta = new Vector2(160, 10);
            var tip = pointer.GameObject.AddComponent<CircleCollider2D>();
            tip.Radius = 5;
            tip.Offset = new Vector2(70, 0); // from the rectangle's centre to its far end
            // This circle is large enough to cover the whole canvas, so it would fill the single
            // result slot at 170° if world and canvas colliders were compared with each other.
            new GameObject("world", null).AddComponent<CircleCollider2D>().Radius = 1000; // another plane
        });
        // Turned after the scene is built, and the test steps no frame before the query, so the
        // collider has to follow the transform as it is now.
        pointer!.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        var results = new Collider2D[1];
        int n = Physics2D.OverlapCollider(pointer.GetComponent<Collider2D>()!, results);
        Assert.Equal(slot, n == 0 ? "" : results[0].Name);
        // Whatever the angle, the tip must stay 150 from the pivot at (270, 480), which shows that
        // the turn is about the pivot and not the rectangle's centre.
        Assert.Equal(150f, Vector2.Distance(new Vector2(270, 480), pointer.GetComponent<Collider2D>()!.Position), 2);
    }
}
