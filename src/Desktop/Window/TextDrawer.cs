using System.Numerics;
using System.Text;
using Raylib_cs;
using Font = Raylib_cs.Font;
using Color = Raylib_cs.Color;

namespace Stackrun.Desktop.Window;

/// <summary>
/// Text with a system TrueType font loaded large and filtered smoothly (so it stays sharp when the window
/// grows), falling back to the built-in font. Encoded lines are cached so that drawing allocates nothing.
/// </summary>
public sealed unsafe class TextDrawer : IDisposable
{
    // Large enough that full-screen headings are drawn down from the atlas, not blown up.
    const int LoadSize = 128;
    Font bold, regular;
    readonly bool own;
    readonly Dictionary<string, byte[][]> lines = new();

    public bool UsingSystemFont => own;
    /// <summary>The bold face, which the scene also writes on faces with.</summary>
    public Font BoldFont => bold;

    public TextDrawer(Log log)
    {
        string boldPath = FontFinder.FindFirst("DejaVu Sans:bold", "Sans:bold");
        string regularPath = FontFinder.FindFirst("DejaVu Sans", "Sans") ?? boldPath;
        boldPath ??= regularPath;
        if (boldPath != null && TryLoad(boldPath, out bold))
        {
            if (regularPath == boldPath || !TryLoad(regularPath, out regular)) regular = bold;
            own = true;
        }
        else
        {
            bold = regular = Raylib.GetFontDefault();
            log.Info("No TrueType font was found through fontconfig; the interface uses the built-in font.");
        }
    }

    static bool TryLoad(string path, out Font font)
    {
        var codepoints = Codepoints();
        font = Raylib.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.BaseSize != LoadSize) return false;
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return true;
    }

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193,
            0x20AC, 0x2122, 0x2605, 0x2606, 0x2713, 0x2715, 0x2717, 0x266A, 0x266B, 0x2665, 0x25B6, 0x2699, 0x221E });
        return list.ToArray();
    }

    /// <summary>The text's lines, each encoded and terminated, cached by value.</summary>
    byte[][] Lines(string text)
    {
        if (lines.TryGetValue(text, out var l)) return l;
        if (lines.Count > 2048) lines.Clear();
        var parts = text.Split('\n');
        l = new byte[parts.Length][];
        for (int i = 0; i < parts.Length; i++)
        {
            int n = Encoding.UTF8.GetByteCount(parts[i]);
            l[i] = new byte[n + 1];
            Encoding.UTF8.GetBytes(parts[i], 0, parts[i].Length, l[i], 0);
        }
        lines.Add(text, l);
        return l;
    }

    Font FontFor(bool isBold) => isBold ? bold : regular;

    float Spacing(float size) => own ? 0f : size / 10f;

    public Vector2 Measure(string text, float size, bool isBold)
    {
        var font = FontFor(isBold);
        var l = Lines(text);
        float w = 0;
        for (int i = 0; i < l.Length; i++)
            fixed (byte* p = l[i]) w = MathF.Max(w, Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(size)).X);
        return new Vector2(w, l.Length * size * LineHeight);
    }

    const float LineHeight = 1.12f;

    /// <summary>The largest size up to <paramref name="size"/> at which the text fits the box (a little margin kept).</summary>
    public float Fit(string text, float size, bool isBold, float width, float height)
    {
        if (string.IsNullOrEmpty(text) || size < 1f) return size;
        var m = Measure(text, size, isBold);
        float room = width * 0.94f;
        if (m.X > room && m.X > 0f) size *= room / m.X;
        float tall = Lines(text).Length * size * LineHeight;
        if (tall > height && tall > 0f) size *= height / tall;
        return size;
    }

    /// <summary>Draws text in a rectangle given in top-left window pixels, centred vertically.</summary>
    public void Draw(string text, Rectangle box, float size, TextAlign align, bool isBold, Color color, Color outline)
    {
        if (string.IsNullOrEmpty(text) || size < 1f) return;
        var font = FontFor(isBold);
        var l = Lines(text);
        float lineStep = size * LineHeight;
        float y = box.Y + (box.Height - l.Length * lineStep) * 0.5f + (lineStep - size) * 0.5f;
        float spacing = Spacing(size);
        float thick = MathF.Max(1f, size * 0.07f);
        for (int i = 0; i < l.Length; i++, y += lineStep)
        {
            fixed (byte* p = l[i])
            {
                var s = (sbyte*)p;
                float w = align == TextAlign.Left ? 0f : Raylib.MeasureTextEx(font, s, size, spacing).X;
                float x = align switch
                {
                    TextAlign.Left => box.X,
                    TextAlign.Right => box.X + box.Width - w,
                    _ => box.X + (box.Width - w) * 0.5f,
                };
                var pos = new Vector2(MathF.Round(x), MathF.Round(y));
                if (outline.A > 0)
                {
                    // Four diagonal copies make the rim: half the passes of a full ring, much the same look.
                    float d = thick * 0.8f;
                    Raylib.DrawTextEx(font, s, pos + new Vector2(d, d), size, spacing, outline);
                    Raylib.DrawTextEx(font, s, pos + new Vector2(-d, d), size, spacing, outline);
                    Raylib.DrawTextEx(font, s, pos + new Vector2(d, -d), size, spacing, outline);
                    Raylib.DrawTextEx(font, s, pos + new Vector2(-d, -d), size, spacing, outline);
                }
                Raylib.DrawTextEx(font, s, pos, size, spacing, color);
            }
        }
    }

    public void Dispose()
    {
        if (!own) return;
        if (regular.Texture.Id != bold.Texture.Id) Raylib.UnloadFont(regular);
        Raylib.UnloadFont(bold);
    }
}
