using System.Numerics;
using Raylib_cs;
using EngineMesh = Ringfall.Engine.Mesh;
using EngineColor = Ringfall.Engine.Color;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// The GPU copy of one engine mesh and this frame's instances of it: opaque ones first, then
/// see-through ones, each list drawn in one instanced call. The GPU copy is made at the first
/// draw, so collecting a frame needs no window. The instances last drawn are kept, so a frame that
/// would draw exactly the same can be told apart without drawing it.
/// </summary>
public sealed unsafe class MeshBatch : IDisposable
{
    /// <summary>Model matrix (16), colour (4), emission with the unlit flag in alpha (4).</summary>
    public const int FloatsPerInstance = 24;
    const int Stride = FloatsPerInstance * sizeof(float);

    readonly int indexCount;
    readonly ushort[] indices;
    uint vao, positionBuffer, normalBuffer, elementBuffer;
    uint instanceBuffer;
    int instanceCapacity;
    float[] opaque = new float[FloatsPerInstance * 16];
    float[] blended = new float[FloatsPerInstance * 4];
    float[] drawnOpaque = new float[FloatsPerInstance * 16];
    float[] drawnBlended = new float[FloatsPerInstance * 4];
    int drawnOpaqueCount = -1, drawnBlendedCount = -1;
    // The still layer: the opaque instances when it was drawn, and which of them were left out of
    // it because they were moving (drawn over it every frame instead).
    float[] layerOpaque = Array.Empty<float>();
    bool[] moving = Array.Empty<bool>();
    float[] subset = Array.Empty<float>();
    int layerCount = -1;
    // What this mesh's vertex, normal and index buffers hold in the driver.
    long meshBytes;

    public MeshBatch(EngineMesh mesh)
    {
        Mesh = mesh;
        if (mesh.Vertices.Length > ushort.MaxValue)
            throw new ArgumentException($"Mesh '{mesh.Name}' has {mesh.Vertices.Length} vertices; 16-bit indices allow {ushort.MaxValue}.");
        indices = new ushort[mesh.Indices.Length];
        for (int i = 0; i < indices.Length; i++) indices[i] = (ushort)mesh.Indices[i];
        indexCount = indices.Length;
        foreach (var v in mesh.Vertices) Radius = MathF.Max(Radius, v.Length());
    }

