namespace Stackrun.Game.Content;

/// <summary>
/// The six block styles: each a colour and a pattern, so that they stay apart for players who do not
/// tell the colours apart. Registered as materials "block0".."block5" under the block material folder.
/// </summary>
static class BlockStyles
{
    public const int Count = 6;
    const int Size = 64;

    public static readonly string[] Patterns = { "stripes", "dots", "checks", "bricks", "gradient", "glass" };

    static readonly Color[] Colours =
    {
        Color.Hex("#3E9BF7"), // blue
        Color.Hex("#FF5D73"), // coral
        Color.Hex("#43C46A"), // green
        Color.Hex("#FF9A2E"), // orange
        Color.Hex("#9A6CF2"), // violet
        Color.Hex("#5FD6E6"), // ice
    };

    // The style the wrong cubes of a level take for each chosen style: the one furthest from it in colour
    // and lightness, skipping red against green, so the two are told apart at a distance.
    static readonly int[] Contrast = { 3, 5, 4, 0, 3, 3 };

    /// <summary>The style of another player's cubes when <paramref name="own"/> is chosen; never <paramref name="own"/>.</summary>
    public static int WrongFor(int own) => Contrast[((own % Count) + Count) % Count];

    public static Color Colour(int style) => Colours[style];

    public static Material[] Make()
    {
        var m = new Material[Count];
        for (int i = 0; i < Count; i++)
        {
            var tex = Pattern(i, Colours[i]);
            m[i] = new Material("block" + i, Color.White, tex) { TextureScale = 1f };
        }
        return m;
    }

    public static void Register(Resources resources, Material[] materials)
    {
        for (int i = 0; i < materials.Length; i++)
            resources.Register(string.Format(System.Globalization.CultureInfo.InvariantCulture, MaterialLoader.PathFormat, i), materials[i]);
    }

    static Texture Pattern(int style, Color c)
    {
        var t = new Texture(Size, Size, "block-" + Patterns[style]) { Repeat = true };
        var light = Color.Lerp(c, Color.White, 0.45f);
        var dark = Color.Lerp(c, Color.Black, 0.3f);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                Color px = style switch
                {
                    0 => ((x + y) / 8) % 2 == 0 ? c : light,                                   // diagonal stripes
                    1 => Dot(x, y) ? light : c,                                                // dots
                    2 => ((x / 16) + (y / 16)) % 2 == 0 ? c : dark,                            // checks
                    3 => Brick(x, y) ? Color.Lerp(c, Color.White, 0.7f) : c,                   // bricks with pale mortar
                    4 => Color.Lerp(light, dark, y / (float)(Size - 1)),                       // gradient
                    _ => Glass(x, y, c, light),                                                // glass
                };
                // Every face is framed by a dark line with a pale one inside it, so the seam between two
                // stacked cubes shows on any pattern (a dark rim alone vanishes into dark checks).
                int edge = Math.Min(Math.Min(x, y), Math.Min(Size - 1 - x, Size - 1 - y));
                if (edge < 2) px = Color.Lerp(c, Color.Black, 0.55f);
                else if (edge < 4) px = Color.Lerp(px, Color.White, 0.55f);
                t.SetPixel(x, y, px);
            }
        return t;
    }

    static bool Dot(int x, int y)
    {
        int cx = x % 16 - 8, cy = y % 16 - 8;
        return cx * cx + cy * cy <= 16;
    }

    static bool Brick(int x, int y)
    {
        int row = y / 16;
        int shift = row % 2 == 0 ? 0 : 16;
        return y % 16 < 2 || (x + shift) % 32 < 2;
    }

    static Color Glass(int x, int y, Color c, Color light)
    {
        // A pale face with a bright diagonal glint and a frame, like a pane.
        int d = x - y;
        var px = Color.Lerp(c, Color.White, 0.25f);
        if (d > 8 && d < 16 || d > 22 && d < 26) px = Color.Lerp(light, Color.White, 0.6f);
        if (x < 8 || y < 8 || x >= Size - 8 || y >= Size - 8) px = Color.Lerp(c, Color.Black, 0.1f);
        return px;
    }
}
