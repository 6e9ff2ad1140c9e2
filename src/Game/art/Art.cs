using Stackrun.Game.Levels;
using System.Numerics;

namespace Stackrun.Game.Content;

/// <summary>The game's generated look: colours, materials, meshes and sprites, made once per game.</summary>
sealed class Art
{
    // Palette: bright and friendly, readable at a glance.
    public static readonly Color Green = Color.Hex("#3CC46A");
    public static readonly Color Orange = Color.Hex("#FF9A2E");
    public static readonly Color Purple = Color.Hex("#8C5CF0");
    public static readonly Color Blue = Color.Hex("#3E8EF7");
    public static readonly Color Ink = Color.Hex("#24304A");
    public static readonly Color Gold = Color.Hex("#FFC629");
    public static readonly Color PanelWhite = Color.Hex("#FFFDF7");

    public readonly Mesh Cube = Mesh.Cube();
    public readonly Mesh Cylinder = Mesh.Cylinder(14);
    public readonly Mesh Sphere = Mesh.Sphere(9, 14);
    /// <summary>A low sphere for the small bits of effects, which never come near enough to show facets.</summary>
    public readonly Mesh Bead = Mesh.Sphere(5, 8, "bead");

    // Stand-ins for far views, each with the outline of the mesh it stands in for at the distance given
    // (a renderer's low-detail mesh): a software renderer pays for every triangle sent.
    public readonly Mesh FarSphere = Mesh.Sphere(7, 11, "sphere far");
    public readonly Mesh FarCylinder = Mesh.Cylinder(9, "cylinder far");
    public readonly Mesh FarBead = Mesh.Sphere(3, 6, "bead far");
    public const float FarSphereDistance = 7f, FarCylinderDistance = 22f, FarBeadDistance = 6f;

    /// <summary>Gives <paramref name="r"/> the far stand-in of its mesh, where it has one.</summary>
    public void FarDetail(MeshRenderer r)
    {
        if (r.Mesh == Sphere) { r.LowDetailMesh = FarSphere; r.LowDetailDistance = FarSphereDistance; }
        else if (r.Mesh == Cylinder) { r.LowDetailMesh = FarCylinder; r.LowDetailDistance = FarCylinderDistance; }
        else if (r.Mesh == Bead) { r.LowDetailMesh = FarBead; r.LowDetailDistance = FarBeadDistance; }
    }

    public readonly Material Road = new("Road", Color.Hex("#F4F1EA"));
    public readonly Material RoadEdge = new("RoadEdge", Color.Hex("#8E98AE"));
    public readonly Material Ground = new("Ground", Color.Hex("#9ED77F"));
    public readonly Material Embankment = new("Embankment", Color.Hex("#B9A78C"));
    /// <summary>White, so baked vertex colours show as they are.</summary>
    public readonly Material Scenery = new("Scenery", Color.White);
    /// <summary>The lanterns' lamps: white under their baked colour, glowing in the dusk.</summary>
    public readonly Material LanternGlow = new("LanternGlow", Color.White) { Emission = 0.9f };
    public readonly Material Coin = new("Coin", Gold) { Emission = 0.55f };
    public readonly Material Finish;
    public readonly Material GatePost = new("GatePost", Color.Hex("#FF6B5A"));
    public readonly Material Banner;
    public readonly Material Skin = new("Skin", Color.Hex("#FFD2A6"));
    public readonly Material Shirt = new("Shirt", Color.Hex("#FF5D73"));
    public readonly Material Trousers = new("Trousers", Color.Hex("#3B4A8C"));
    public readonly Material Cap = new("Cap", Color.Hex("#FFC629"));
    public readonly Material Sparkle = new("Sparkle", Color.Hex("#FFE27A")) { Emission = 0.8f };
    public readonly Material Wall;
    public readonly Material Water = new("Water", Color.Hex("#3FA9F5")) { Emission = 0.1f };
    public readonly Material Lava = new("Lava", Color.Hex("#FF5A1F")) { Emission = 0.7f };
    public readonly Material SpeedPad = new("SpeedPad", Color.Hex("#37E0C8")) { Emission = 0.35f };
    public readonly Material MagnetRed = new("Magnet", Color.Hex("#F2474F"));
    public readonly Material MagnetTip = new("MagnetTip", Color.Hex("#DDE3EE"));
    public readonly Material StepA = new("StepA", Color.Hex("#FFFFFF"));
    public readonly Material StepB = new("StepB", Color.Hex("#FFD166"));
    public readonly Material StepTop = new("StepTop", Color.Hex("#FF6B5A"));
    public readonly Material Pole = new("Pole", Color.Hex("#E8ECF4"));
    public readonly Material FlagCloth = new("FlagCloth", Color.Hex("#FF6B5A"));
    public readonly Material Stop = new("Stop", Color.Hex("#24304A"));
    /// <summary>The six block styles "block0".."block5", in shop order.</summary>
    public readonly Material[] Blocks = BlockStyles.Make();

