using Stackrun.Game.Content;
using System.Numerics;

namespace Stackrun.Game.Levels;

/// <summary>
/// What stands around the road so that it does not float in a void: an embankment under every road
/// tile down to the ground, and rows of the theme's planting beside it (round trees, cacti and rocks,
/// firs, or dark trees with lanterns along the road). The planting is baked into a few meshes per level
/// (one draw call per stretch) and kept for the next load of the same level.
/// </summary>
sealed class SceneryBuilder
{
    // The meadow lies a little under the road: deep enough for the basins of water, low enough that a road
    // seen across the meadow after a turn reads as a road on a low bank, not as a wall.
    public const float FloorY = -1.4f, RoadBottom = -0.6f;
    const float ChunkLength = 30f;
    /// <summary>Kept free beyond the finish, where the finish steps rise.</summary>
    const float ClearAhead = 40f;

    readonly Art art;
    /// <summary>Past this distance the trees are drawn with their far crowns.</summary>
    public const float FarDetailDistance = 45f;
    readonly Plantings plantings = new();
    readonly Dictionary<LevelData, List<(Mesh mesh, Mesh far, Vector3 at, bool glows)>> baked = new();
    readonly List<(Vector2 min, Vector2 max)> tiles = new();
    /// <summary>One mesh per side of the road and per band, so that the view culls what lies beside it.</summary>
    readonly MeshMerger[] mergers = { new(), new(), new(), new() };
    /// <summary>The lanterns' lamps, which glow: a material of their own.</summary>
    readonly MeshMerger lamps = new();
    Theme theme;

    public SceneryBuilder(Art art)
    {
        this.art = art;
        foreach (var m in mergers) m.Simpler(plantings.Crown, plantings.FarCrown);
    }

    public void Build(LevelData level, SceneObject ground)
    {
        var root = new SceneObject("Scenery");
        theme = level.Theme;
        CollectTiles(ground.Transform, root.Transform);
        if (!baked.TryGetValue(level, out var chunks))
        {
            chunks = Bake(level);
            baked[level] = chunks;
        }
        for (int i = 0; i < chunks.Count; i++)
        {
            var o = WorldBuilder.Still(chunks[i].glows ? "Lamps" + i : "Trees" + i, root.Transform, chunks[i].mesh, chunks[i].glows ? art.LanternGlow : art.Scenery);
            o.Transform.Position = chunks[i].at;
            var r = o.GetComponent<MeshRenderer>();
            r.LowDetailMesh = chunks[i].far;
            r.LowDetailDistance = FarDetailDistance;
        }
    }

    /// <summary>Notes each road tile's footprint and puts an embankment under it.</summary>
    void CollectTiles(Transform ground, Transform root)
    {
        tiles.Clear();
        for (int i = 0; i < ground.ChildCount; i++)
        {
            var piece = ground.GetChild(i);
            var surface = piece.Find("Surface");
            if (surface == null) continue;
            var c = surface.Position;
            var s = surface.LocalScale;
            tiles.Add((new Vector2(c.X - s.X / 2, c.Z - s.Z / 2), new Vector2(c.X + s.X / 2, c.Z + s.Z / 2)));
            var bank = WorldBuilder.Still("Embankment", root, art.Cube, art.LookOf(theme).Embankment);
            bank.Transform.Position = new Vector3(c.X, (FloorY + RoadBottom) / 2f, c.Z);
            bank.Transform.LocalScale = new Vector3(s.X, RoadBottom - FloorY, s.Z);
        }
    }

