using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Font = Raylib_cs.Font;
using Color = Raylib_cs.Color;

namespace Stackrun.Desktop.Drawing;

/// <summary>
/// Text with the game's own TrueType font (shipped beside the executable), loaded large and filtered
/// smoothly so that it stays sharp when the window grows or the screen is dense, falling back to the
/// built-in font. Encoded lines are cached so that drawing allocates nothing.
/// </summary>
public sealed unsafe class TextDrawer : IDisposable
{
    // Large enough that full-screen headings are drawn down from the atlas, not blown up.
    internal const int LoadSize = 128;
    Font bold, regular;
    readonly bool own;
    readonly Dictionary<string, byte[][]> lines = new();
    readonly Dictionary<string, int[][]> codes = new();
    readonly OutlinedText rimmed;

    /// <summary>Whether an outline is drawn in one pass rather than as four offset copies (off only to compare pictures).</summary>
    public bool OneRimPass = true;
    // Made when first needed, so the start rasterises only what the first screens show: the regular face
    // (the interface writes in bold), and the accented letters beyond the game's own texts.
    byte[] regularFile, boldFile;
    bool regularLoaded, allGlyphs;

    /// <summary>True when the shipped font is in use, false with the built-in one.</summary>
    public bool UsingOwnFont => own;
    /// <summary>The bold face, which the scene also writes on faces with.</summary>
    public Font BoldFont => bold;
    /// <summary>Whether the atlases hold every letter the game can draw, not only those of its own texts.</summary>
    public bool HasAllGlyphs => allGlyphs;

    public TextDrawer(Log log) : this(log, AppContext.BaseDirectory) { }

    /// <summary>Loads the font files from the folder beside <paramref name="baseDir"/>.</summary>
    public TextDrawer(Log log, string baseDir) : this(log, FontFaces.Read(baseDir)) { }

    /// <summary>Takes the faces read (and rasterised) ahead; waits for them if they are still being made.</summary>
    public TextDrawer(Log log, FontFaces faces)
    {
        faces.Wait();
        if (faces.Bold != null && faces.Bold.Upload(out bold))
        {
            boldFile = faces.BoldFile;
            regularFile = faces.RegularFile;
            own = true;
            log.Info($"The interface's font: {faces.BoldPath}.");
        }
        else
        {
            bold = regular = Raylib.GetFontDefault();
            regularLoaded = allGlyphs = true;
            log.Info($"The interface uses the built-in font: {faces.Error ?? $"{faces.BoldPath} could not be loaded as a font"}.");
        }
        faces.Bold?.Dispose();
        rimmed = new OutlinedText();
    }

    static bool TryLoad(byte[] file, int[] codepoints, out Font font)
    {
        font = default;
        var atlas = FontAtlas.Rasterise(file, codepoints, LoadSize);
        if (atlas == null) return false;
        using (atlas) return atlas.Upload(out font);
    }

    // What the game's own texts use: plain letters, the signs and symbols below, and the times sign.
    static readonly int[] Symbols = { 0xD7, 0x2013, 0x2014, 0x2212, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193,
        0x20AC, 0x2122, 0x2605, 0x2606, 0x2713, 0x2715, 0x2717, 0x266A, 0x266B, 0x2665, 0x25B6, 0x2699, 0x221E };
    internal static readonly int[] FirstCodepoints = Codepoints(false), AllCodepoints = Codepoints(true);

    static int[] Codepoints(bool accented)
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        if (accented) for (int c = 160; c < 384; c++) if (c != 0xD7) list.Add(c);
        list.AddRange(Symbols);
        return list.ToArray();
    }

    static bool InFirstSet(char c) => c >= 32 && c < 127 || c == '\n' || Array.IndexOf(Symbols, (int)c) >= 0;

    /// <summary>Makes sure the atlases can draw <paramref name="text"/>: a letter beyond the first set loads them all, once.</summary>
    public void Cover(string text)
    {
        if (allGlyphs || text == null) return;
        for (int i = 0; i < text.Length; i++)
            if (!InFirstSet(text[i])) { LoadAllGlyphs(); return; }
    }

    void LoadAllGlyphs()
    {
        allGlyphs = true;
        // What is batched may still sample the atlas about to go.
        Rlgl.DrawRenderBatchActive();
        if (TryLoad(boldFile, AllCodepoints, out var b))
        {
            Raylib.UnloadFont(bold);
            bold = b;
        }
        if (regularLoaded && regular.Texture.Id != bold.Texture.Id && regularFile != null && TryLoad(regularFile, AllCodepoints, out var r))
        {
            Raylib.UnloadFont(regular);
            regular = r;
        }
        else if (regularLoaded) regular = bold;
    }

    /// <summary>The text's lines, each encoded and terminated, cached by value.</summary>
    byte[][] Lines(string text)
    {
        if (lines.TryGetValue(text, out var l)) return l;
        if (lines.Count > 2048) lines.Clear();
        Cover(text);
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

    /// <summary>The text's lines as codepoints, cached by value like the encoded lines.</summary>
    int[][] Codes(string text)
    {
        if (codes.TryGetValue(text, out var c)) return c;
        if (codes.Count > 2048) codes.Clear();
        var parts = text.Split('\n');
        c = new int[parts.Length][];
        for (int i = 0; i < parts.Length; i++)
        {
            var list = new List<int>(parts[i].Length);
            foreach (var rune in parts[i].EnumerateRunes()) list.Add(rune.Value);
            c[i] = list.ToArray();
        }
        codes.Add(text, c);
        return c;
    }

    Font FontFor(bool isBold)
    {
        if (isBold) return bold;
        if (!regularLoaded)
        {
            regularLoaded = true;
            regular = regularFile != null && TryLoad(regularFile, allGlyphs ? AllCodepoints : FirstCodepoints, out var r) ? r : bold;
        }
        return regular;
    }

    // The shipped face's capitals stand lower in its em than the sizes were chosen for: drawn a little
    // larger (and spaced a touch, for the outline) it fills the same room.
    const float OwnFontScale = 1.14f, OwnFontSpacing = 0.025f;

    float Scaled(float size) => own ? size * OwnFontScale : size;

    float Spacing(float size) => own ? size * OwnFontSpacing : size / 10f;

    public Vector2 Measure(string text, float size, bool isBold)
    {
        var font = FontFor(isBold);
        var l = Lines(text);
        size = Scaled(size);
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
        float tall = Lines(text).Length * Scaled(size) * LineHeight;
        if (tall > height && tall > 0f) size *= height / tall;
        return size;
    }

    /// <summary>Draws text in a rectangle given in top-left window pixels, centred vertically.</summary>
    public void Draw(string text, Rectangle box, float size, TextAlign align, bool isBold, Color color, Color outline)
    {
        if (string.IsNullOrEmpty(text) || size < 1f) return;
        var font = FontFor(isBold);
        var l = Lines(text);
        var c = outline.A > 0 && OneRimPass && rimmed.Valid ? Codes(text) : null;
        size = Scaled(size);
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
                // Four diagonal copies make the rim: half the passes of a full ring, much the same look.
                if (c != null) { rimmed.Draw(font, c[i], pos, size, spacing, thick * 0.8f, color, outline); continue; }
                if (outline.A > 0)
                {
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
        rimmed.Dispose();
        if (!own) return;
        if (regularLoaded && regular.Texture.Id != bold.Texture.Id) Raylib.UnloadFont(regular);
        Raylib.UnloadFont(bold);
    }
}