    public readonly Sprite Rounded = Sprite.Rounded("rounded", 44f);
    public readonly Sprite Pill = Sprite.Rounded("pill", 60f);
    public readonly Sprite Card = Sprite.Rounded("card", 64f);
    public readonly Sprite Square = new("square", SpriteShape.Rectangle);
    public readonly Sprite Circle = new("circle", SpriteShape.Circle);
    public readonly Sprite CoinIcon;
    public readonly Sprite VideoIcon;
    /// <summary>The chosen item's mark on its shop card.</summary>
    public readonly Sprite CheckMark = Icons.Check();

    /// <summary>The materials of a theme's road and banks; the meadow's are the ones above.</summary>
    public sealed class ThemeMaterials
    {
        public Material Road, RoadEdge, Embankment;
    }

    readonly Dictionary<Theme, ThemeMaterials> looks = new();

    public ThemeMaterials LookOf(Theme theme)
    {
        if (looks.TryGetValue(theme, out var look)) return look;
        look = theme == Themes.Meadow
            ? new ThemeMaterials { Road = Road, RoadEdge = RoadEdge, Embankment = Embankment }
            : new ThemeMaterials
            {
                Road = new Material("Road." + theme.Name, theme.Road),
                RoadEdge = new Material("RoadEdge." + theme.Name, theme.RoadEdge),
                Embankment = new Material("Embankment." + theme.Name, theme.Embankment),
            };
        looks[theme] = look;
        return look;
    }

    public Art()
    {
        // Two by two checks per tile, mipmapped: sharp near the camera, an even grey far away.
        var checks = Checker(128, 2, Color.White, Ink);
        checks.Smooth = true;
        checks.Mipmaps = true;
        Finish = new Material("Finish", Color.White, checks);
        Banner = new Material("Banner", Color.White, checks);
        Wall = new Material("Wall", Color.White, WarningStripes(64)) { TextureScale = 1f };
        CoinIcon = Sprite.FromTexture(CoinTexture(96));
        VideoIcon = Sprite.FromTexture(VideoTexture(96));
    }

    static Texture Checker(int size, int cells, Color a, Color b)
    {
        var t = new Texture(size, size, "checks") { Smooth = false, Repeat = true };
        int cell = size / cells;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
        return t;
    }

