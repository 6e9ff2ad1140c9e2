using System.Numerics;

namespace Stackrun.Engine.Physics;

/// <summary>
/// The triangles of a mesh collider in world space, with a grid over the ground plane so that a box only
/// looks at the triangles below it. A box meets a triangle when the part of the triangle above the box's
/// footprint reaches into the box's height range; that part is found by clipping, which is exact.
/// Arrays are kept and reused, because the water replaces its collider every other frame.
/// </summary>
sealed class MeshShape
{
    Vector3[] local = Array.Empty<Vector3>();
    int[] triangles = Array.Empty<int>();
    Vector3[] world = Array.Empty<Vector3>();
    public int VertexCount { get; private set; }
    int triangleCount;
    public Bounds LocalBounds { get; private set; }
    Bounds worldBounds;

    // Ground-plane grid of triangle indices: counting sort into cellStart / cellItems.
    int cellsX, cellsZ;
    float originX, originZ, cellSize = 1f;
    int[] cellStart = Array.Empty<int>();
    int[] cellItems = Array.Empty<int>();
    int[] triangleStamp = Array.Empty<int>();
    int stamp;

    public void SetLocal(Vector3[] vertices, int[] tris)
    {
        if (local.Length < vertices.Length) local = new Vector3[vertices.Length];
        Array.Copy(vertices, local, vertices.Length);
        VertexCount = vertices.Length;
        if (triangles.Length < tris.Length) triangles = new int[tris.Length];
        // Triangles pointing past the vertices are dropped rather than trusted.
        int n = 0;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            if ((uint)a >= (uint)VertexCount || (uint)b >= (uint)VertexCount || (uint)c >= (uint)VertexCount) continue;
            triangles[n++] = a; triangles[n++] = b; triangles[n++] = c;
        }
        triangleCount = n / 3;
        if (VertexCount == 0) { LocalBounds = default; return; }
        var lb = new Bounds(local[0], local[0]);
        for (int i = 1; i < VertexCount; i++) lb.Encapsulate(local[i]);
        LocalBounds = lb;
    }

    /// <summary>Places the shape at a world pose and sorts its triangles into the grid.</summary>
    public void Build(in Matrix4x4 m)
    {
        if (world.Length < VertexCount) world = new Vector3[local.Length];
        for (int i = 0; i < VertexCount; i++) world[i] = Vector3.Transform(local[i], m);
        if (VertexCount == 0) { worldBounds = default; cellsX = cellsZ = 0; return; }
        var wb = new Bounds(world[0], world[0]);
        for (int i = 1; i < VertexCount; i++) wb.Encapsulate(world[i]);
        worldBounds = wb;

        // About two triangles per cell.
        float area = MathF.Max(1e-4f, (wb.Max.X - wb.Min.X) * (wb.Max.Z - wb.Min.Z));
        cellSize = MathF.Max(0.05f, MathF.Sqrt(area * 2f / MathF.Max(1, triangleCount)));
        originX = wb.Min.X; originZ = wb.Min.Z;
        cellsX = Math.Clamp((int)((wb.Max.X - wb.Min.X) / cellSize) + 1, 1, 1024);
        cellsZ = Math.Clamp((int)((wb.Max.Z - wb.Min.Z) / cellSize) + 1, 1, 1024);
        int cellCount = cellsX * cellsZ;
        if (cellStart.Length < cellCount + 1) cellStart = new int[cellCount + 1];
        Array.Clear(cellStart, 0, cellCount + 1);
        if (triangleStamp.Length < triangleCount) triangleStamp = new int[triangleCount];
        Array.Clear(triangleStamp, 0, triangleCount);
        stamp = 0;

        int total = 0;
        for (int t = 0; t < triangleCount; t++)
        {
            CellRangeOf(t, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) { cellStart[z * cellsX + x + 1]++; total++; }
        }
        for (int i = 0; i < cellCount; i++) cellStart[i + 1] += cellStart[i];
        if (cellItems.Length < total) cellItems = new int[total];
        // Fill using cellStart as running cursors, then shift back.
        for (int t = 0; t < triangleCount; t++)
        {
            CellRangeOf(t, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) cellItems[cellStart[z * cellsX + x]++] = t;
        }
        for (int i = cellCount; i > 0; i--) cellStart[i] = cellStart[i - 1];
        cellStart[0] = 0;
    }

    void CellRangeOf(int t, out int x0, out int z0, out int x1, out int z1)
    {
        var a = world[triangles[t * 3]]; var b = world[triangles[t * 3 + 1]]; var c = world[triangles[t * 3 + 2]];
        x0 = CellX(MathF.Min(a.X, MathF.Min(b.X, c.X))); x1 = CellX(MathF.Max(a.X, MathF.Max(b.X, c.X)));
        z0 = CellZ(MathF.Min(a.Z, MathF.Min(b.Z, c.Z))); z1 = CellZ(MathF.Max(a.Z, MathF.Max(b.Z, c.Z)));
    }

    int CellX(float x) => Math.Clamp((int)MathF.Floor((x - originX) / cellSize), 0, cellsX - 1);
    int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - originZ) / cellSize), 0, cellsZ - 1);

    /// <summary>
    /// Walks the triangles under a footprint and reports, per triangle that reaches over it, the height
    /// range of its part above the footprint. Returns false as soon as the visitor asks to stop.
    /// </summary>
    bool ForEachUnder(in Bounds footprint, ref HeightVisitor visitor)
    {
        if (cellsX == 0 || footprint.Max.X < worldBounds.Min.X || footprint.Min.X > worldBounds.Max.X ||
            footprint.Max.Z < worldBounds.Min.Z || footprint.Min.Z > worldBounds.Max.Z) return true;
        stamp++;
        if (stamp == int.MaxValue) { Array.Clear(triangleStamp, 0, triangleCount); stamp = 1; }
        int x0 = CellX(footprint.Min.X), x1 = CellX(footprint.Max.X), z0 = CellZ(footprint.Min.Z), z1 = CellZ(footprint.Max.Z);
        Span<Vector3> bufA = stackalloc Vector3[9];
        Span<Vector3> bufB = stackalloc Vector3[9];
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int cell = z * cellsX + x;
                for (int k = cellStart[cell]; k < cellStart[cell + 1]; k++)
                {
                    int t = cellItems[k];
                    if (triangleStamp[t] == stamp) continue;
                    triangleStamp[t] = stamp;
                    if (!ClipHeights(world[triangles[t * 3]], world[triangles[t * 3 + 1]], world[triangles[t * 3 + 2]],
                            footprint, bufA, bufB, out float lo, out float hi)) continue;
                    if (!visitor.Visit(lo, hi)) return false;
                }
            }
        return true;
    }

    /// <summary>True if any triangle reaches into the box.</summary>
    public bool Overlaps(in Bounds box)
    {
        var v = new HeightVisitor { Mode = 0, Low = box.Min.Y, High = box.Max.Y };
        return !ForEachUnder(box, ref v);
    }

    /// <summary>Highest surface under the footprint that is no higher than <paramref name="ceiling"/>.</summary>
    public bool HighestTopBelow(in Bounds footprint, float ceiling, out float top)
    {
        var v = new HeightVisitor { Mode = 1, High = ceiling, Best = float.NegativeInfinity };
        ForEachUnder(footprint, ref v);
        top = v.Best;
        return v.Found;
    }

    struct HeightVisitor
    {
        public int Mode; // 0: stop at the first triangle in [Low, High]; 1: best top at or below High
        public float Low, High, Best;
        public bool Found;

        public bool Visit(float lo, float hi)
        {
            if (Mode == 0) return !(lo <= High && hi >= Low);
            if (hi <= High && hi > Best) { Best = hi; Found = true; }
            return true;
        }
    }

    /// <summary>Clips a triangle to the footprint's x and z range; the height range of what is left.</summary>
    static bool ClipHeights(Vector3 a, Vector3 b, Vector3 c, in Bounds f, Span<Vector3> bufA, Span<Vector3> bufB, out float lo, out float hi)
    {
        lo = hi = 0;
        bufA[0] = a; bufA[1] = b; bufA[2] = c;
        int n = 3;
        n = ClipAxis(bufA, n, bufB, 0, f.Min.X, true); if (n == 0) return false;
        n = ClipAxis(bufB, n, bufA, 0, f.Max.X, false); if (n == 0) return false;
        n = ClipAxis(bufA, n, bufB, 2, f.Min.Z, true); if (n == 0) return false;
        n = ClipAxis(bufB, n, bufA, 2, f.Max.Z, false); if (n == 0) return false;
        lo = hi = bufA[0].Y;
        for (int i = 1; i < n; i++) { lo = MathF.Min(lo, bufA[i].Y); hi = MathF.Max(hi, bufA[i].Y); }
        return true;
    }

    /// <summary>One pass of polygon clipping against a plane x = limit or z = limit.</summary>
    static int ClipAxis(Span<Vector3> input, int n, Span<Vector3> output, int axis, float limit, bool keepAbove)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var p = input[i]; var q = input[(i + 1) % n];
            float dp = (axis == 0 ? p.X : p.Z) - limit, dq = (axis == 0 ? q.X : q.Z) - limit;
            if (!keepAbove) { dp = -dp; dq = -dq; }
            bool pin = dp >= 0, qin = dq >= 0;
            if (pin) output[m++] = p;
            if (pin != qin)
            {
                float t = dp / (dp - dq);
                var r = Vector3.Lerp(p, q, t);
                if (axis == 0) r.X = limit; else r.Z = limit;
                output[m++] = r;
            }
        }
        return m;
    }
}