    void Upload()
    {
        var mesh = Mesh;
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (Vector3* p = mesh.Vertices)
            positionBuffer = Rlgl.LoadVertexBuffer(p, mesh.Vertices.Length * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(LitShader.PositionAttribute, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(LitShader.PositionAttribute);
        fixed (Vector3* n = mesh.Normals)
            normalBuffer = Rlgl.LoadVertexBuffer(n, mesh.Normals.Length * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(LitShader.NormalAttribute, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(LitShader.NormalAttribute);
        fixed (ushort* e = indices)
            elementBuffer = Rlgl.LoadVertexBufferElement(e, indices.Length * sizeof(ushort), false);
        meshBytes = (mesh.Vertices.Length + mesh.Normals.Length) * (long)sizeof(Vector3) + indices.Length * sizeof(ushort);
        GpuMemory.Add(GpuMemory.Kind.Meshes, meshBytes);
        CreateInstanceBuffer(64);
        Rlgl.DisableVertexArray();
    }

    public EngineMesh Mesh { get; }
    /// <summary>How far the mesh reaches from its origin, for framing the shadows.</summary>
    public float Radius { get; }
    public int OpaqueCount { get; private set; }
    public int BlendedCount { get; private set; }
    public long LastUsedFrame { get; set; }

    /// <summary>Whether this frame's instances are exactly those of the last <see cref="MarkDrawn"/>.</summary>
    public bool SameAsDrawn =>
        OpaqueCount == drawnOpaqueCount && BlendedCount == drawnBlendedCount
        && opaque.AsSpan(0, OpaqueCount * FloatsPerInstance).SequenceEqual(drawnOpaque.AsSpan(0, OpaqueCount * FloatsPerInstance))
        && blended.AsSpan(0, BlendedCount * FloatsPerInstance).SequenceEqual(drawnBlended.AsSpan(0, BlendedCount * FloatsPerInstance));

    /// <summary>Keeps this frame's instances as the ones on screen.</summary>
    public void MarkDrawn()
    {
        Keep(opaque, OpaqueCount, ref drawnOpaque);
        Keep(blended, BlendedCount, ref drawnBlended);
        drawnOpaqueCount = OpaqueCount;
        drawnBlendedCount = BlendedCount;
    }

    /// <summary>Forgets what was drawn: the next frame counts as changed.</summary>
    public void ForgetDrawn()
    {
        drawnOpaqueCount = -1;
        drawnBlendedCount = -1;
    }

    /// <summary>Opaque instances that differ from the frame last drawn (all of them when their number changed).</summary>
    public int ChangedSinceDrawn()
    {
        if (OpaqueCount != drawnOpaqueCount) return OpaqueCount;
        int changed = 0;
        for (int i = 0; i < OpaqueCount; i++)
            if (!Instance(opaque, i).SequenceEqual(Instance(drawnOpaque, i))) changed++;
        return changed;
    }

    /// <summary>Takes this frame's opaque instances as the still layer's, those that changed since the last frame as moving.</summary>
    public void KeepAsLayer()
    {
        bool counted = OpaqueCount == drawnOpaqueCount;
        if (moving.Length < OpaqueCount) moving = new bool[opaque.Length / FloatsPerInstance];
        for (int i = 0; i < OpaqueCount; i++) moving[i] = !counted || !Instance(opaque, i).SequenceEqual(Instance(drawnOpaque, i));
        Keep(opaque, OpaqueCount, ref layerOpaque);
        layerCount = OpaqueCount;
    }

    /// <summary>Whether every instance in the still layer is still exactly where and as it was drawn there.</summary>
    public bool LayerHolds()
    {
        if (OpaqueCount != layerCount) return false;
        for (int i = 0; i < OpaqueCount; i++)
            if (!moving[i] && !Instance(opaque, i).SequenceEqual(Instance(layerOpaque, i))) return false;
        return true;
    }

    public void ForgetLayer() => layerCount = -1;

    /// <summary>Draws the opaque instances that are in the still layer, or those that are not; returns the triangles drawn.</summary>
    public int DrawOpaqueLayer(bool movingOnes)
    {
        int n = 0;
        if (subset.Length < opaque.Length) subset = new float[opaque.Length];
        for (int i = 0; i < OpaqueCount; i++)
        {
            if (moving[i] != movingOnes) continue;
            Instance(opaque, i).CopyTo(subset.AsSpan(n * FloatsPerInstance));
            n++;
        }
        return Draw(subset, n, upload: true);
    }

    static ReadOnlySpan<float> Instance(float[] list, int i) => list.AsSpan(i * FloatsPerInstance, FloatsPerInstance);

    static void Keep(float[] from, int count, ref float[] into)
    {
        int n = count * FloatsPerInstance;
        if (into.Length < n) into = new float[from.Length];
        Array.Copy(from, into, n);
    }

    public void Clear()
    {
        OpaqueCount = 0;
        BlendedCount = 0;
    }

    public void Add(in Matrix4x4 world, EngineColor color, EngineColor emission, bool unlit)
    {
        bool seeThrough = color.A < 0.999f;
        ref float[] list = ref seeThrough ? ref blended : ref opaque;
        int count = seeThrough ? BlendedCount : OpaqueCount;
        int at = count * FloatsPerInstance;
        if (at + FloatsPerInstance > list.Length) Array.Resize(ref list, list.Length * 2);
        // A row-vector matrix laid out row by row is exactly the column-major mat4 of column vectors.
        fixed (float* dst = &list[at])
        {
            *(Matrix4x4*)dst = world;
            dst[16] = color.R; dst[17] = color.G; dst[18] = color.B; dst[19] = color.A;
            dst[20] = emission.R; dst[21] = emission.G; dst[22] = emission.B; dst[23] = unlit ? 1f : 0f;
        }
        if (seeThrough) BlendedCount++;
        else OpaqueCount++;
    }

    /// <param name="upload">False to draw again what the last opaque draw sent, as the second pass after the shadows does.</param>
    public int DrawOpaque(bool upload = true) => Draw(opaque, OpaqueCount, upload);
    public int DrawBlended() => Draw(blended, BlendedCount, upload: true);

    /// <summary>Draws the instances with the lit shader already current; returns the triangles drawn.</summary>
    int Draw(float[] data, int count, bool upload)
    {
        if (count == 0) return 0;
        if (vao == 0) Upload();
        Rlgl.EnableVertexArray(vao);
        if (count > instanceCapacity)
        {
            Rlgl.UnloadVertexBuffer(instanceBuffer);
            GpuMemory.Remove(GpuMemory.Kind.Meshes, (long)instanceCapacity * Stride);
            CreateInstanceBuffer(Math.Max(count, instanceCapacity * 2));
            upload = true;
        }
        if (upload)
            fixed (float* src = data)
                Rlgl.UpdateVertexBuffer(instanceBuffer, src, count * Stride, 0);
        Rlgl.DrawVertexArrayElementsInstanced(0, indexCount, null, count);
        Rlgl.DisableVertexArray();
        return count * indexCount / 3;
    }

    /// <summary>Needs this mesh's vertex array bound.</summary>
    void CreateInstanceBuffer(int capacity)
    {
        instanceCapacity = capacity;
        instanceBuffer = Rlgl.LoadVertexBuffer(null, capacity * Stride, true);
        GpuMemory.Add(GpuMemory.Kind.Meshes, (long)capacity * Stride);
        for (uint column = 0; column < 4; column++)
            InstanceAttribute(LitShader.TransformAttribute + column, (int)column * 16);
        InstanceAttribute(LitShader.ColorAttribute, 64);
        InstanceAttribute(LitShader.EmissionAttribute, 80);
    }

    static void InstanceAttribute(uint location, int offset)
    {
        Rlgl.SetVertexAttribute(location, 4, Rlgl.FLOAT, false, Stride, offset);
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }

    public void Dispose()
    {
        if (vao == 0) return;
        Rlgl.UnloadVertexBuffer(positionBuffer);
        Rlgl.UnloadVertexBuffer(normalBuffer);
        Rlgl.UnloadVertexBuffer(elementBuffer);
        Rlgl.UnloadVertexBuffer(instanceBuffer);
        Rlgl.UnloadVertexArray(vao);
        GpuMemory.Remove(GpuMemory.Kind.Meshes, meshBytes + (long)instanceCapacity * Stride);
        vao = 0;
    }
}
