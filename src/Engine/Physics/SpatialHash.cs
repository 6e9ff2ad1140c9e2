namespace Stackrun.Engine.Physics;

/// <summary>
/// Uniform grid of cubic cells, made on demand and pooled, so that moving things in and out of cells
/// does not allocate once the pools are warm. A collider that would cover too many cells (a floor
/// under the whole scene) is kept aside and handed to every query whose cells it covers.
/// </summary>
sealed class SpatialHash
{
    const int MaxCellsPerItem = 512;
    const int Limit = (1 << 20) - 1; // 21 bits per axis in a key

    sealed class Cell
    {
        public Collider[] Items = new Collider[8];
        public int Count;
    }

    readonly float inverseCell;
    readonly Dictionary<long, Cell> cells = new();
    readonly Stack<Cell> pool = new();
    readonly List<Collider> oversized = new();

    public SpatialHash(float cellSize) { inverseCell = 1f / cellSize; }

    public struct CellRange
    {
        public int X0, Y0, Z0, X1, Y1, Z1;
        public readonly long Count => (long)(X1 - X0 + 1) * (Y1 - Y0 + 1) * (Z1 - Z0 + 1);
        public readonly bool Contains(int x, int y, int z) => x >= X0 && x <= X1 && y >= Y0 && y <= Y1 && z >= Z0 && z <= Z1;
        public readonly bool Meets(in CellRange o) =>
            X0 <= o.X1 && X1 >= o.X0 && Y0 <= o.Y1 && Y1 >= o.Y0 && Z0 <= o.Z1 && Z1 >= o.Z0;
        public readonly bool SameAs(in CellRange o) => X0 == o.X0 && Y0 == o.Y0 && Z0 == o.Z0 && X1 == o.X1 && Y1 == o.Y1 && Z1 == o.Z1;
    }

    public CellRange Range(in Bounds b) => new()
    {
        X0 = ToCell(b.Min.X), Y0 = ToCell(b.Min.Y), Z0 = ToCell(b.Min.Z),
        X1 = ToCell(b.Max.X), Y1 = ToCell(b.Max.Y), Z1 = ToCell(b.Max.Z),
    };

    int ToCell(float v)
    {
        float f = MathF.Floor(v * inverseCell);
        return f < -Limit ? -Limit : f > Limit ? Limit : (int)f;
    }

    static long Key(int x, int y, int z) => ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    static int Unpack(long key, int shift)
    {
        int v = (int)((key >> shift) & 0x1FFFFF);
        return v > Limit ? v - (1 << 21) : v;
    }

    /// <summary>Adds the collider over the cell range stored on it.</summary>
    public void Insert(Collider c)
    {
        ref var r = ref c.cells;
        if (r.Count > MaxCellsPerItem) { oversized.Add(c); return; }
        for (int x = r.X0; x <= r.X1; x++)
            for (int y = r.Y0; y <= r.Y1; y++)
                for (int z = r.Z0; z <= r.Z1; z++)
                {
                    long key = Key(x, y, z);
                    if (!cells.TryGetValue(key, out var cell))
                    {
                        cell = pool.Count > 0 ? pool.Pop() : new Cell();
                        cells.Add(key, cell);
                    }
                    if (cell.Count == cell.Items.Length) Array.Resize(ref cell.Items, cell.Count * 2);
                    cell.Items[cell.Count++] = c;
                }
    }

    /// <summary>Takes the collider out of the cell range stored on it.</summary>
    public void Remove(Collider c)
    {
        ref var r = ref c.cells;
        if (r.Count > MaxCellsPerItem) { oversized.Remove(c); return; }
        for (int x = r.X0; x <= r.X1; x++)
            for (int y = r.Y0; y <= r.Y1; y++)
                for (int z = r.Z0; z <= r.Z1; z++)
                {
                    long key = Key(x, y, z);
                    if (!cells.TryGetValue(key, out var cell)) continue;
                    for (int i = 0; i < cell.Count; i++)
                    {
                        if (cell.Items[i] != c) continue;
                        cell.Items[i] = cell.Items[--cell.Count];
                        cell.Items[cell.Count] = null;
                        break;
                    }
                    if (cell.Count == 0) { cells.Remove(key); pool.Push(cell); }
                }
    }

    public void Clear()
    {
        foreach (var pair in cells)
        {
            var cell = pair.Value;
            Array.Clear(cell.Items, 0, cell.Count);
            cell.Count = 0;
            pool.Push(cell);
        }
        cells.Clear();
        oversized.Clear();
    }

    /// <summary>Adds every collider whose cells meet the bounds to the results, each once per stamp.</summary>
    public void Query(in Bounds b, int stamp, List<Collider> results)
    {
        var r = Range(b);
        if (r.Count > cells.Count)
        {
            // A query wider than the grid itself: walk the cells that exist instead.
            foreach (var pair in cells)
                if (r.Contains(Unpack(pair.Key, 42), Unpack(pair.Key, 21), Unpack(pair.Key, 0))) Collect(pair.Value, stamp, results);
        }
        else
            for (int x = r.X0; x <= r.X1; x++)
                for (int y = r.Y0; y <= r.Y1; y++)
                    for (int z = r.Z0; z <= r.Z1; z++)
                        if (cells.TryGetValue(Key(x, y, z), out var cell)) Collect(cell, stamp, results);
        // Only the wide ones whose cells the query meets, as if they were in the cells: a long road
        // has many long pieces, and each would otherwise join every query.
        for (int i = 0; i < oversized.Count; i++)
        {
            var c = oversized[i];
            if (c.stamp == stamp || !r.Meets(c.cells)) continue;
            c.stamp = stamp;
            results.Add(c);
        }
    }

    static void Collect(Cell cell, int stamp, List<Collider> results)
    {
        var items = cell.Items;
        for (int i = 0; i < cell.Count; i++)
        {
            var c = items[i];
            if (c.stamp == stamp) continue;
            c.stamp = stamp;
            results.Add(c);
        }
    }
}