    List<(Mesh, Mesh, Vector3, bool)> Bake(LevelData level)
    {
        var chunks = new List<(Mesh, Mesh, Vector3, bool)>();
        var random = new Random(StableSeed(level.Name));
        // The finish area is the last tile; the steps beyond it need a clear view.
        var last = tiles.Count > 0 ? tiles[^1] : default;
        for (int t = 0; t < tiles.Count; t++)
        {
            var (min, max) = tiles[t];
            var size = max - min;
            bool alongZ = size.Y >= size.X;
            float length = alongZ ? size.Y : size.X;
            if (length < 6f) continue; // corner tiles: their neighbours plant around them
            int count = Math.Max(1, (int)MathF.Ceiling(length / ChunkLength));
            for (int k = 0; k < count; k++)
            {
                float from = k * length / count, to = (k + 1) * length / count;
                var centre2 = alongZ ? new Vector2((min.X + max.X) / 2, min.Y + (from + to) / 2) : new Vector2(min.X + (from + to) / 2, (min.Y + max.Y) / 2);
                var centre = new Vector3(centre2.X, 0, centre2.Y);
                for (float a = from; a < to; a += 5f)
                    for (int side = -1; side <= 1; side += 2)
                        for (int row = 0; row < 2; row++)
                        {
                            if (random.NextDouble() < (row == 0 ? 0.55 : 0.35)) continue;
                            float along = a + (float)random.NextDouble() * 3.5f;
                            float off = 3f + row * 4.5f + (float)random.NextDouble() * 2.5f;
                            var p = Beside(min, max, alongZ, side, along, off);
                            if (Blocked(p, 2.2f, last)) continue;
                            plantings.Plant(theme, mergers[side < 0 ? 0 : 1], random, new Vector3(p.X, FloorY, p.Y) - centre);
                        }
                // A sparse band farther out, so a wide window does not look onto an empty meadow.
                for (float a = from; a < to; a += 9f)
                    for (int side = -1; side <= 1; side += 2)
                    {
                        if (random.NextDouble() < 0.45) continue;
                        float along = a + (float)random.NextDouble() * 7f;
                        float off = 14f + (float)random.NextDouble() * 18f;
                        var p = Beside(min, max, alongZ, side, along, off);
                        if (Blocked(p, 2.5f, last)) continue;
                        plantings.Plant(theme, mergers[side < 0 ? 2 : 3], random, new Vector3(p.X, FloorY, p.Y) - centre);
                    }
                if (theme.Planting == Planting.DarkTreesAndLanterns)
                    for (float a = from + 4f; a < to; a += 14f)
                    {
                        // Close along the road, on alternate sides, lighting the way.
                        int side = ((int)(a / 14f) & 1) == 0 ? -1 : 1;
                        var p = Beside(min, max, alongZ, side, a, 0.9f);
                        if (Blocked(p, 0.4f, last)) continue;
                        plantings.Lantern(mergers[side < 0 ? 0 : 1], lamps, new Vector3(p.X, 0f, p.Y) - centre);
                    }
                foreach (var m in mergers)
                    if (!m.IsEmpty)
                    {
                        var (near, far) = m.BuildWithFar("trees");
                        chunks.Add((near, far, centre, false));
                    }
                if (!lamps.IsEmpty) chunks.Add((lamps.Build("lamps"), null, centre, true));
            }
        }
        return chunks;
    }

    /// <summary>A point <paramref name="along"/> the tile and <paramref name="off"/> out from its edge on that side.</summary>
    static Vector2 Beside(Vector2 min, Vector2 max, bool alongZ, int side, float along, float off) => alongZ
        ? new Vector2(side < 0 ? min.X - off : max.X + off, min.Y + along)
        : new Vector2(min.X + along, side < 0 ? min.Y - off : max.Y + off);

    bool Blocked(Vector2 p, float radius, (Vector2 min, Vector2 max) finish)
    {
        for (int i = 0; i < tiles.Count; i++)
        {
            var (min, max) = tiles[i];
            if (p.X > min.X - radius && p.X < max.X + radius && p.Y > min.Y - radius && p.Y < max.Y + radius) return true;
        }
        // Beyond the finish, along whichever axis the road ends on.
        var fmin = finish.min - new Vector2(radius + 3f);
        var fmax = finish.max + new Vector2(radius + 3f);
        var fsize = finish.max - finish.min;
        if (fsize.Y >= fsize.X) fmax.Y += ClearAhead; else { fmin.X -= ClearAhead; fmax.X += ClearAhead; }
        return p.X > fmin.X && p.X < fmax.X && p.Y > fmin.Y && p.Y < fmax.Y;
    }

    static int StableSeed(string s)
    {
        unchecked
        {
            int h = 17;
            foreach (char c in s ?? "") h = h * 31 + c;
            return h;
        }
    }
}
