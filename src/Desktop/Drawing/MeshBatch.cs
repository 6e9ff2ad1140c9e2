using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using System.Numerics;
using Raylib_cs;
using EColor = Stackrun.Engine.Maths.Color;
using EMesh = Stackrun.Engine.Rendering.Mesh;
using ETexture = Stackrun.Engine.Rendering.Texture;
using Mesh = Raylib_cs.Mesh;
using Material = Raylib_cs.Material;

namespace Stackrun.Desktop.Drawing;

/// <summary>
/// Many small meshes drawn as one. Their corners are moved into world space here, and each corner carries
/// its material's colour and glow, so a frame's coins, character parts and cubes cost one draw per texture
/// instead of one each: the software renderers this must run on pay dearly for every draw.
/// </summary>
public sealed unsafe class MeshBatch : IDisposable
{
    /// <summary>Indices are 16-bit, so a batch holds at most this many corners.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;
    /// <summary>The glow rides in the second texture coordinate, at the drawing library's slot for it.</summary>
    public const int GlowAttribute = 5;

    Mesh native;
    int vertexCapacity, indexCapacity;
    // What the GPU buffers were made for; the CPU arrays may have grown past it since.
    int uploadedVertices, uploadedIndices;

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public ETexture Texture { get; private set; }
    public bool Repeat { get; private set; }
    public bool IsEmpty => IndexCount == 0;

    public void Reset(ETexture texture, bool repeat)
    {
        Texture = texture;
        Repeat = repeat;
        Clear();
    }

    public void Clear() { VertexCount = 0; IndexCount = 0; }

    public bool Fits(EMesh mesh) =>
        VertexCount + mesh.Vertices.Length <= MaxVertices;

    /// <summary>Adds <paramref name="mesh"/> placed by <paramref name="world"/>; the caller checked <see cref="Fits"/>.</summary>
    public void Add(EMesh mesh, in Matrix4x4 world, EColor color, float glow, float uvScale)
    {
        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        int n = verts.Length, t = tris.Length / 3 * 3;
        Reserve(VertexCount + n, IndexCount + t);

        var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        bool hasNormals = normals.Length == n, hasUvs = uvs.Length == n, hasColors = colors != null && colors.Length == n;
        byte r = Byte(color.R), g = Byte(color.G), b = Byte(color.B), a = Byte(color.A);
        float* pos = native.Vertices + VertexCount * 3, nrm = native.Normals + VertexCount * 3;
        float* uv = native.TexCoords + VertexCount * 2, glowAt = native.TexCoords2 + VertexCount * 2;
        byte* col = native.Colors + VertexCount * 4;
        for (int k = 0; k < n; k++)
        {
            var p = Vector3.Transform(verts[k], world);
            pos[0] = p.X; pos[1] = p.Y; pos[2] = p.Z; pos += 3;
            var q = Vector3.TransformNormal(hasNormals ? normals[k] : Vector3.UnitY, normalMatrix);
            nrm[0] = q.X; nrm[1] = q.Y; nrm[2] = q.Z; nrm += 3;
            if (hasUvs) { uv[0] = uvs[k].X * uvScale; uv[1] = uvs[k].Y * uvScale; }
            else { uv[0] = 0f; uv[1] = 0f; }
            uv += 2;
            glowAt[0] = glow; glowAt[1] = 0f; glowAt += 2;
            if (hasColors)
            {
                var c = colors[k];
                col[0] = Byte(c.R * color.R); col[1] = Byte(c.G * color.G); col[2] = Byte(c.B * color.B); col[3] = Byte(c.A * color.A);
            }
            else { col[0] = r; col[1] = g; col[2] = b; col[3] = a; }
            col += 4;
        }

        // A mirroring placement turns the winding over; reversing each triangle turns it back.
        bool mirrored = world.GetDeterminant() < 0;
        ushort* idx = native.Indices + IndexCount;
        int first = VertexCount;
        for (int i = 0; i < t; i += 3)
        {
            idx[i] = (ushort)(first + tris[i]);
            idx[i + 1] = (ushort)(first + tris[mirrored ? i + 2 : i + 1]);
            idx[i + 2] = (ushort)(first + tris[mirrored ? i + 1 : i + 2]);
        }
        VertexCount += n;
        IndexCount += t;
    }

