using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using System.Numerics;
using Raylib_cs;
using Bounds = Stackrun.Engine.Maths.Bounds;
using EMaterial = Stackrun.Engine.Rendering.Material;
using EMesh = Stackrun.Engine.Rendering.Mesh;
using Mesh = Raylib_cs.Mesh;
using ETexture = Stackrun.Engine.Rendering.Texture;
using Transform = Stackrun.Engine.Core.Transform;

namespace Stackrun.Desktop.Drawing;

/// <summary>
/// A scene's still things (renderers marked static), merged when the scene is first drawn into buffers
/// that stay on the GPU: one piece per texture and square cell of the ground (each corner carries its
/// material's colour and glow, as in a <see cref="MeshBatch"/>), so that what is out of view or past the
/// fog is still left out piece by piece. Nothing of it is gathered or rebuilt per frame;
/// a frame only checks that every member stands as it did. A member that moved, changed or was turned off
/// breaks its piece, whose members are then drawn on their own like anything else.
/// </summary>
public sealed unsafe class StaticGeometry : IDisposable
{
    /// <summary>Side of a piece's cell, in units: a few pieces in view, each still small enough to cull.</summary>
    public const float CellSize = 16f;
    const int MaxPieceVertices = ushort.MaxValue + 1;
    /// <summary>A face turned down is left out when it lies this far under the eye as the scene is first drawn.</summary>
    const float UnseenBelowEye = 2f;

    internal sealed class Member
    {
        public MeshRenderer Renderer;
        public Transform Transform;
        public int TransformVersion, MeshVersion, LowVersion;
        public EMesh Mesh, Low;
        public EMaterial Material;
        // The material as it was merged: its colour and glow are in the piece's corners.
        public Stackrun.Engine.Maths.Color Color;
        public float Emission, TextureScale;
        public ETexture Texture;
        public DrawEntry Entry;
        public Piece Piece;
    }

    /// <summary>Merged still geometry of one material in one cell.</summary>
    public sealed class Piece
    {
        public ETexture Texture;
        public bool Repeat;
        public Mesh Full, Low;
        public bool HasLow;
        /// <summary>Past this distance from the eye (to the piece's nearest reach) the simpler mesh is drawn.</summary>
        public float LowDistance = float.PositiveInfinity;
        public Bounds Bounds;
        public Vector3 Centre;
        public float Radius;
        public bool Broken;
        public int FullTriangles, LowTriangles;
        internal readonly List<Member> Members = new();
    }

    /// <summary>A piece to draw this frame, with the mesh chosen for its distance.</summary>
    public struct Visible
    {
        public Piece Piece;
        public Mesh Mesh;
        public float Distance;
    }

    readonly Dictionary<MeshRenderer, Piece> byRenderer = new();
    readonly List<Piece> pieces = new();
    readonly List<Member> members = new();
    Scene scene;

    public int PieceCount => pieces.Count;
    public int MemberCount => members.Count;

    /// <summary>Whether <paramref name="r"/> is drawn from a piece (so not on its own).</summary>
    public bool Holds(MeshRenderer r) => byRenderer.Count > 0 && byRenderer.TryGetValue(r, out var p) && !p.Broken;

    /// <summary>Merges the still things of <paramref name="active"/> the first time it is drawn; true then.</summary>
    public bool Follow(Scene active, float eyeHeight, float groundHeight)
    {
        if (ReferenceEquals(active, scene)) return false;
        Release();
        scene = active;
        var groups = new Dictionary<(ETexture, bool, int, int), Piece>();
        var roots = active.RootObjects;
        for (int i = 0; i < roots.Count; i++) Find(roots[i], groups);
        float unseenBelow = eyeHeight - UnseenBelowEye;
        foreach (var piece in groups.Values) Merge(piece, unseenBelow, groundHeight);
        return true;
    }

