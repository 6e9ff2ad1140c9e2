using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using System.Numerics;
using Raylib_cs;
using EMesh = Stackrun.Engine.Rendering.Mesh;
using EBounds = Stackrun.Engine.Maths.Bounds;
using Mesh = Raylib_cs.Mesh;

namespace Stackrun.Desktop.Drawing;

/// <summary>A mesh uploaded to the GPU, with its bounds for culling and shadows.</summary>
public sealed class GpuMesh
{
    public Mesh Native;
    public int Version;
    public EBounds LocalBounds;
    public int[] Triangles;
    public int VertexCount;
    public bool HasColors;
    public bool Indexed;
    public int LastUsedFrame;
}

/// <summary>
/// Uploads the engine's meshes once and again when their version changes; meshes that change often only
/// refresh their vertex data. Meshes unused for a while are released.
/// </summary>
public sealed unsafe class GpuMeshes : IDisposable
{
    readonly Dictionary<EMesh, GpuMesh> meshes = new();
    readonly List<EMesh> stale = new();
    int frame;

    public int Count => meshes.Count;

    public GpuMesh Get(EMesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            Upload(mesh, gpu);
            meshes.Add(mesh, gpu);
        }
        else if (gpu.Version != mesh.Version) Refresh(mesh, gpu);
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    /// <summary>
    /// Called once a frame: releases meshes not drawn for ten seconds or so, or with
    /// <paramref name="onlyThisFrame"/> (the first frame of a new scene) all those not drawn in this frame.
    /// </summary>
    public void EndFrame(bool onlyThisFrame = false)
    {
        frame++;
        if (frame % 300 != 0 && !onlyThisFrame) return;
        // A mesh drawn in this frame was last used one frame back by now.
        int limit = onlyThisFrame ? 1 : 600;
        stale.Clear();
        foreach (var (mesh, gpu) in meshes)
            if (frame - gpu.LastUsedFrame > limit) stale.Add(mesh);
        foreach (var m in stale) { Raylib.UnloadMesh(meshes[m].Native); meshes.Remove(m); }
    }

    void Refresh(EMesh mesh, GpuMesh gpu)
    {
        bool sameShape = gpu.Indexed && ReferenceEquals(gpu.Triangles, mesh.Triangles) && gpu.VertexCount == mesh.Vertices.Length
            && gpu.HasColors == (mesh.Colors != null && mesh.Colors.Length == mesh.Vertices.Length);
        if (!sameShape)
        {
            Raylib.UnloadMesh(gpu.Native);
            Upload(mesh, gpu);
            return;
        }
        // Same topology: only the vertex data moves (water surfaces, bending meshes).
        ref var n = ref gpu.Native;
        int count = gpu.VertexCount;
        WriteVertices(mesh, n.Vertices, n.Normals, n.TexCoords, n.Colors, null, count);
        Raylib.UpdateMeshBuffer(n, 0, n.Vertices, count * 12, 0);
        Raylib.UpdateMeshBuffer(n, 1, n.TexCoords, count * 8, 0);
        Raylib.UpdateMeshBuffer(n, 2, n.Normals, count * 12, 0);
        if (gpu.HasColors) Raylib.UpdateMeshBuffer(n, 3, n.Colors, count * 4, 0);
        gpu.Version = mesh.Version;
        gpu.LocalBounds = Bounds(mesh);
    }

    static void Upload(EMesh mesh, GpuMesh gpu)
    {
        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        bool colors = mesh.Colors != null && mesh.Colors.Length == verts.Length;
        // Index buffers hold 16-bit indices: bigger meshes are drawn as plain triangle lists.
        bool indexed = verts.Length <= ushort.MaxValue;
        int count = indexed ? verts.Length : tris.Length;
        var n = new Mesh
        {
            VertexCount = count,
            TriangleCount = tris.Length / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(count * 12)),
            Normals = (float*)Raylib.MemAlloc((uint)(count * 12)),
            TexCoords = (float*)Raylib.MemAlloc((uint)(count * 8)),
            Colors = colors ? (byte*)Raylib.MemAlloc((uint)(count * 4)) : null,
        };
        if (indexed)
        {
            WriteVertices(mesh, n.Vertices, n.Normals, n.TexCoords, n.Colors, null, count);
            n.Indices = (ushort*)Raylib.MemAlloc((uint)(tris.Length / 3 * 3 * 2));
            for (int i = 0; i < tris.Length / 3 * 3; i++) n.Indices[i] = (ushort)tris[i];
        }
        else WriteVertices(mesh, n.Vertices, n.Normals, n.TexCoords, n.Colors, tris, count);
        Raylib.UploadMesh(ref n, mesh.Dynamic);
        gpu.Native = n;
        gpu.Version = mesh.Version;
        gpu.Triangles = tris;
        gpu.VertexCount = verts.Length;
        gpu.HasColors = colors;
        gpu.Indexed = indexed;
        gpu.LocalBounds = Bounds(mesh);
    }

    /// <summary>Copies vertex data out; with <paramref name="order"/> set, one vertex per triangle corner.</summary>
    static void WriteVertices(EMesh mesh, float* v, float* nrm, float* uv, byte* col, int[] order, int count)
    {
        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        bool hasNormals = normals.Length == verts.Length, hasUvs = uvs.Length == verts.Length;
        for (int k = 0; k < count; k++)
        {
            int i = order != null ? order[k] : k;
            var p = verts[i];
            v[k * 3] = p.X; v[k * 3 + 1] = p.Y; v[k * 3 + 2] = p.Z;
            var q = hasNormals ? normals[i] : Vector3.UnitY;
            nrm[k * 3] = q.X; nrm[k * 3 + 1] = q.Y; nrm[k * 3 + 2] = q.Z;
            var t = hasUvs ? uvs[i] : Vector2.Zero;
            uv[k * 2] = t.X; uv[k * 2 + 1] = t.Y;
            if (col != null)
            {
                var c = colors[i];
                col[k * 4] = Byte(c.R); col[k * 4 + 1] = Byte(c.G); col[k * 4 + 2] = Byte(c.B); col[k * 4 + 3] = Byte(c.A);
            }
        }
    }

    static byte Byte(float f) => SceneDrawer.ToByte(f);

    static EBounds Bounds(EMesh mesh)
    {
        var verts = mesh.Vertices;
        if (verts.Length == 0) return new EBounds(Vector3.Zero, Vector3.Zero);
        var b = new EBounds(verts[0], verts[0]);
        for (int i = 1; i < verts.Length; i++) b.Encapsulate(verts[i]);
        return b;
    }

    public void Dispose()
    {
        foreach (var gpu in meshes.Values) Raylib.UnloadMesh(gpu.Native);
        meshes.Clear();
    }
}
