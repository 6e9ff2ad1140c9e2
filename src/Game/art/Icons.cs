/*
 * Turns small formulas into sprites. Each public method hands Paint a function that says which
 * colour lies at a point, and wraps the painted texture in a Sprite. The functions join yes/no
 * shape tests (Seg, Box, RoundBox, Len), and where several could match, the first return wins, so
 * tests run from the front of the picture to the back. On/off pairs share one outline test, so a
 * change there alters both pictures. Only fixed colours are kept between calls: asking for a
 * sprite again paints it again.
 */
using Stackrun.Game.Runner;
namespace Stackrun.Game.Content;

/// <summary>
/// The interface's small pictures, painted in code: the settings items, the prize chest, the level
/// strip's cells and the splash logo. Shapes are described in a square from -1 to 1 (y up) and sampled
/// four times per pixel so their edges stay smooth.
/// </summary>
static class Icons
{
    delegate Color Shader(float x, float y);

    // Read once: a shader runs four times a pixel.
    static readonly Color ShieldBlue = Color.Hex("#3E8EF7"), TickGreen = Color.Hex("#2FB45A");
    static readonly Color ChestWood = Color.Hex("#B8692E"), ChestDark = Color.Hex("#7A3F16"), ChestGold = Color.Hex("#FFC629");
    static readonly Color LogoSkin = Color.Hex("#FFD2A6"), LogoShirt = Color.Hex("#FF5D73");
    static readonly Color[] LogoCubes = { Color.Hex("#2E86DE"), Color.Hex("#4FB3FF"), Color.Hex("#7CC8FF") };

