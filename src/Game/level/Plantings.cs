using Stackrun.Game.Content;
using System.Numerics;

namespace Stackrun.Game.Levels;

/// <summary>
/// What grows (or stands) beside the road in each theme, added part by part to a merger: round trees,
/// cacti and rocks, firs, and lanterns whose lamps go to a merger of their own, which glows.
/// </summary>
sealed class Plantings
{
    // The trunk's ends are never seen: one stands on the ground, the other inside the crown.
    readonly Mesh trunk = Art.WithoutFaces(Mesh.Cube("trunk"), Vector3.UnitY);
    public readonly Mesh Crown = Mesh.Sphere(4, 6, "crown");
    // Far off, a crown of one ring fewer, a little wider so that it keeps its outline.
    public readonly Mesh FarCrown = Art.Scaled(Mesh.Sphere(3, 6, "crown far"), new Vector3(1.1f, 1f, 1.1f));
    /// <summary>A whole box, for what is seen from above: cacti, posts, lamps.</summary>
    readonly Mesh block = Mesh.Cube("block");
    readonly Mesh rock = Mesh.Sphere(3, 5, "rock");
    readonly Mesh cone = Cone(6, "cone");

    static readonly Color Lamp = Color.Hex("#FFD27A");

    public void Plant(Theme theme, MeshMerger merger, Random random, Vector3 at)
    {
        switch (theme.Planting)
        {
            case Planting.CactiAndRocks:
                if (random.NextDouble() < 0.55) Cactus(theme, merger, random, at); else Rocks(theme, merger, random, at);
                break;
            case Planting.Firs:
                Fir(theme, merger, random, at);
                break;
            default:
                Tree(theme, merger, random, at);
                break;
        }
    }

    void Tree(Theme theme, MeshMerger merger, Random random, Vector3 at)
    {
        float k = 0.8f + (float)random.NextDouble() * 0.5f;
        float yaw = (float)random.NextDouble() * 360f;
        var leaves = theme.Greens[random.Next(theme.Greens.Length)];
        float trunkHeight = 1.5f * k;
        merger.Add(trunk, at + new Vector3(0, trunkHeight / 2, 0), new Vector3(0.45f * k, trunkHeight, 0.45f * k), yaw, theme.Wood);
        float r = 2.3f * k;
        merger.Add(Crown, at + new Vector3(0, trunkHeight + r * 0.3f, 0), new Vector3(r, r * 0.9f, r), yaw, leaves);
        if (random.NextDouble() < 0.4)
            merger.Add(Crown, at + new Vector3(0, trunkHeight + r * 0.75f, 0), new Vector3(r * 0.6f, r * 0.55f, r * 0.6f), yaw, Color.Lerp(leaves, Color.White, 0.12f));
    }

    /// <summary>A chunky cactus of boxes: a column with an arm or two that turn upwards.</summary>
    void Cactus(Theme theme, MeshMerger merger, Random random, Vector3 at)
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
    void Rocks(Theme theme, MeshMerger merger, Random random, Vector3 at)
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
    void Fir(Theme theme, MeshMerger merger, Random random, Vector3 at)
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
    public void Lantern(MeshMerger merger, MeshMerger lamps, Vector3 at)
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
}