    void Find(SceneObject o, Dictionary<(ETexture, bool, int, int), Piece> groups)
    {
        if (!o.ActiveSelf || !o.IsAlive) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not MeshRenderer r || !r.Static || !r.Enabled || r.Mesh == null || r.Material == null) continue;
            if (r.Material.Transparent || r.Mesh.Dynamic || r.Mesh.Triangles.Length < 3) continue;
            // One piece's corners are counted in 16 bits: a mesh bigger than that is drawn on its own.
            if (Math.Max(r.Mesh.Vertices.Length, r.LowDetailMesh?.Vertices.Length ?? 0) > MaxPieceVertices) continue;
            var world = o.Transform.LocalToWorld;
            var bounds = SceneDrawer.WorldBounds(r.Mesh.LocalBounds, world);
            var c = bounds.Center;
            var mat = r.Material;
            bool repeat = mat.TextureScale != 1f;
            var key = (mat.Texture, repeat, (int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Z / CellSize));
            if (!groups.TryGetValue(key, out var piece)) groups[key] = piece = new Piece { Texture = mat.Texture, Repeat = repeat };
            var m = new Member
            {
                Renderer = r, Transform = o.Transform, TransformVersion = o.Transform.Version,
                Mesh = r.Mesh, MeshVersion = r.Mesh.Version, Low = r.LowDetailMesh, LowVersion = r.LowDetailMesh?.Version ?? 0,
                Material = mat, Color = mat.Color, Emission = mat.Emission, TextureScale = mat.TextureScale, Texture = mat.Texture, Piece = piece,
                Entry = new DrawEntry { Renderer = r, World = world, WorldBounds = bounds },
            };
            piece.Members.Add(m);
            if (r.LowDetailMesh != null) { piece.HasLow = true; piece.LowDistance = MathF.Min(piece.LowDistance, r.LowDetailDistance); }
        }
        var kids = o.Transform.Children;
        for (int i = 0; i < kids.Count; i++) Find(kids[i].SceneObject, groups);
    }

    /// <summary>Builds a group's buffers, split where 16-bit indices run out.</summary>
    void Merge(Piece group, float unseenBelow, float groundHeight)
    {
        var list = group.Members;
        int start = 0;
        while (start < list.Count)
        {
            int end = start, vertices = 0;
            while (end < list.Count)
            {
                int n = Math.Max(list[end].Mesh.Vertices.Length, list[end].Low?.Vertices.Length ?? 0);
                if (end > start && vertices + n > MaxPieceVertices) break;
                vertices += n;
                end++;
            }
            var piece = new Piece { Texture = group.Texture, Repeat = group.Repeat, HasLow = group.HasLow, LowDistance = group.LowDistance };
            for (int k = start; k < end; k++) { piece.Members.Add(list[k]); list[k].Piece = piece; }
            var part = piece.Members;
            piece.Full = Build(part, low: false, unseenBelow, groundHeight, out piece.FullTriangles);
            if (piece.HasLow) piece.Low = Build(part, low: true, unseenBelow, groundHeight, out piece.LowTriangles);
            var b = part[0].Entry.WorldBounds;
            for (int k = 1; k < part.Count; k++) { b.Encapsulate(part[k].Entry.WorldBounds.Min); b.Encapsulate(part[k].Entry.WorldBounds.Max); }
            piece.Bounds = b;
            piece.Centre = b.Center;
            piece.Radius = (b.Max - b.Min).Length() * 0.5f;
            pieces.Add(piece);
            for (int k = 0; k < part.Count; k++) { members.Add(part[k]); byRenderer[part[k].Renderer] = piece; }
            start = end;
        }
    }

    /// <summary>
    /// One buffer of the members in world space. Faces that can never be seen are left out: those wholly
    /// under the ground (the backdrop hides them) and those turned down well under the eye.
    /// </summary>
    static Mesh Build(List<Member> part, bool low, float unseenBelow, float groundHeight, out int triangles)
    {
        int vertexCount = 0, indexCount = 0;
        for (int k = 0; k < part.Count; k++)
        {
            var mesh = low && part[k].Low != null ? part[k].Low : part[k].Mesh;
            vertexCount += mesh.Vertices.Length;
            indexCount += mesh.Triangles.Length / 3 * 3;
        }
        var n = new Mesh
        {
            VertexCount = vertexCount,
            Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 12)),
            Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 12)),
            TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCount * 8)),
            TexCoords2 = (float*)Raylib.MemAlloc((uint)(vertexCount * 8)),
            Colors = (byte*)Raylib.MemAlloc((uint)(vertexCount * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)Math.Max(2, indexCount * 2)),
        };
        int v = 0, idx = 0;
        for (int k = 0; k < part.Count; k++)
        {
            var mesh = low && part[k].Low != null ? part[k].Low : part[k].Mesh;
            var world = part[k].Entry.World;
            var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
            var verts = mesh.Vertices;
            var normals = mesh.Normals;
            var uvs = mesh.Uvs;
            var colors = mesh.Colors;
            bool hasNormals = normals.Length == verts.Length, hasUvs = uvs.Length == verts.Length, hasColors = colors != null && colors.Length == verts.Length;
            var tint = part[k].Color;
            float glow = Math.Clamp(part[k].Emission, 0f, 1f), uvScale = part[k].TextureScale != 0f ? part[k].TextureScale : 1f;
            int first = v;
            for (int i = 0; i < verts.Length; i++, v++)
            {
                var p = Vector3.Transform(verts[i], world);
                n.Vertices[v * 3] = p.X; n.Vertices[v * 3 + 1] = p.Y; n.Vertices[v * 3 + 2] = p.Z;
                var q = hasNormals ? Vector3.TransformNormal(normals[i], normalMatrix) : Vector3.UnitY;
                if (q.LengthSquared() > 1e-12f) q = Vector3.Normalize(q);
                n.Normals[v * 3] = q.X; n.Normals[v * 3 + 1] = q.Y; n.Normals[v * 3 + 2] = q.Z;
                var t = hasUvs ? uvs[i] : Vector2.Zero;
                n.TexCoords[v * 2] = t.X * uvScale; n.TexCoords[v * 2 + 1] = t.Y * uvScale;
                n.TexCoords2[v * 2] = glow; n.TexCoords2[v * 2 + 1] = 0f;
                var c = hasColors ? colors[i] : Stackrun.Engine.Maths.Color.White;
                n.Colors[v * 4] = SceneDrawer.ToByte(c.R * tint.R); n.Colors[v * 4 + 1] = SceneDrawer.ToByte(c.G * tint.G);
                n.Colors[v * 4 + 2] = SceneDrawer.ToByte(c.B * tint.B); n.Colors[v * 4 + 3] = SceneDrawer.ToByte(c.A * tint.A);
            }
            // A mirroring placement turns the winding over; reversing each triangle turns it back.
            bool mirrored = world.GetDeterminant() < 0;
            var tris = mesh.Triangles;
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = first + tris[i], b = first + tris[mirrored ? i + 2 : i + 1], c = first + tris[mirrored ? i + 1 : i + 2];
                if (Unseen(n.Vertices, a, b, c, unseenBelow, groundHeight)) continue;
                n.Indices[idx++] = (ushort)a; n.Indices[idx++] = (ushort)b; n.Indices[idx++] = (ushort)c;
            }
        }
        n.TriangleCount = idx / 3;
        triangles = n.TriangleCount;
        if (triangles > 0)
        {
            Raylib.UploadMesh(ref n, false);
            // The renderer keeps its own copy of a still piece, which never changes; the indices stay, as
            // drawing looks at them to know that the piece is drawn by index.
            Raylib.MemFree(n.Vertices); Raylib.MemFree(n.Normals); Raylib.MemFree(n.TexCoords); Raylib.MemFree(n.TexCoords2); Raylib.MemFree(n.Colors);
            n.Vertices = n.Normals = n.TexCoords = n.TexCoords2 = null;
            n.Colors = null;
        }
        return n;
    }

    static bool Unseen(float* p, int a, int b, int c, float unseenBelow, float groundHeight)
    {
        var pa = new Vector3(p[a * 3], p[a * 3 + 1], p[a * 3 + 2]);
        var pb = new Vector3(p[b * 3], p[b * 3 + 1], p[b * 3 + 2]);
        var pc = new Vector3(p[c * 3], p[c * 3 + 1], p[c * 3 + 2]);
        if (pa.Y <= groundHeight + 1e-3f && pb.Y <= groundHeight + 1e-3f && pc.Y <= groundHeight + 1e-3f) return true;
        var face = Vector3.Cross(pb - pa, pc - pa);
        float len = face.Length();
        if (len < 1e-12f) return true; // no area: nothing to see
        // Turned straight down and under the eye: only a view from below could see it.
        return face.Y / len < -0.99f && MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y)) < unseenBelow;
    }

    /// <summary>
    /// The pieces in view this frame, with the still things they hold for the shadows (<paramref name="surfaces"/>,
    /// and <paramref name="casters"/> for those that cast one). Checks first that every member stands as it did.
    /// </summary>
    public void Gather(ReadOnlySpan<Vector4> planes, Vector3 eye, float farLimit, List<Visible> visible, List<DrawEntry> surfaces, List<DrawEntry> casters)
    {
        visible.Clear();
        surfaces.Clear();
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            if (!m.Piece.Broken && !StandsAsItWas(m)) m.Piece.Broken = true;
        }
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (p.Broken || p.FullTriangles == 0) continue;
            float distance = Vector3.Distance(p.Centre, eye);
            float nearest = distance - p.Radius;
            if (nearest > farLimit || !CameraMatrices.BoxVisible(planes, p.Bounds.Min, p.Bounds.Max)) continue;
            bool low = p.HasLow && nearest > p.LowDistance && p.LowTriangles > 0;
            visible.Add(new Visible { Piece = p, Mesh = low ? p.Low : p.Full, Distance = MathF.Max(0f, nearest) });
            for (int k = 0; k < p.Members.Count; k++)
            {
                var e = p.Members[k].Entry;
                e.Distance = Vector3.Distance(e.WorldBounds.Center, eye);
                surfaces.Add(e);
                if (e.Renderer.CastsShadow) casters.Add(e);
            }
        }
    }

    static bool StandsAsItWas(Member m)
    {
        var r = m.Renderer;
        return r.IsAlive && r.Enabled && r.Static && m.Transform.Version == m.TransformVersion && r.SceneObject.ActiveInHierarchy
            && ReferenceEquals(r.Mesh, m.Mesh) && m.Mesh.Version == m.MeshVersion && ReferenceEquals(r.Material, m.Material) && !m.Material.Transparent
            && m.Material.Color == m.Color && m.Material.Emission == m.Emission && m.Material.TextureScale == m.TextureScale && ReferenceEquals(m.Material.Texture, m.Texture)
            && ReferenceEquals(r.LowDetailMesh, m.Low) && (m.Low == null || m.Low.Version == m.LowVersion);
    }

    void Release()
    {
        foreach (var p in pieces)
        {
            if (p.FullTriangles > 0) Raylib.UnloadMesh(p.Full); else FreeArrays(p.Full);
            if (p.HasLow) { if (p.LowTriangles > 0) Raylib.UnloadMesh(p.Low); else FreeArrays(p.Low); }
        }
        pieces.Clear();
        members.Clear();
        byRenderer.Clear();
        scene = null;
    }

    static void FreeArrays(Mesh n)
    {
        Raylib.MemFree(n.Vertices); Raylib.MemFree(n.Normals); Raylib.MemFree(n.TexCoords); Raylib.MemFree(n.TexCoords2);
        Raylib.MemFree(n.Colors); Raylib.MemFree(n.Indices);
    }

    public void Dispose() => Release();
}
