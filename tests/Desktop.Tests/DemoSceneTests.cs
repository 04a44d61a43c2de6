/*
 * Loads the demo board into an engine loop and checks its meshes, its button and its framing. Load
 * builds a fresh loop for each test and makes the demo its active scene. The tests then look
 * objects up by name, step frames by hand and read the results from renderers, audio events or the
 * camera.
 */
using System.Numerics;
using Ringfall.Engine;
using Ringfall.Game;

namespace Ringfall.Desktop.Tests;

public class DemoSceneTests
{
    static EngineLoop Load()
    {
        var loop = new EngineLoop(HostBuild.Create(DemoScene.Name));
        loop.LoadNow(loop.Build.IndexOf(DemoScene.Name));
        return loop;
    }

    /// <summary>
    /// The one list is handed to the search under each root object, so it gathers the renderers of
    /// the whole scene.
    /// </summary>
    static List<MeshRenderer> Renderers(EngineLoop loop)
    {
        var all = new List<MeshRenderer>();
        foreach (var root in loop.ActiveScene!.RootObjects) root.GetComponentsInChildren(all);
        return all;
    }

    [Fact]
    public void RingsAreCoilsOfTwelveSegmentsSharingOneSmallMesh()
    {
        var loop = Load();
        var poles = Enumerable.Range(1, 3).Select(i => loop.FindObject($"Pole{i}")).ToList();
        Assert.All(poles, Assert.NotNull);
        var rings = poles.SelectMany(p => p!.Transform.Children.Where(c => c.Name.StartsWith("Ring", StringComparison.Ordinal))).ToList();
        // Guards the loop below, which would check nothing if no child's name began with Ring.
        Assert.True(rings.Count >= 6);
        // A set drops repeats, so a single entry after the loop means that the segments of all
        // rings share one mesh. The colours get a new set per ring, because only the segments
        // within a ring must match.
        var segmentMeshes = new HashSet<Mesh>();
        foreach (var ring in rings)
        {
            Assert.Equal(DemoScene.SegmentsPerRing, ring.ChildCount);
            var colours = new HashSet<Color>();
            foreach (var segment in ring.Children)
            {
                var r = segment.GameObject.GetComponent<MeshRenderer>()!;
                segmentMeshes.Add(r.Mesh!);
                colours.Add(r.SharedMaterial!.Color);
            }
            Assert.Single(colours);
        }
        // One mesh for every segment lets the host draw all rings in a single instanced call.
        var mesh = Assert.Single(segmentMeshes);
        Assert.InRange(mesh.TriangleCount, 30, 40);
    }

    [Fact]
    public void ClickingTheButtonRecoloursTheRingsWithAClickSound()
    {
        var loop = Load();
        loop.Step(1f / 60f);
        var segment = loop.FindObject("Pole1")!.Transform.Find("Ring1/Segment1")!.GameObject.GetComponent<MeshRenderer>()!;
        var before = segment.SharedMaterial!.Color;
        Assert.True(loop.Ui.TryGetScreenCenter("Recolour", out var centre));
        // The press and the release are each followed by a step, so the UI meets the pointer down
        // in one frame and up in the next.
        loop.Input.SetPointer(centre, true);
        loop.Step(1f / 60f);
        loop.Input.SetPointer(centre, false);
        var events = new List<AudioEvent>();
        // Events are drained after the press frame and again after the release frame, so the click
        // is found whichever of the two plays it.
        loop.Audio.DrainEvents(events);
        loop.Step(1f / 60f);
        loop.Audio.DrainEvents(events);
        Assert.NotEqual(before, segment.SharedMaterial!.Color);
        Assert.Contains(events, e => e.Kind == AudioEventKind.PlayOneShot && e.Clip?.Name == "Click");
    }

    [Fact]
    public void TheCameraSeesTheWholeBoardInThePortraitFrame()
    {
        var loop = Load();
        var camera = Camera.Main!;
        foreach (var r in Renderers(loop))
        {
            var world = r.Transform.LocalToWorldMatrix;
            foreach (var v in r.Mesh!.Vertices)
            {
                var screen = camera.WorldToScreenPoint(Vector3.Transform(v, world));
                // Z is the depth in front of the camera. It is checked as well because a point
                // behind the camera can still project to X and Y inside the frame.
                Assert.True(screen.Z > camera.NearClip && screen.X is >= 0 and <= 540 && screen.Y is >= 0 and <= 960,
                    $"{r.Name} pokes out of the frame at {screen}");
            }
        }
    }
}
