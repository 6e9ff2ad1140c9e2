using System.Numerics;

namespace Stackrun.Engine.Rendering;

/// <summary>Triangle mesh with editable vertices; <see cref="Version"/> tells backends and colliders it changed.</summary>
public sealed class Mesh
{
    public string Name;
    public Vector3[] Vertices = Array.Empty<Vector3>();
    public Vector3[] Normals = Array.Empty<Vector3>();
    public Vector2[] Uvs = Array.Empty<Vector2>();
    /// <summary>Optional per-vertex colours, multiplied with the material colour.</summary>
    public Color[] Colors;
    public int[] Triangles = Array.Empty<int>();
    public int Version { get; private set; }
    /// <summary>Set for meshes whose vertices change often, so backends stream them.</summary>
    public bool Dynamic;

    public Mesh(string name = "mesh") { Name = name; }

    /// <summary>Call after editing <see cref="Vertices"/> or other arrays.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Smooth normals from the triangles, for meshes whose vertices move.</summary>
    public void RecalculateNormals()
    {
        if (Normals.Length != Vertices.Length) Normals = new Vector3[Vertices.Length];
        else Array.Clear(Normals);
        for (int i = 0; i + 2 < Triangles.Length; i += 3)
        {
            int a = Triangles[i], b = Triangles[i + 1], c = Triangles[i + 2];
            var n = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            Normals[a] += n; Normals[b] += n; Normals[c] += n;
        }
        for (int i = 0; i < Normals.Length; i++)
            Normals[i] = Normals[i].LengthSquared() > 0 ? Vector3.Normalize(Normals[i]) : Vector3.UnitY;
        Version++;
    }

    public Bounds LocalBounds
    {
        get
        {
            if (Vertices.Length == 0) return new Bounds(Vector3.Zero, Vector3.Zero);
            var b = new Bounds(Vertices[0], Vertices[0]);
            foreach (var v in Vertices) b.Encapsulate(v);
            return b;
        }
    }

    // Winding: triangles are clockwise seen from outside in the engine's left-handed axes
    // (x right, y up, z forward), so the normal is Cross(b - a, c - a) pointing out.

    /// <summary>Unit cube centred on the origin, 24 vertices so each face has its own normal and uvs.</summary>
    public static Mesh Cube(string name = "cube") => Box(Vector3.One, name);

