/*
 * Checks that the renderer's matrices agree with the engine's own camera arithmetic, for
 * perspective and orthographic cameras. MakeCamera builds a one-camera scene, Ndc takes a world
 * point through the renderer's view and projection, and the tests compare the result with the
 * engine's screen points and clip planes. The camera is moved and turned on all three axes, so an
 * error in sign or rotation order shows up.
 */
using System.Numerics;
using Ringfall.Desktop.Rendering;
using Ringfall.Engine;

namespace Ringfall.Desktop.Tests;

/// <summary>What the host draws must sit where the engine thinks it is, or taps miss what the player sees.</summary>
public class ViewMatricesTests
{
    static Camera MakeCamera(bool orthographic)
    {
        Camera? camera = null;
        var loop = new EngineLoop(new BuildList().Add("View", _ =>
        {
            var obj = new GameObject("Camera");
            obj.Transform.Position = new Vector3(1f, 4f, 9f);
            obj.Transform.EulerAngles = new Vector3(-20f, 15f, 5f);
            camera = obj.AddComponent<Camera>();
            camera.FieldOfView = 40f;
            camera.Orthographic = orthographic;
            camera.OrthographicSize = 4f;
            camera.NearClip = 0.5f;
            camera.FarClip = 50f;
        }));
        // The scene callback runs inside this load, so camera is still null before it.
        loop.LoadNow(0);
        return camera!;
    }

    static Vector3 Ndc(Camera camera, Vector3 world)
    {
        var t = camera.Transform;
        // System.Numerics multiplies row vectors, so the view must stand left of the projection to
        // be applied first.
        var m = ViewMatrices.View(t.Position, t.Rotation) * ViewMatrices.Projection(camera, 540f / 960f);
        var clip = Vector4.Transform(new Vector4(world, 1f), m);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DrawnPointsLandOnThePixelsTheEngineComputes(bool orthographic)
    {
        var camera = MakeCamera(orthographic);
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(-1.5f, 2f, 1f), new Vector3(2f, 0.3f, -3f) })
        {
            var ndc = Ndc(camera, p);
            // Maps -1..1 to the 540 × 960 window and flips Y, which points up in clip space and
            // down in pixels: (-1, 1) becomes (0, 0) and (0, 0) becomes (270, 480).
            var drawn = new Vector2((ndc.X + 1f) * 0.5f * 540f, (1f - ndc.Y) * 0.5f * 960f);
            var engine = camera.WorldToScreenPoint(p);
            // A twentieth of a pixel leaves room for float rounding only.
            Assert.InRange(Vector2.Distance(drawn, new Vector2(engine.X, engine.Y)), 0f, 0.05f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DepthRunsFromMinusOneAtTheNearPlaneToOneAtTheFarPlane(bool orthographic)
    {
        var camera = MakeCamera(orthographic);
        var t = camera.Transform;
        var forward = camera.ViewDirection;
        Assert.Equal(-1f, Ndc(camera, t.Position + forward * camera.NearClip).Z, 3);
        Assert.Equal(1f, Ndc(camera, t.Position + forward * camera.FarClip).Z, 3);
        // Ten units ahead lies between the clip planes at 0.5 and 50, so its depth must fall
        // inside the range.
        Assert.InRange(Ndc(camera, t.Position + forward * 10f).Z, -1f, 1f);
    }
}