    /// <summary>Draws what was added with the given material, as it stands in world space.</summary>
    public void Draw(Material material)
    {
        if (IndexCount == 0) return;
        if (uploadedVertices < vertexCapacity || uploadedIndices < indexCapacity) Upload();
        else
        {
            Raylib.UpdateMeshBuffer(native, 0, native.Vertices, VertexCount * 12, 0);
            Raylib.UpdateMeshBuffer(native, 1, native.TexCoords, VertexCount * 8, 0);
            Raylib.UpdateMeshBuffer(native, 2, native.Normals, VertexCount * 12, 0);
            Raylib.UpdateMeshBuffer(native, 3, native.Colors, VertexCount * 4, 0);
            Raylib.UpdateMeshBuffer(native, GlowAttribute, native.TexCoords2, VertexCount * 8, 0);
            Raylib.UpdateMeshBuffer(native, 6, native.Indices, IndexCount * 2, 0);
        }
        native.VertexCount = VertexCount;
        native.TriangleCount = IndexCount / 3;
        Raylib.DrawMesh(native, material, Matrix4x4.Identity);
    }

    void Reserve(int vertices, int indices)
    {
        if (vertices <= vertexCapacity && indices <= indexCapacity) return;
        int v = Math.Min(MaxVertices, Math.Max(vertices, Math.Max(4096, vertexCapacity * 2)));
        int i = Math.Max(indices, Math.Max(8192, indexCapacity * 2));
        if (v > vertexCapacity)
        {
            native.Vertices = (float*)Grow(native.Vertices, v * 12);
            native.Normals = (float*)Grow(native.Normals, v * 12);
            native.TexCoords = (float*)Grow(native.TexCoords, v * 8);
            native.TexCoords2 = (float*)Grow(native.TexCoords2, v * 8);
            native.Colors = (byte*)Grow(native.Colors, v * 4);
            vertexCapacity = v;
        }
        if (i > indexCapacity)
        {
            native.Indices = (ushort*)Grow(native.Indices, i * 2);
            indexCapacity = i;
        }
    }

    static void* Grow(void* p, int bytes) => p == null ? Raylib.MemAlloc((uint)bytes) : Raylib.MemRealloc(p, (uint)bytes);

    /// <summary>Makes GPU buffers for the whole capacity, so later frames only refill them.</summary>
    void Upload()
    {
        ReleaseGpu();
        native.VertexCount = vertexCapacity;
        native.TriangleCount = indexCapacity / 3;
        Raylib.UploadMesh(ref native, true);
        uploadedVertices = vertexCapacity;
        uploadedIndices = indexCapacity / 3 * 3;
        indexCapacity = uploadedIndices;
    }

    void ReleaseGpu()
    {
        if (native.VaoId == 0) return;
        Rlgl.UnloadVertexArray(native.VaoId);
        for (int k = 0; k < 7; k++) // positions to indices; skinning buffers are never made here
            if (native.VboId[k] != 0) Rlgl.UnloadVertexBuffer(native.VboId[k]);
        Raylib.MemFree(native.VboId);
        native.VboId = null;
        native.VaoId = 0;
    }

    static byte Byte(float f) => SceneDrawer.ToByte(f);

    public void Dispose()
    {
        ReleaseGpu();
        Raylib.MemFree(native.Vertices); Raylib.MemFree(native.Normals); Raylib.MemFree(native.TexCoords);
        Raylib.MemFree(native.TexCoords2); Raylib.MemFree(native.Colors); Raylib.MemFree(native.Indices);
        native = default;
        vertexCapacity = indexCapacity = 0;
    }
}
