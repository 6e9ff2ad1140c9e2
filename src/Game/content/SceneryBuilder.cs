using System.Numerics;

namespace Stackrun.Game.Content;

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
    // The trunk's ends are never seen: one stands on the meadow, the other inside the crown.
    readonly Mesh trunk = Art.WithoutFaces(Mesh.Cube("trunk"), Vector3.UnitY);
    readonly Mesh crown = Mesh.Sphere(4, 6, "crown");
    // Far off, a crown of one ring fewer, a little wider so that it keeps its outline.
    readonly Mesh farCrown = Art.Scaled(Mesh.Sphere(3, 6, "crown far"), new Vector3(1.1f, 1f, 1.1f));
    /// <summary>Past this distance the trees are drawn with their far crowns.</summary>
    public const float FarDetailDistance = 45f;
    /// <summary>A whole box, for what is seen from above: cacti, posts, lamps.</summary>
    readonly Mesh block = Mesh.Cube("block");
    readonly Mesh rock = Mesh.Sphere(3, 5, "rock");
    readonly Mesh cone = Cone(6, "cone");
    readonly Dictionary<LevelData, List<(Mesh mesh, Mesh far, Vector3 at, bool glows)>> baked = new();
    readonly List<(Vector2 min, Vector2 max)> tiles = new();
    /// <summary>One mesh per side of the road and per band, so that the view culls what lies beside it.</summary>
    readonly MeshMerger[] mergers = { new(), new(), new(), new() };
    /// <summary>The lanterns' lamps, which glow: a material of their own.</summary>
    readonly MeshMerger lamps = new();
    MeshMerger merger;
    Theme theme;

    static readonly Color Lamp = Color.Hex("#FFD27A");

    public SceneryBuilder(Art art)
    {
        this.art = art;
        foreach (var m in mergers) m.Simpler(crown, farCrown);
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
                            merger = mergers[side < 0 ? 0 : 1];
                            Plant(random, new Vector3(p.X, FloorY, p.Y) - centre);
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
                        merger = mergers[side < 0 ? 2 : 3];
                        Plant(random, new Vector3(p.X, FloorY, p.Y) - centre);
                    }
                if (theme.Planting == Planting.DarkTreesAndLanterns)
                    for (float a = from + 4f; a < to; a += 14f)
                    {
                        // Close along the road, on alternate sides, lighting the way.
                        int side = ((int)(a / 14f) & 1) == 0 ? -1 : 1;
                        var p = Beside(min, max, alongZ, side, a, 0.9f);
                        if (Blocked(p, 0.4f, last)) continue;
                        merger = mergers[side < 0 ? 0 : 1];
                        Lantern(new Vector3(p.X, 0f, p.Y) - centre);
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

    void Plant(Random random, Vector3 at)
    {
        switch (theme.Planting)
        {
            case Planting.CactiAndRocks:
                if (random.NextDouble() < 0.55) Cactus(random, at); else Rocks(random, at);
                break;
            case Planting.Firs:
                Fir(random, at);
                break;
            default:
                Tree(random, at);
                break;
        }
    }

    void Tree(Random random, Vector3 at)
    {
        float k = 0.8f + (float)random.NextDouble() * 0.5f;
        float yaw = (float)random.NextDouble() * 360f;
        var leaves = theme.Greens[random.Next(theme.Greens.Length)];
        float trunkHeight = 1.5f * k;
        merger.Add(trunk, at + new Vector3(0, trunkHeight / 2, 0), new Vector3(0.45f * k, trunkHeight, 0.45f * k), yaw, theme.Wood);
        float r = 2.3f * k;
        merger.Add(crown, at + new Vector3(0, trunkHeight + r * 0.3f, 0), new Vector3(r, r * 0.9f, r), yaw, leaves);
        if (random.NextDouble() < 0.4)
            merger.Add(crown, at + new Vector3(0, trunkHeight + r * 0.75f, 0), new Vector3(r * 0.6f, r * 0.55f, r * 0.6f), yaw, Color.Lerp(leaves, Color.White, 0.12f));
    }

    /// <summary>A chunky cactus of boxes: a column with an arm or two that turn upwards.</summary>
    void Cactus(Random random, Vector3 at)
    {
        float k = 0.9f + (float)random.NextDouble() * 0.6f;
        float yaw = (float)random.NextDouble() * 360f;
        var green = theme.Greens[random.Next(theme.Greens.Length)];
        float height = 2.6f * k, width = 0.6f * k;
        merger.Add(block, at + new Vector3(0, height / 2, 0), new Vector3(width, height, width), yaw, green);
        var across = new Vector3(MathF.Cos(yaw * Mathf.Deg2Rad), 0, -MathF.Sin(yaw * Mathf.Deg2Rad));
        int arms = random.NextDouble() < 0.6 ? 2 : 1;
        for (int a = 0; a < arms; a++)
        {
            float side = a == 0 ? 1f : -1f;
            float y = height * (0.35f + 0.25f * (float)random.NextDouble());
            float reach = width * 1.1f;
            // Scaled along the box's own x, which the yaw turns onto the arm's direction.
            merger.Add(block, at + across * side * reach * 0.6f + new Vector3(0, y, 0), new Vector3(reach, width * 0.45f, width * 0.5f), yaw, green);
            float up = height * 0.35f;
            merger.Add(block, at + across * side * reach * 1.2f + new Vector3(0, y + up / 2, 0), new Vector3(width * 0.5f, up, width * 0.5f), yaw, Color.Lerp(green, Color.White, 0.08f));
        }
    }

    /// <summary>One to three low rocks, the sand's colour darkened.</summary>
    void Rocks(Random random, Vector3 at)
    {
        int n = 1 + random.Next(3);
        for (int i = 0; i < n; i++)
        {
            float r = 0.8f + (float)random.NextDouble() * 1.4f;
            var off = new Vector3((float)random.NextDouble() * 2f - 1f, 0, (float)random.NextDouble() * 2f - 1f) * 1.2f * i;
            var grey = Color.Lerp(theme.Embankment, Color.Hex("#8A7E74"), 0.3f + 0.4f * (float)random.NextDouble());
            merger.Add(rock, at + off + new Vector3(0, r * 0.25f, 0), new Vector3(r, r * 0.65f, r * 0.85f), (float)random.NextDouble() * 360f, grey);
        }
    }

    /// <summary>A fir: a short trunk under three cones, the top one white with snow.</summary>
    void Fir(Random random, Vector3 at)
    {
        float k = 0.8f + (float)random.NextDouble() * 0.6f;
        float yaw = (float)random.NextDouble() * 360f;
        var needles = theme.Greens[random.Next(theme.Greens.Length)];
        float trunkHeight = 0.9f * k;
        merger.Add(trunk, at + new Vector3(0, trunkHeight / 2, 0), new Vector3(0.4f * k, trunkHeight, 0.4f * k), yaw, theme.Wood);
        float y = trunkHeight, r = 2.6f * k;
        for (int tier = 0; tier < 3; tier++)
        {
            float h = 1.9f * k;
            var colour = tier == 2 ? Color.Lerp(needles, Color.White, 0.7f) : needles;
            merger.Add(cone, at + new Vector3(0, y + h / 2, 0), new Vector3(r, h, r), yaw + tier * 30f, colour);
            y += h * 0.55f;
            r *= 0.72f;
        }
    }

    /// <summary>A post by the road with a glowing lamp on top.</summary>
    void Lantern(Vector3 at)
    {
        merger.Add(block, at + new Vector3(0, 1.1f, 0), new Vector3(0.12f, 2.2f, 0.12f), 0f, Color.Hex("#2E2438"));
        merger.Add(block, at + new Vector3(0, 2.25f, 0), new Vector3(0.5f, 0.1f, 0.5f), 45f, Color.Hex("#2E2438"));
        lamps.Add(block, at + new Vector3(0, 2.52f, 0), new Vector3(0.36f, 0.44f, 0.36f), 45f, Lamp);
    }

    /// <summary>An upright cone of height 1 and base radius 0.5 centred on the origin: few faces, for far planting.</summary>
    static Mesh Cone(int segments, string name)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<int>();
        var apex = new Vector3(0, 0.5f, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p0 = new Vector3(MathF.Cos(a0) * 0.5f, -0.5f, MathF.Sin(a0) * 0.5f);
            var p1 = new Vector3(MathF.Cos(a1) * 0.5f, -0.5f, MathF.Sin(a1) * 0.5f);
            var mid = (a0 + a1) / 2f;
            var normal = Vector3.Normalize(new Vector3(MathF.Cos(mid), 0.5f, MathF.Sin(mid)));
            int s = v.Count;
            v.Add(p0); v.Add(apex); v.Add(p1);
            n.Add(normal); n.Add(normal); n.Add(normal);
            t.Add(s); t.Add(s + 1); t.Add(s + 2);
        }
        // The base is never seen from above the ground, so it has no faces.
        var m = new Mesh(name) { Vertices = v.ToArray(), Normals = n.ToArray(), Uvs = new Vector2[v.Count], Triangles = t.ToArray() };
        m.FixWinding();
        return m;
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