    /// <summary>The mesh without the triangles that face along <paramref name="axis"/> either way (a box's ends).</summary>
    public static Mesh WithoutFaces(Mesh mesh, Vector3 axis)
    {
        var kept = new List<int>(mesh.Triangles.Length);
        for (int i = 0; i + 2 < mesh.Triangles.Length; i += 3)
        {
            int a = mesh.Triangles[i], b = mesh.Triangles[i + 1], c = mesh.Triangles[i + 2];
            var n = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            if (n.LengthSquared() > 0 && MathF.Abs(Vector3.Dot(Vector3.Normalize(n), axis)) > 0.99f) continue;
            kept.Add(a); kept.Add(b); kept.Add(c);
        }
        mesh.Triangles = kept.ToArray();
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>The mesh stretched by <paramref name="scale"/> about its centre, normals kept true.</summary>
    public static Mesh Scaled(Mesh mesh, Vector3 scale)
    {
        for (int i = 0; i < mesh.Vertices.Length; i++) mesh.Vertices[i] *= scale;
        for (int i = 0; i < mesh.Normals.Length; i++) mesh.Normals[i] = Vector3.Normalize(mesh.Normals[i] / scale);
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>
    /// A unit cube whose texture repeats once per <paramref name="tile"/> units on each face once it is
    /// scaled to <paramref name="size"/>, so patterns keep their shape on long or flat boxes.
    /// </summary>
    public static Mesh TiledCube(Vector3 size, float tile, string name = "tiled")
    {
        var m = Mesh.Cube(name);
        // Each face's uv runs along two of the box's axes, in the order the cube's faces are made.
        Span<Vector2> faceSizes = stackalloc Vector2[]
        {
            new(size.X, size.Z), new(size.Z, size.X), new(size.Z, size.Y),
            new(size.Y, size.Z), new(size.Y, size.X), new(size.X, size.Y),
        };
        for (int f = 0; f < 6; f++)
            for (int k = 0; k < 4; k++) m.Uvs[f * 4 + k] *= faceSizes[f] / tile;
        m.MarkChanged();
        return m;
    }

    /// <summary>
    /// Red and white warning bands, so a wall reads as one at a glance; one tile is one cube of the wall,
    /// framed by a dark seam, so that its height can be counted in cubes.
    /// </summary>
    /// <summary>The walls' stripes, black and yellow: no block style comes near them, so cubes left in a wall stand out from it.</summary>
    public static readonly Color WallDark = Color.Hex("#262833"), WallYellow = Color.Hex("#FFE53B");

    static Texture WarningStripes(int size)
    {
        var t = new Texture(size, size, "warning") { Repeat = true, Mipmaps = true };
        var dark = WallDark;
        var yellow = WallYellow;
        var seam = Color.Hex("#111218");
        int rim = Math.Max(2, size / 16);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool edge = y < rim || y >= size - rim || x < rim / 2 || x >= size - rim / 2;
                t.SetPixel(x, y, edge ? seam : ((x + y) / 16) % 2 == 0 ? dark : yellow);
            }
        return t;
    }

    readonly Dictionary<Vector3, Mesh> wallMeshes = new();

    // The characters' paints, one material per colour and glow: this game's own, so no other game in the
    // process shares (or changes) them.
    readonly Dictionary<(Color, float), Material> paints = new();

    /// <summary>The material of a character's part of that colour and glow, made on first use.</summary>
    public Material Paint(Color colour, float emission = 0f)
    {
        lock (paints)
        {
            if (!paints.TryGetValue((colour, emission), out var m)) paints[(colour, emission)] = m = new Material("Paint" + colour, colour) { Emission = emission };
            return m;
        }
    }

    /// <summary>A wall's box of this size, its pattern repeating once per cube; walls of one size share it.</summary>
    public Mesh WallMesh(Vector3 size)
    {
        if (!wallMeshes.TryGetValue(size, out var m)) wallMeshes[size] = m = TiledCube(size, 1f, "wall");
        return m;
    }

    /// <summary>A gold coin: darker rim, lighter face, a raised inner ring and a soft highlight.</summary>
    static Texture CoinTexture(int size)
    {
        var t = new Texture(size, size, "coin");
        var rim = Color.Hex("#D9950F");
        var face = Color.Hex("#FFC629");
        var ring = Color.Hex("#F2AE18");
        var shine = Color.Hex("#FFF1B0");
        float c = (size - 1) / 2f, r = size / 2f - 1f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c, d = MathF.Sqrt(dx * dx + dy * dy) / r;
                Color col;
                if (d > 1f) col = Color.Clear;
                else if (d > 0.86f) col = rim;
                else if (d > 0.62f && d < 0.7f) col = ring;
                else col = face;
                if (d <= 0.86f)
                {
                    // highlight towards the top left
                    float hl = MathF.Max(0f, 1f - MathF.Sqrt((dx + r * 0.3f) * (dx + r * 0.3f) + (dy + r * 0.3f) * (dy + r * 0.3f)) / (r * 0.45f));
                    col = Color.Lerp(col, shine, hl * 0.7f);
                }
                if (d > 0.97f && d <= 1f) col = col.WithAlpha((1f - d) / 0.03f);
                t.SetPixel(x, y, col);
            }
        return t;
    }

    /// <summary>A white play triangle in a ring: "watch a video".</summary>
    static Texture VideoTexture(int size)
    {
        var t = new Texture(size, size, "video");
        float c = (size - 1) / 2f, r = size / 2f - 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c, d = MathF.Sqrt(dx * dx + dy * dy);
                bool ringPx = d <= r && d >= r * 0.82f;
                // triangle pointing right, centred slightly right of the middle
                float u = (x - (c - r * 0.3f)) / (r * 0.8f), v = MathF.Abs(dy) / (r * 0.5f);
                bool tri = u >= 0 && u <= 1 && v <= 1 - u;
                t.SetPixel(x, y, ringPx || tri ? Color.White : Color.Clear);
            }
        return t;
    }
}
