namespace Stackrun.Engine;

/// <summary>
/// Uniform grid over the ground plane (x and z): the levels are long and flat, so height does not help
/// to separate things. Cells are made on demand and pooled, so moving things in and out of cells does
/// not allocate once the pools are warm. A collider that would cover too many cells is kept aside and
/// handed to every query instead.
/// </summary>
sealed class SpatialHash
{
    const int MaxCellsPerItem = 256;

    sealed class Cell
    {
        public Collider[] Items = new Collider[4];
        public int Count;
    }

    readonly float inverseCell;
    readonly Dictionary<long, Cell> cells = new();
    readonly Stack<Cell> pool = new();
    readonly List<Collider> oversized = new();

    public SpatialHash(float cellSize) { inverseCell = 1f / cellSize; }

    public void Range(in Bounds b, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = ToCell(b.Min.X); z0 = ToCell(b.Min.Z);
        x1 = ToCell(b.Max.X); z1 = ToCell(b.Max.Z);
    }

    int ToCell(float v)
    {
        float f = MathF.Floor(v * inverseCell);
        return f < -1e9f ? -1_000_000_000 : f > 1e9f ? 1_000_000_000 : (int)f;
    }

    static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    static bool IsOversized(int x0, int z0, int x1, int z1) => (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerItem;

    /// <summary>Adds the collider over the cell range stored on it.</summary>
    public void Insert(Collider c)
    {
        if (IsOversized(c.cellX0, c.cellZ0, c.cellX1, c.cellZ1)) { oversized.Add(c); return; }
        for (int x = c.cellX0; x <= c.cellX1; x++)
            for (int z = c.cellZ0; z <= c.cellZ1; z++)
            {
                long key = Key(x, z);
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
        if (IsOversized(c.cellX0, c.cellZ0, c.cellX1, c.cellZ1)) { oversized.Remove(c); return; }
        for (int x = c.cellX0; x <= c.cellX1; x++)
            for (int z = c.cellZ0; z <= c.cellZ1; z++)
            {
                long key = Key(x, z);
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
        Range(b, out int x0, out int z0, out int x1, out int z1);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > cells.Count)
        {
            // A query wider than the grid itself: walk the cells that exist instead.
            foreach (var pair in cells)
            {
                int x = (int)(pair.Key >> 32), z = (int)(uint)pair.Key;
                if (x >= x0 && x <= x1 && z >= z0 && z <= z1) Collect(pair.Value, stamp, results);
            }
        }
        else
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                    if (cells.TryGetValue(Key(x, z), out var cell)) Collect(cell, stamp, results);
        for (int i = 0; i < oversized.Count; i++)
        {
            var c = oversized[i];
            if (c.stamp == stamp) continue;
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
