using System.Numerics;
using Raylib_cs;
using Ringfall.Engine;
using EngineMesh = Ringfall.Engine.Mesh;
using Transform = Ringfall.Engine.Transform;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// Draws every shown mesh renderer of the loaded scenes through the camera, lit, with all
/// renderers of one mesh in one instanced call. World matrices are built on the way down the
/// hierarchy, so each object costs one matrix product.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>Batches unused this many frames (their scene is gone) give their GPU buffers back.</summary>
    const int EvictAfterFrames = 300;
    const int TrimAfterSceneFrames = 3;

    LitShader? shader;
    ShadowMap? shadows;
    Vector3 castersMin, castersMax;
    /// <summary>A fingerprint of where every caster stands: while it holds, last frame's shadows still fit.</summary>
    ulong castersHash, shadowsHash;
    readonly Dictionary<EngineMesh, MeshBatch> batches = new(ReferenceEqualityComparer.Instance);
    readonly List<MeshBatch> used = new();
    /// <summary>The batches of the frame last drawn, in their order.</summary>
    readonly List<MeshBatch> drawn = new();
    readonly List<EngineMesh> evict = new();
    readonly HashSet<EngineMesh> refused = new(ReferenceEqualityComparer.Instance);
    long frame;
    long trimAt = -1;
    object? trimmedScene;
    Camera? camera;
    View view, drawnView;
    bool anyDrawn;

    /// <summary>
    /// Everything the camera and the window decide about a frame of the 3D scene. The camera's
    /// nudge moves the whole picture by <see cref="ShiftX"/>, <see cref="ShiftY"/> whole pixels
    /// (right and up) rather than moving the eye, so a nudged frame can still show the still layer.
    /// </summary>
    readonly record struct View(bool Shown, Matrix4x4 ViewProjection, Vector3 Eye, Engine.Color Background, Vector3 ViewDirection,
        int X, int Y, int Width, int Height, int WindowHeight, int ShiftX = 0, int ShiftY = 0)
    {
        public View Unshifted => this with { ShiftX = 0, ShiftY = 0 };

        /// <summary>The view and projection with the picture moved by the shift.</summary>
        public Matrix4x4 ShiftedViewProjection
        {
            get
            {
                if (ShiftX == 0 && ShiftY == 0) return ViewProjection;
                // Row vectors: x' = x + dx·w moves the picture by dx in clip space, 2/width a pixel.
                var shift = Matrix4x4.Identity;
                shift.M41 = 2f * ShiftX / Math.Max(Width, 1);
                shift.M42 = 2f * ShiftY / Math.Max(Height, 1);
                return ViewProjection * shift;
            }
        }
    }

    public int Triangles { get; private set; }
    public int DrawCalls { get; private set; }
    public int Instances { get; private set; }

    /// <summary>Everything below this object glows a little: the pole the pointer is over.</summary>
    public Transform? Highlight { get; set; }

    /// <summary>Pieces reaching further than this from their origin (the floor) frame no shadows.</summary>
    const float MaxCasterRadius = 3f;

    static readonly Engine.Color HoverGlow = new(0.22f, 0.15f, 0.05f, 0f);

    static Engine.Color Glow(Engine.Color e) => new(e.R + HoverGlow.R, e.G + HoverGlow.G, e.B + HoverGlow.B, e.A);

    /// <summary>The first shown, enabled camera met while collecting this frame, or null.</summary>
    public Camera? Camera => camera;

    /// <summary>
    /// Walks the scene graph and fills the batches, then works out this frame's view; call before
    /// <see cref="Changed"/> and <see cref="Draw"/>. Needs no window.
    /// </summary>
    /// <param name="eyeOffset">How far the camera is nudged from where the scene holds it.</param>
    /// <param name="windowHeight">The window's height in pixels (GL counts viewport rows from its bottom).</param>
    public void Collect(EngineLoop loop, Letterbox box, Vector2 logicalSize, Func<Camera, Vector3>? eyeOffset = null, int windowHeight = 0)
    {
        frame++;
        camera = null;
        foreach (var batch in used) batch.Clear();
        used.Clear();
        Instances = 0;
        castersMin = new Vector3(float.MaxValue);
        castersMax = new Vector3(float.MinValue);
        castersHash = 14695981039346656037UL;
        if (loop.ActiveScene != null) CollectScene(loop.ActiveScene);
        CollectScene(loop.PersistentScene);
        if (frame % EvictAfterFrames == 0) EvictUnused();
        // A new scene's first frames compile the driver's shaders for it; what the compiler freed
        // goes back to the system once they are drawn, and so does whatever piles up in play.
        if (!ReferenceEquals(loop.ActiveScene, trimmedScene))
        {
            trimmedScene = loop.ActiveScene;
            trimAt = frame + TrimAfterSceneFrames;
        }
        if (frame == trimAt || frame % EvictAfterFrames == 0) NativeHeap.TrimSoon();
        view = camera == null ? default : ViewOf(camera, box, logicalSize, eyeOffset?.Invoke(camera) ?? Vector3.Zero, windowHeight);
    }

    static View ViewOf(Camera camera, Letterbox box, Vector2 logicalSize, Vector3 eyeOffset, int windowHeight)
    {
        var t = camera.Transform;
        var eye = t.Position;
        var projection = ViewMatrices.Projection(camera, logicalSize.X / logicalSize.Y);
        var viewProjection = ViewMatrices.View(eye, t.Rotation) * projection;
        int width = (int)box.Size.X, height = (int)box.Size.Y;
        // The nudge moves the eye across the view: seen at the board (where the view meets the
        // floor) that is a shift of the picture, in whole pixels so a kept layer lines up exactly.
        int shiftX = 0, shiftY = 0;
        if (eyeOffset != Vector3.Zero)
        {
            var forward = camera.ViewDirection;
            float distance = forward.Y < -0.05f && eye.Y > 0f ? eye.Y / -forward.Y : 10f;
            // The eye moving right moves the picture left.
            shiftX = (int)MathF.Round(-Vector3.Dot(eyeOffset, t.Right) * projection.M11 / distance * width * 0.5f);
            shiftY = (int)MathF.Round(-Vector3.Dot(eyeOffset, t.Up) * projection.M22 / distance * height * 0.5f);
        }
        return new View(true, viewProjection, eye, camera.Background, camera.ViewDirection,
            (int)box.Offset.X, windowHeight - (int)box.Offset.Y - height, width, height, windowHeight, shiftX, shiftY);
    }

    /// <summary>
    /// Whether this frame's 3D scene differs in anything from the one last drawn: the camera, the
    /// window, any instance's mesh, place, colour or glow, or the set of instances.
    /// </summary>
    public bool Changed => lastOverLayer || ContentChanged;

    /// <summary>
    /// A frame drawn over the still layer leaves out the moving pieces' shadows: once all stands
    /// still it is drawn whole, so that counts as a change too (see <see cref="Changed"/>).
    /// </summary>
    bool ContentChanged
    {
        get
        {
            if (!anyDrawn || view != drawnView || used.Count != drawn.Count) return true;
            for (int i = 0; i < used.Count; i++)
                if (!ReferenceEquals(used[i], drawn[i]) || !used[i].SameAsDrawn) return true;
            return false;
        }
    }

    /// <summary>Forgets what is on screen, so the next frame is drawn whatever it holds.</summary>
    public void ForgetDrawn() => anyDrawn = false;

    /// <summary>Takes this frame's scene as the one on screen (drawing does this).</summary>
    internal void MarkDrawn()
    {
        anyDrawn = true;
        drawnView = view;
        drawn.Clear();
        foreach (var batch in used)
        {
            drawn.Add(batch);
            batch.MarkDrawn();
        }
    }

    /// <summary>The GL side is made at the first draw, so a frame can be collected without a window.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(shader), nameof(shadows))]
    void EnsureGpu()
    {
        if (shader != null && shadows != null) return;
        shader = new LitShader();
        shadows = new ShadowMap();
        if (!shader.IsValid) Log.Error("The lighting shader did not compile; the 3D scene will not be drawn.");
        else if (!shadows.IsValid) Log.Warning("The shadow texture could not be made; the 3D scene is drawn without shadows.");
    }

    /// <summary>
    /// Keep the still part of the scene in a layer and redraw only what moves over it. On by
    /// default; off draws every frame whole (the benchmarks compare both).
    /// </summary>
    public bool UseStillLayer { get; set; } = true;

    /// <summary>How the last frame was drawn: whole, or as the still layer with what moved over it.</summary>
    public bool LastDrawnOverLayer => lastOverLayer;

    /// <summary>A layer pays only while few pieces move: a colour wave over every ring is drawn whole.</summary>
    const int MostMovingShare = 4;

    StillLayer? layer;
    bool layerValid, lastOverLayer, layerMadeLastFrame, layerShadowed;
    View layerView;
    readonly List<MeshBatch> layerBatches = new();

    /// <summary>
    /// Draws the collected instances into the letterboxed frame of the window, or, given a
    /// framebuffer (the edge-smoothing pass's texture, of the frame's size), into that, the frame
    /// at its top-left corner. The still layer works the same either way: it is kept apart and
    /// copied into whichever target the frame is drawn in.
    /// </summary>
    public void Draw(uint framebuffer = 0, int framebufferWidth = 0, int framebufferHeight = 0)
    {
        target = framebuffer;
        targetWidth = framebufferWidth;
        targetHeight = framebufferHeight;
        Triangles = 0;
        DrawCalls = 0;
        if (camera == null || used.Count == 0)
        {
            Finish(overLayer: false);
            return;
        }
        EnsureGpu();
        if (!shader.IsValid)
        {
            Finish(overLayer: false);
            return;
        }
        // Whatever 2D raylib has queued must reach the screen before the direct GL calls below.
        Rlgl.DrawRenderBatchActive();
        bool over = UseStillLayer && DrawOverLayer();
        if (!over) DrawWhole();
        Rlgl.Viewport(0, 0, TargetWidth, TargetHeight);
        Finish(over);
    }

    uint target;
    int targetWidth, targetHeight;

    /// <summary>The frame's left column in its target.</summary>
    int FrameX => target != 0 ? 0 : view.X;
    /// <summary>The frame's lowest row in its target (GL counts rows from the bottom).</summary>
    int FrameRow => target != 0 ? targetHeight - view.Height : view.Y;
    int TargetWidth => target != 0 ? targetWidth : Raylib.GetRenderWidth();
    int TargetHeight => target != 0 ? targetHeight : view.WindowHeight;

    /// <summary>The shadow pass and the layer end on the window's framebuffer: a frame drawn into a texture goes back to it.</summary>
    void BindTarget()
    {
        if (target != 0) Rlgl.EnableFramebuffer(target);
    }

    void Finish(bool overLayer)
    {
        if (!overLayer) ForgetLayer();
        lastOverLayer = overLayer;
        MarkDrawn();
    }

    /// <summary>
    /// The frame drawn as the still layer and what moves over it, keeping the layer when all in it
    /// stands as it was and making it anew when a piece in it started to move; false when this
    /// frame is better drawn whole (much moves, the camera moved, nothing moves any more).
    /// </summary>
    bool DrawOverLayer()
    {
        bool unchanged = !ContentChanged;
        bool holds = layerValid && view.Unshifted == layerView && SameBatches(layerBatches);
        if (holds)
            foreach (var batch in used)
                if (!batch.LayerHolds()) { holds = false; break; }
        if (!holds)
        {
            // The moving pieces are the ones that changed since the last frame; when nothing did
            // (the board came to rest) the whole frame is drawn once, shadows of all included.
            if (unchanged || !anyDrawn || view.Unshifted != drawnView.Unshifted || !SameBatches(drawn) || layerMadeLastFrame)
            {
                layerMadeLastFrame = false;
                return false;
            }
            int movingCount = 0, all = 0;
            foreach (var batch in used)
            {
                movingCount += batch.ChangedSinceDrawn();
                all += batch.OpaqueCount;
            }
            if (movingCount == 0 || movingCount * MostMovingShare > all) return false;
            if (!MakeLayer()) return false;
            layerMadeLastFrame = true;
        }
        else
        {
            if (unchanged && lastOverLayer) return false;
            layerMadeLastFrame = false;
        }
        BindTarget();
        Rlgl.Viewport(0, 0, TargetWidth, TargetHeight);
        layer!.Show(FrameX + view.ShiftX, TargetHeight - FrameRow - view.Height - view.ShiftY);
        BeginPass(FrameRow);
        ReceiveShadows(false);
        foreach (var batch in used)
            if (CastsShadows(batch)) Count(batch.DrawOpaqueLayer(movingOnes: true));
        ReceiveShadows(true);
        foreach (var batch in used)
            if (!CastsShadows(batch)) Count(batch.DrawOpaqueLayer(movingOnes: true));
        DrawSeeThrough();
        return true;
    }

    bool SameBatches(List<MeshBatch> other)
    {
        if (other.Count != used.Count) return false;
        for (int i = 0; i < used.Count; i++)
            if (!ReferenceEquals(used[i], other[i])) return false;
        return true;
    }

    /// <summary>
    /// Draws what stands still into the layer, under shadows of what stands still only: a moving
    /// piece's shadow baked in would stay behind where it was.
    /// </summary>
    bool MakeLayer()
    {
        layer ??= new StillLayer();
        foreach (var batch in used) batch.KeepAsLayer();
        bool shadowed = layerShadowed = shadows!.IsValid && castersMin.X <= castersMax.X;
        if (shadowed)
        {
            shadows!.Begin(shader!.LightDirection, castersMin, castersMax);
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(0);
            foreach (var batch in used)
                if (CastsShadows(batch)) Count(batch.DrawOpaqueLayer(movingOnes: false));
            Rlgl.SetCullFace(1);
            ShadowMap.End();
        }
        // The shadows now show only part of the board; a whole frame must draw them again.
        shadowsHash = 0;
        if (!layer.Begin(view.Width, view.Height))
        {
            foreach (var batch in used) batch.ForgetLayer();
            return false;
        }
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        BeginShader(firstRow: 0, shadowed, shifted: false);
        ReceiveShadows(false);
        foreach (var batch in used)
            if (CastsShadows(batch)) Count(batch.DrawOpaqueLayer(movingOnes: false));
        ReceiveShadows(true);
        foreach (var batch in used)
            if (!CastsShadows(batch)) Count(batch.DrawOpaqueLayer(movingOnes: false));
        LitShader.End();
        Rlgl.DisableDepthTest();
        StillLayer.End();
        layerValid = true;
        layerView = view.Unshifted;
        layerBatches.Clear();
        layerBatches.AddRange(used);
        return true;
    }

    void ForgetLayer()
    {
        if (!layerValid) return;
        layerValid = false;
        foreach (var batch in layerBatches) batch.ForgetLayer();
        layerBatches.Clear();
    }

    /// <summary>The lit shader made current for this frame's view; <paramref name="firstRow"/> is where the frame starts in its target.</summary>
    void BeginShader(float firstRow, bool shadowed, bool shifted = true)
    {
        var eye = view.Eye;
        shader!.Begin(shifted ? view.ShiftedViewProjection : view.ViewProjection, eye);
        var top = Sky.Top(view.Background);
        var bottom = Sky.Bottom(view.Background);
        FogRange(eye, view.ViewDirection, out float fogStart, out float fogEnd);
        shader.SetSky(new Vector3(top.R, top.G, top.B), new Vector3(bottom.R, bottom.G, bottom.B),
            firstRow, view.Height, fogStart, fogEnd);
        shader.SetShadows(shadowed ? shadows : null);
        passShadowed = shadowed;
    }

    bool passShadowed;

    /// <summary>
    /// Shadows fall on the floor and the large pieces only. On the rings and poles they were the
    /// pole's dark wedge across the back of every ring and the bands the rings threw down the
    /// poles; those pieces read better shaded by the light alone, and skip the shadow lookups.
    /// </summary>
    void ReceiveShadows(bool receive) => shader!.SetShadows(receive && passShadowed ? shadows : null);

    /// <summary>The window's frame as the target, depth on, the lit shader current.</summary>
    void BeginPass(float firstRow)
    {
        Rlgl.Viewport(FrameX, FrameRow, view.Width, view.Height);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        BeginShader(firstRow, layerShadowed);
    }

    void DrawSeeThrough()
    {
        // See-through surfaces go last so what lies behind them is already there.
        Rlgl.DisableDepthMask();
        foreach (var batch in used) Count(batch.DrawBlended());
        Rlgl.EnableDepthMask();
        LitShader.End();
        Rlgl.DisableDepthTest();
    }

    void DrawWhole()
    {
        bool shadowed = DrawShadows(out bool uploaded);
        BindTarget();
        Rlgl.Viewport(FrameX, FrameRow, view.Width, view.Height);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        BeginShader(FrameRow, shadowed);
        // The pieces first, the floor and other large pieces last: where a piece stands the depth
        // test then skips the floor's pixels instead of shading them twice.
        ReceiveShadows(false);
        foreach (var batch in used)
            if (CastsShadows(batch)) Count(batch.DrawOpaque(upload: !uploaded));
        ReceiveShadows(true);
        foreach (var batch in used)
            if (!CastsShadows(batch)) Count(batch.DrawOpaque());
        DrawSeeThrough();
    }

    /// <summary>
    /// The depth pass from the light; false when there is nothing to cast or no way to.
    /// <paramref name="uploaded"/> tells whether it sent this frame's opaque instances on the way.
    /// </summary>
    bool DrawShadows(out bool uploaded)
    {
        uploaded = false;
        if (shader == null || shadows == null || !shadows.IsValid || castersMin.X > castersMax.X) return false;
        // A board at rest casts the same shadows frame after frame; only a move needs them again.
        if (castersHash == shadowsHash) return true;
        uploaded = true;
        shadowsHash = castersHash;
        shadows.Begin(shader.LightDirection, castersMin, castersMax);
        // Only back faces go into the depth texture, so a lit face never shadows itself.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        // The floor and other large pieces only receive shadows: drawn here they would fill the
        // whole depth texture, the dearest part of this pass on a software renderer, and change nothing.
        foreach (var batch in used)
            if (CastsShadows(batch)) Count(batch.DrawOpaque());
        Rlgl.SetCullFace(1);
        ShadowMap.End();
        return true;
    }

    static bool CastsShadows(MeshBatch batch) => batch.Radius < MaxCasterRadius;

    /// <summary>
    /// Where the view's centre meets the floor's plane sets the scale of the scene: what lies a good
    /// way past that point fades into the sky. A camera that does not look down fades nothing.
    /// </summary>
    static void FogRange(Vector3 eye, Vector3 forward, out float start, out float end)
    {
        if (forward.Y < -0.05f && eye.Y > 0f)
        {
            float ground = eye.Y / -forward.Y;
            start = ground * 1.15f;
            end = ground * 2f;
            return;
        }
        start = 1e6f;
        end = 2e6f;
    }

    void Mix(float v)
    {
        castersHash ^= BitConverter.SingleToUInt32Bits(v);
        castersHash *= 1099511628211UL;
    }

    void Count(int triangles)
    {
        if (triangles == 0) return;
        Triangles += triangles;
        DrawCalls++;
    }

    void CollectScene(Scene scene)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i].Transform, Matrix4x4.Identity, false);
    }

    void Walk(Transform t, in Matrix4x4 parentWorld, bool glowing)
    {
        var obj = t.GameObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        glowing |= ReferenceEquals(t, Highlight);
        var world = t.LocalMatrix * parentWorld;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is MeshRenderer r) Add(r, world, glowing);
            else if (camera == null && c is Camera cam) camera = cam;
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], world, glowing);
    }

    void Add(MeshRenderer r, in Matrix4x4 world, bool glowing)
    {
        var mesh = r.Mesh;
        if (mesh == null || mesh.Indices.Length == 0) return;
        if (!batches.TryGetValue(mesh, out var batch))
        {
            if (refused.Contains(mesh)) return;
            try
            {
                batch = new MeshBatch(mesh);
            }
            catch (ArgumentException e)
            {
                refused.Add(mesh);
                Log.Error($"Mesh '{mesh.Name}' is not drawn: {e.Message}");
                return;
            }
            batches.Add(mesh, batch);
        }
        if (batch.LastUsedFrame != frame)
        {
            batch.LastUsedFrame = frame;
            used.Add(batch);
        }
        var material = r.SharedMaterial;
        var glow = glowing ? HoverGlow : Engine.Color.Clear;
        if (batch.Radius < MaxCasterRadius && material is not { Unlit: true })
        {
            // The box round what casts shadows: the floor and other large pieces only receive them.
            var at = world.Translation;
            float reach = batch.Radius * MathF.Sqrt(MathF.Max(world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
                MathF.Max(world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23, world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33)));
            castersMin = Vector3.Min(castersMin, at - new Vector3(reach));
            castersMax = Vector3.Max(castersMax, at + new Vector3(reach));
            Mix(world.M41); Mix(world.M42); Mix(world.M43);
            Mix(world.M11); Mix(world.M12); Mix(world.M22); Mix(world.M31); Mix(world.M33);
        }
        if (material == null) batch.Add(world, Engine.Color.White, glow, unlit: false);
        else batch.Add(world, material.Color, glowing ? Glow(material.Emission) : material.Emission, material.Unlit);
        Instances++;
    }

    void EvictUnused()
    {
        evict.Clear();
        foreach (var (mesh, batch) in batches)
            if (frame - batch.LastUsedFrame > EvictAfterFrames) evict.Add(mesh);
        foreach (var mesh in evict)
        {
            batches[mesh].Dispose();
            batches.Remove(mesh);
        }
        evict.Clear();
    }

    public void Dispose()
    {
        foreach (var batch in batches.Values) batch.Dispose();
        batches.Clear();
        layer?.Dispose();
        shadows?.Dispose();
        shader?.Dispose();
    }
}
