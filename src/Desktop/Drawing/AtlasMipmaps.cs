using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Stackrun.Desktop.Drawing;

/// <summary>
/// The smaller sizes of a font atlas, each the average of four pixels of the one above: made on the
/// processor in a few milliseconds, where a software renderer's own mipmapping takes a tenth of a second
/// of the start.
/// </summary>
public static unsafe class AtlasMipmaps
{
    /// <summary>Adds every smaller size to an uncompressed image of one or more bytes a pixel; false leaves it as it was.</summary>
    public static bool Add(ref Image image)
    {
        int bpp = image.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8 => 3,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        if (bpp == 0 || image.Data == null || image.Mipmaps != 1 || image.Width < 1 || image.Height < 1) return false;
        int levels = 1;
        long total = (long)image.Width * image.Height * bpp;
        for (int w = image.Width, h = image.Height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2); h = Math.Max(1, h / 2);
            total += (long)w * h * bpp;
        }
        if (total > int.MaxValue) return false;
        var chain = (byte*)Raylib.MemAlloc((uint)total);
        if (chain == null) return false;
        long top = (long)image.Width * image.Height * bpp;
        Buffer.MemoryCopy(image.Data, chain, total, top);
        byte* src = chain;
        int sw = image.Width, sh = image.Height;
        byte* dst = chain + top;
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            Halve(src, sw, sh, dst, dw, dh, bpp);
            src = dst;
            dst += (long)dw * dh * bpp;
            sw = dw; sh = dh;
        }
        Raylib.MemFree(image.Data);
        image.Data = chain;
        image.Mipmaps = levels;
        return true;
    }

    static void Halve(byte* src, int sw, int sh, byte* dst, int dw, int dh, int bpp)
    {
        // A side of one pixel is not halved: both samples of a pair are then the same pixel.
        int dx1 = sw > 1 ? bpp : 0;
        long dy1 = sh > 1 ? (long)sw * bpp : 0;
        for (int y = 0; y < dh; y++)
        {
            byte* row = src + (long)(y * (sh > 1 ? 2 : 1)) * sw * bpp;
            byte* o = dst + (long)y * dw * bpp;
            for (int x = 0; x < dw; x++)
            {
                byte* p = row + (long)x * (sw > 1 ? 2 : 1) * bpp;
                for (int c = 0; c < bpp; c++)
                    o[c] = (byte)((p[c] + p[c + dx1] + p[c + dy1] + p[c + dy1 + dx1] + 2) >> 2);
                o += bpp;
            }
        }
    }
}