    public static Mesh Box(Vector3 size, string name = "box")
    {
        var h = size / 2;
        var m = new Mesh(name);
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            int start = v.Count;
            var c = normal * h;
            var uu = u * h; var ww = w * h;
            v.Add(c - uu - ww); v.Add(c - uu + ww); v.Add(c + uu + ww); v.Add(c + uu - ww);
            for (int i = 0; i < 4; i++) n.Add(normal);
            uv.Add(new(0, 0)); uv.Add(new(0, 1)); uv.Add(new(1, 1)); uv.Add(new(1, 0));
            t.Add(start); t.Add(start + 1); t.Add(start + 2); t.Add(start); t.Add(start + 2); t.Add(start + 3);
        }
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        m.Vertices = v.ToArray(); m.Normals = n.ToArray(); m.Uvs = uv.ToArray(); m.Triangles = t.ToArray();
        m.FixWinding();
        return m;
    }

    /// <summary>Flat grid in the xz plane centred on the origin, facing up; <paramref name="cellsX"/> × <paramref name="cellsZ"/> quads.</summary>
    public static Mesh Grid(float width, float depth, int cellsX, int cellsZ, string name = "grid")
    {
        cellsX = Math.Max(1, cellsX); cellsZ = Math.Max(1, cellsZ);
        var m = new Mesh(name);
        int vx = cellsX + 1, vz = cellsZ + 1;
        m.Vertices = new Vector3[vx * vz]; m.Normals = new Vector3[vx * vz]; m.Uvs = new Vector2[vx * vz];
        for (int z = 0; z < vz; z++)
            for (int x = 0; x < vx; x++)
            {
                int i = z * vx + x;
                m.Vertices[i] = new Vector3(-width / 2 + width * x / cellsX, 0, -depth / 2 + depth * z / cellsZ);
                m.Normals[i] = Vector3.UnitY;
                m.Uvs[i] = new Vector2((float)x / cellsX, (float)z / cellsZ);
            }
        m.Triangles = new int[cellsX * cellsZ * 6];
        int k = 0;
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                int a = z * vx + x, b = a + vx, c = b + 1, d = a + 1;
                m.Triangles[k++] = a; m.Triangles[k++] = b; m.Triangles[k++] = c;
                m.Triangles[k++] = a; m.Triangles[k++] = c; m.Triangles[k++] = d;
            }
        m.FixWinding();
        return m;
    }

    public static Mesh Plane(float width, float depth, string name = "plane") => Grid(width, depth, 1, 1, name);

    /// <summary>Upright cylinder of height 1 and radius 0.5 centred on the origin.</summary>
    public static Mesh Cylinder(int segments = 24, string name = "cylinder")
    {
        var m = new Mesh(name);
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            v.Add(dir * 0.5f + new Vector3(0, -0.5f, 0)); n.Add(dir); uv.Add(new((float)i / segments, 0));
            v.Add(dir * 0.5f + new Vector3(0, 0.5f, 0)); n.Add(dir); uv.Add(new((float)i / segments, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = i * 2;
            t.Add(a); t.Add(a + 1); t.Add(a + 3); t.Add(a); t.Add(a + 3); t.Add(a + 2);
        }
        foreach (float y in new[] { 0.5f, -0.5f })
        {
            int centre = v.Count;
            var normal = new Vector3(0, MathF.Sign(y), 0);
            v.Add(new(0, y, 0)); n.Add(normal); uv.Add(new(0.5f, 0.5f));
            for (int i = 0; i <= segments; i++)
            {
                float a = MathF.Tau * i / segments;
                v.Add(new(MathF.Cos(a) * 0.5f, y, MathF.Sin(a) * 0.5f)); n.Add(normal);
                uv.Add(new(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
            }
            for (int i = 0; i < segments; i++) { t.Add(centre); t.Add(centre + 1 + i); t.Add(centre + 2 + i); }
        }
        m.Vertices = v.ToArray(); m.Normals = n.ToArray(); m.Uvs = uv.ToArray(); m.Triangles = t.ToArray();
        m.FixWinding();
        return m;
    }

    /// <summary>Sphere of radius 0.5 centred on the origin.</summary>
    public static Mesh Sphere(int rings = 12, int segments = 18, string name = "sphere")
    {
        var m = new Mesh(name);
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float th = MathF.Tau * s / segments;
                var dir = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                v.Add(dir * 0.5f); n.Add(dir); uv.Add(new((float)s / segments, (float)r / rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, b = a + row;
                // At the poles one of the two triangles has no area: left out, it costs the renderer nothing.
                if (r < rings - 1) { t.Add(a); t.Add(b); t.Add(b + 1); }
                if (r > 0) { t.Add(a); t.Add(b + 1); t.Add(a + 1); }
            }
        m.Vertices = v.ToArray(); m.Normals = n.ToArray(); m.Uvs = uv.ToArray(); m.Triangles = t.ToArray();
        m.FixWinding();
        return m;
    }

    /// <summary>Orders every triangle so that its face normal agrees with its vertex normals.</summary>
    public void FixWinding()
    {
        for (int i = 0; i + 2 < Triangles.Length; i += 3)
        {
            int a = Triangles[i], b = Triangles[i + 1], c = Triangles[i + 2];
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            var avg = Normals.Length == Vertices.Length ? Normals[a] + Normals[b] + Normals[c] : Vector3.UnitY;
            if (Vector3.Dot(face, avg) < 0) { Triangles[i + 1] = c; Triangles[i + 2] = b; }
        }
        Version++;
    }
}
