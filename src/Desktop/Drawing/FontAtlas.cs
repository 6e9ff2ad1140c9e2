using Raylib_cs;
using Font = Raylib_cs.Font;
using Image = Raylib_cs.Image;

namespace Stackrun.Desktop.Drawing;

/// <summary>
/// A face's glyphs rasterised into an atlas on the processor, with its smaller sizes, waiting to be
/// handed to the renderer. Making one touches no drawing context, so it can be made on another thread
/// while the window opens; <see cref="Upload"/> runs on the drawing thread.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    // The atlas's room round each glyph, as the library's own loading leaves it.
    public const int GlyphPadding = 4;

    GlyphInfo* glyphs;
    Rectangle* recs;
    Image image;
    readonly int count, size;
    // The atlas holds coverage alone (one byte a texel); the renderer shows it as white with that alpha.
    readonly bool coverageOnly;

    FontAtlas(GlyphInfo* glyphs, Rectangle* recs, Image image, int count, int size, bool coverageOnly)
    {
        this.glyphs = glyphs; this.recs = recs; this.image = image; this.count = count; this.size = size; this.coverageOnly = coverageOnly;
    }

    /// <summary>The face's atlas at <paramref name="size"/> pixels for these codepoints; null when the file is not a font the reader takes.</summary>
    public static FontAtlas Rasterise(byte[] file, int[] codepoints, int size)
    {
        // Read from memory, not by path: the drawing library's file opening does not take every path a
        // player's folder can have (non-ASCII names on Windows).
        fixed (byte* data = file)
        fixed (int* wanted = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, file.Length, size, wanted, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
            if (atlas.Data == null || recs == null)
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
                if (recs != null) Raylib.MemFree(recs);
                if (atlas.Data != null) Raylib.UnloadImage(atlas);
                return null;
            }
            bool coverage = KeepCoverage(ref atlas);
            // The smaller sizes are made here, not by the driver: a software renderer makes them far more slowly.
            if (!AtlasMipmaps.Add(ref atlas)) Raylib.ImageMipmaps(&atlas);
            return new FontAtlas(glyphs, recs, atlas, codepoints.Length, size, coverage);
        }
    }

    /// <summary>
    /// The library's atlas is white with the glyphs' coverage as alpha, two bytes a texel; the white is
    /// the same everywhere, so one byte of coverage shows the same letters in half the memory.
    /// </summary>
    static bool KeepCoverage(ref Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps != 1) return false;
        long texels = (long)atlas.Width * atlas.Height;
        var alpha = (byte*)Raylib.MemAlloc((uint)texels);
        if (alpha == null) return false;
        var src = (byte*)atlas.Data;
        for (long i = 0; i < texels; i++) alpha[i] = src[2 * i + 1];
        Raylib.MemFree(atlas.Data);
        atlas.Data = alpha;
        atlas.Format = PixelFormat.UncompressedGrayscale;
        return true;
    }

    /// <summary>
    /// Hands the atlas to the renderer (the processor's copy is let go) and returns the face drawn from
    /// it; false when the renderer took no texture. Called once.
    /// </summary>
    public bool Upload(out Font font)
    {
        font = default;
        if (image.Data == null) return false;
        // Coverage alone needs the renderer to show white with it as alpha; without the calls for that
        // the atlas goes as the library made it.
        bool asAlpha = coverageOnly && GlCalls.Load();
        if (coverageOnly && !asAlpha && !ToGrayAlpha(ref image)) return false;
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        image = default;
        font = new Font { BaseSize = size, GlyphCount = count, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs, Texture = texture };
        glyphs = null; recs = null;
        if (texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            font = default;
            return false;
        }
        if (asAlpha) GlCalls.ShowAsAlpha(texture.Id);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return true;
    }

    /// <summary>Back to white with coverage as alpha, every size of the chain.</summary>
    static bool ToGrayAlpha(ref Image image)
    {
        long texels = 0;
        for (int level = 0, w = image.Width, h = image.Height; level < image.Mipmaps; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            texels += (long)w * h;
        var both = (byte*)Raylib.MemAlloc((uint)(texels * 2));
        if (both == null) return false;
        var src = (byte*)image.Data;
        for (long i = 0; i < texels; i++) { both[2 * i] = 255; both[2 * i + 1] = src[i]; }
        Raylib.MemFree(image.Data);
        image.Data = both;
        image.Format = PixelFormat.UncompressedGrayAlpha;
        return true;
    }

    public void Dispose()
    {
        if (image.Data != null) { Raylib.UnloadImage(image); image = default; }
        if (glyphs != null) { Raylib.UnloadFontData(glyphs, count); glyphs = null; }
        if (recs != null) { Raylib.MemFree(recs); recs = null; }
    }
}