    /// <summary>
    /// Calls the shader size × size × 4 times, 36,864 for a 96-pixel icon, so shaders should stay
    /// cheap and depend on nothing but x and y.
    /// </summary>
    static Texture Paint(string name, int size, Shader shade)
    {
        var t = new Texture(size, size, name);
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int s = 0; s < 4; s++)
                {
                    // The low bit of s picks the left or right sample and the high bit the upper
                    // or lower one, at 0.25 and 0.75 of the pixel. Rows count downwards while y
                    // points up, hence the 1 minus in the next line.
                    float x = ((px + 0.25f + 0.5f * (s & 1)) / size) * 2f - 1f;
                    float y = 1f - ((py + 0.25f + 0.5f * (s >> 1)) / size) * 2f;
                    var c = shade(x, y);
                    // Colours are weighted by alpha so that clear samples don't tint an edge. With
                    // two white samples and two clear ones the sums are r = 2 and a = 2, which
                    // gives pure white at alpha 0.5.
                    r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
                }
                // A pixel with no cover is set apart because dividing by its zero alpha would give
                // no valid colour.
                t.SetPixel(px, py, a <= 0f ? Color.Clear : new Color(r / a, g / a, b / a, a / 4f));
            }
        return t;
    }

    static readonly Color W = Color.White;
    static Color None => Color.Clear;

    static float Len(float x, float y) => MathF.Sqrt(x * x + y * y);

    // Distance from a point to a segment, for strokes.
    static float Seg(float x, float y, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        // t is the nearest point's place along the segment, clamped so that strokes get round
        // ends. The two ends must differ, or this divides by zero.
        float t = Math.Clamp(((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
        return Len(x - ax - dx * t, y - ay - dy * t);
    }

    /// <summary>
    /// Takes the lower-left corner, then the upper-right; in any other order no point passes.
    /// RoundBox takes a centre and half sizes instead.
    /// </summary>
    static bool Box(float x, float y, float x0, float y0, float x1, float y1) => x >= x0 && x <= x1 && y >= y0 && y <= y1;

    static bool RoundBox(float x, float y, float cx, float cy, float hw, float hh, float r)
    {
        // Measures from an inner box smaller by r on each side, then accepts points within r of
        // it, which rounds the corners. The half sizes include the rounding, so r must not exceed
        // either.
        float qx = MathF.Abs(x - cx) - (hw - r), qy = MathF.Abs(y - cy) - (hh - r);
        return Len(MathF.Max(qx, 0), MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) <= r;
    }

    public static Sprite Gear() => Sprite.FromTexture(Paint("gear", 96, (x, y) =>
    {
        float d = Len(x, y), a = MathF.Atan2(y, x);
        // The cosine peaks eight times a turn, giving eight teeth. The 0.25 threshold leaves each
        // about 19 of its 45 degrees; a lower one makes them wider.
        bool tooth = MathF.Cos(a * 8f) > 0.25f && d < 0.86f;
        return (d < 0.64f || tooth) && d > 0.28f ? W : None;
    }));

    static bool Speaker(float x, float y) =>
        Box(x, y, -0.78f, -0.24f, -0.42f, 0.24f) ||
        (x >= -0.42f && x <= 0.02f && MathF.Abs(y) <= 0.24f + (x + 0.42f) * 1.15f);

    public static Sprite SoundOn() => Sprite.FromTexture(Paint("sound-on", 96, (x, y) =>
    {
        if (Speaker(x, y)) return W;
        // The waves are rings centred at x = -0.1, cut to 0.8 radians either side of the x axis.
        float d = Len(x + 0.1f, y), a = MathF.Abs(MathF.Atan2(y, x + 0.1f));
        bool wave = a < 0.8f && x > 0.1f && ((d > 0.38f && d < 0.5f) || (d > 0.66f && d < 0.78f));
        return wave ? W : None;
    }));

    public static Sprite SoundOff() => Sprite.FromTexture(Paint("sound-off", 96, (x, y) =>
    {
        if (Speaker(x, y)) return W;
        bool cross = Seg(x, y, 0.22f, -0.3f, 0.8f, 0.3f) < 0.08f || Seg(x, y, 0.22f, 0.3f, 0.8f, -0.3f) < 0.08f;
        return cross ? W : None;
    }));

    static bool Phone(float x, float y) =>
        RoundBox(x, y, 0, 0, 0.34f, 0.66f, 0.14f) && !RoundBox(x, y, 0, 0.04f, 0.22f, 0.48f, 0.04f);

    public static Sprite VibrationOn() => Sprite.FromTexture(Paint("vibration-on", 96, (x, y) =>
    {
        if (Phone(x, y)) return W;
        // Folding x mirrors the zigzag to both sides. The sine runs through almost one full period
        // between 0.5 and 0.86.
        float ax = MathF.Abs(x);
        // two short zigzags either side
        bool zig = ax > 0.5f && ax < 0.86f && MathF.Abs(y - 0.18f * MathF.Sin((ax - 0.5f) * 17f)) < 0.07f && MathF.Abs(y) < 0.5f;
        return zig ? W : None;
    }));

    public static Sprite VibrationOff() => Sprite.FromTexture(Paint("vibration-off", 96, (x, y) =>
    {
        bool slash = Seg(x, y, -0.75f, -0.75f, 0.75f, 0.75f) < 0.08f;
        // A band twice as wide as the slash is cleared from the phone, leaving an empty margin of
        // 0.08 on both sides so the white slash stands out from the white shape.
        bool gap = Seg(x, y, -0.75f, -0.75f, 0.75f, 0.75f) < 0.16f;
        return slash || (Phone(x, y) && !gap) ? W : None;
    }));

    /// <summary>A curved arrow turning back.</summary>
    public static Sprite Return() => Sprite.FromTexture(Paint("return", 96, (x, y) =>
    {
        float d = Len(x, y + 0.05f), a = MathF.Atan2(y + 0.05f, x);
        // The ring is left open on the right, from -0.6 to 0.5 radians, and the head sits at the
        // lower end of that opening. Its tip is at y = -0.38 + 0.3 = -0.08, so moving the opening
        // means moving hx and hy too.
        bool arc = d > 0.42f && d < 0.6f && !(a > -0.6f && a < 0.5f && x > 0);
        // the head at the arc's lower end, pointing up and to the right
        float hx = 0.48f, hy = -0.38f;
        float u = x - hx, v = y - hy;
        bool tri = u > -0.28f && u < 0.28f && v < 0.3f - MathF.Abs(u) * 1.1f && v > -0.02f;
        return arc || tri ? W : None;
    }));

    public static Sprite Shield() => Sprite.FromTexture(Paint("shield", 96, (x, y) =>
    {
        // Straight sides above y = 0, half an ellipse 0.86 deep below. Max holds the width at 0
        // under the ellipse, where the root would get a negative number.
        bool outer = y <= 0.7f && (y >= 0 ? MathF.Abs(x) <= 0.64f : MathF.Abs(x) <= 0.64f * MathF.Sqrt(MathF.Max(0, 1 - (y * y) / (0.86f * 0.86f))));
        if (!outer) return None;
        bool check = Seg(x, y, -0.28f, 0.02f, -0.06f, -0.22f) < 0.08f || Seg(x, y, -0.06f, -0.22f, 0.32f, 0.3f) < 0.08f;
        return check ? ShieldBlue : W;
    }));

    // Four corner brackets: pointing out to go full screen, in to leave it.
    static bool Corners(float x, float y, bool inward)
    {
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        // Only c, the corner's position, changes the picture: the arms span 0.22 to 0.72 either
        // way. With c at 0.72 they run back towards the middle, with c at 0.3 they run outwards.
        float c = inward ? 0.3f : 0.72f, end = inward ? 0.72f : 0.3f;
        bool across = MathF.Abs(ay - c) < 0.08f && ax >= MathF.Min(c, end) - 0.08f && ax <= MathF.Max(c, end);
        bool down = MathF.Abs(ax - c) < 0.08f && ay >= MathF.Min(c, end) - 0.08f && ay <= MathF.Max(c, end);
        return across || down;
    }

    public static Sprite FullScreenOn() => Sprite.FromTexture(Paint("full-screen-on", 96, (x, y) => Corners(x, y, true) ? W : None));

    public static Sprite FullScreenOff() => Sprite.FromTexture(Paint("full-screen-off", 96, (x, y) => Corners(x, y, false) ? W : None));

    // Two notes joined by a beam.
    static bool Notes(float x, float y)
    {
        bool heads = Len((x + 0.42f) * 1f, (y + 0.42f) * 1.3f) < 0.2f || Len((x - 0.38f) * 1f, (y + 0.28f) * 1.3f) < 0.2f;
        bool stems = Box(x, y, -0.32f, -0.42f, -0.22f, 0.5f) || Box(x, y, 0.48f, -0.28f, 0.58f, 0.64f);
        // The beam climbs 0.14 over the 0.8 between the stems' centres, meeting their tops at 0.5
        // and 0.64. Move a stem and this slope must follow.
        bool beam = MathF.Abs(y - (0.5f + (x + 0.27f) * (0.14f / 0.8f))) < 0.1f && x > -0.32f && x < 0.58f;
        return heads || stems || beam;
    }

    public static Sprite MusicOn() => Sprite.FromTexture(Paint("music-on", 96, (x, y) => Notes(x, y) ? W : None));

    public static Sprite MusicOff() => Sprite.FromTexture(Paint("music-off", 96, (x, y) =>
    {
        bool slash = Seg(x, y, -0.75f, -0.75f, 0.75f, 0.75f) < 0.08f;
        bool gap = Seg(x, y, -0.75f, -0.75f, 0.75f, 0.75f) < 0.16f;
        return slash || (Notes(x, y) && !gap) ? W : None;
    }));

    // A ghost: a round head, a body hanging down to a wavy hem, two eyes cut out.
    static bool Ghost(float x, float y)
    {
        bool head = Len(x, y - 0.12f) < 0.52f && y >= 0.12f;
        // The hem is highest in the middle, at -0.5, dips to -0.74 near x = ±0.35 and ends at
        // -0.62 at the sides, so the body hangs in two lobes.
        float hem = -0.62f + 0.12f * MathF.Cos(x * MathF.PI * 3f / 0.52f * 0.5f);
        bool body = MathF.Abs(x) <= 0.52f && y < 0.12f && y > hem;
        bool eyes = Len(x + 0.18f, y - 0.16f) < 0.1f || Len(x - 0.18f, y - 0.16f) < 0.1f;
        return (head || body) && !eyes;
    }

    public static Sprite GhostOn() => Sprite.FromTexture(Paint("ghost-on", 96, (x, y) => Ghost(x, y) ? W : None));

    public static Sprite GhostOff() => Sprite.FromTexture(Paint("ghost-off", 96, (x, y) =>
    {
        bool slash = Seg(x, y, -0.75f, -0.75f, 0.75f, 0.75f) < 0.08f;
        bool gap = Seg(x, y, -0.75f, -0.75f, 0.75f, 0.75f) < 0.16f;
        return slash || (Ghost(x, y) && !gap) ? W : None;
    }));

    /// <summary>A green disc with a white tick and a white rim: the chosen item's mark.</summary>
    public static Sprite Check() => Sprite.FromTexture(Paint("check", 96, (x, y) =>
    {
        float d = Len(x, y);
        if (d > 0.98f) return None;
        if (d > 0.84f) return W;
        bool tick = Seg(x, y, -0.42f, 0.02f, -0.12f, -0.3f) < 0.12f || Seg(x, y, -0.12f, -0.3f, 0.44f, 0.34f) < 0.12f;
        return tick ? W : TickGreen;
    }));

    /// <summary>A closed treasure chest: wooden body and lid, gold bands and a lock.</summary>
    public static Sprite Chest() => Sprite.FromTexture(Paint("chest", 128, (x, y) =>
    {
        var wood = ChestWood;
        var dark = ChestDark;
        var gold = ChestGold;
        bool body = RoundBox(x, y, 0, -0.3f, 0.82f, 0.42f, 0.08f);
        // Straight up to y = 0.3, then half an ellipse 0.32 high, which puts the top at 0.62.
        bool lid = y > 0.12f && y < 0.62f && MathF.Abs(x) <= 0.82f && (y < 0.3f || Len(x / 0.82f, (y - 0.3f) / 0.32f) <= 1f);
        if (!body && !lid) return None;
        bool edge = body && lid;
        // Tested before the bands and the seam so that the lock covers the seam; the keyhole is
        // the narrow dark strip inside it.
        if (MathF.Abs(x) < 0.14f && RoundBox(x, y, 0, 0.1f, 0.14f, 0.16f, 0.04f)) return MathF.Abs(x) < 0.04f && y < 0.12f && y > -0.02f ? dark : gold;
        if (MathF.Abs(MathF.Abs(x) - 0.58f) < 0.07f) return gold;
        if (MathF.Abs(y - 0.12f) < 0.04f || edge) return dark;
        float shade = lid ? 1.08f : 1f;
        return new Color(wood.R * shade, wood.G * shade, wood.B * shade);
    }));

    /// <summary>A round cell background of the level strip, with a soft darker rim.</summary>
    public static Sprite Cell(string name, Color fill) => Sprite.FromTexture(Paint(name, 96, (x, y) =>
    {
        float d = Len(x, y);
        if (d > 0.97f) return None;
        var rim = new Color(fill.R * 0.8f, fill.G * 0.8f, fill.B * 0.8f);
        return d > 0.84f ? rim : fill;
    }));

    /// <summary>The splash logo: three cubes stacked with a little rider on top.</summary>
    public static Sprite Logo() => Sprite.FromTexture(Paint("logo", 192, (x, y) =>
    {
        if (Len(x, y - 0.72f) < 0.16f) return LogoSkin;
        if (RoundBox(x, y, 0, 0.48f, 0.14f, 0.1f, 0.05f)) return LogoShirt;
        for (int i = 0; i < 3; i++)
        {
            float cy = -0.66f + i * 0.36f;
            // Cubes are 0.34 high and 0.36 apart, leaving a thin gap. A cube's border takes the
            // darker colour of the one below; the lowest has none below, so Max gives it its own
            // colour and no visible border.
            if (RoundBox(x, y, 0, cy, 0.36f, 0.17f, 0.06f))
                return RoundBox(x, y, 0, cy, 0.27f, 0.09f, 0.03f) ? LogoCubes[i] : LogoCubes[Math.Max(0, i - 1)];
        }
        return None;
    }));
}
