using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
namespace Stackrun.Desktop.Window;

/// <summary>The window's icon, drawn in code: three stacked cubes of the block colours on a clear ground.</summary>
public static class WindowIcon
{
    /// <summary>RGBA pixels, rows from the top.</summary>
    public static byte[] Pixels(int size)
    {
        var px = new byte[size * size * 4];
        float u = size / 64f;
        int c = (int)(19 * u), d = (int)(7 * u);
        int left = (size - c - d) / 2;
        // Bottom to top: a blue cube, an orange one, and the rider's head with a gold cap.
        (byte r, byte g, byte b)[] colours = { (0x4F, 0xB3, 0xFF), (0xFF, 0x9A, 0x2E) };
        int top = size - (int)(2 * u) - c;
        int cubeTop = top;
        for (int i = 0; i < colours.Length; i++)
        {
            var (r, g, b) = colours[i];
            Cube(px, size, left, top, c, d, (r, g, b));
            cubeTop = top;
            top -= c;
        }
        float headR = 7.5f * u;
        float hx = left + (c + d) / 2f, hy = cubeTop - d / 2f - headR + 1.5f * u;
        Disc(px, size, hx, hy, headR, (0xFF, 0xD2, 0xA6));
        Disc(px, size, hx, hy - headR * 0.55f, headR * 0.75f, (0xFF, 0xC6, 0x29), upperHalfOnly: true);
        return px;
    }

    // A cube seen from the front, a little from above and from the right: front, top and side faces.
    static void Cube(byte[] px, int size, int left, int top, int c, int d, (byte r, byte g, byte b) col)
    {
        var lit = Shade(col.r, col.g, col.b, 1.3f);
        var dark = Shade(col.r, col.g, col.b, 0.68f);
        for (int k = 0; k <= d; k++)
        {
            Fill(px, size, left + k, top - k, c, 1, lit);
            Fill(px, size, left + c + k, top - k, 1, c, dark);
        }
        Fill(px, size, left, top, c, c, col);
    }

    static void Disc(byte[] px, int size, float cx, float cy, float radius, (byte r, byte g, byte b) col, bool upperHalfOnly = false)
    {
        for (int y = (int)(cy - radius); y <= (int)(cy + radius); y++)
            for (int x = (int)(cx - radius); x <= (int)(cx + radius); x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                if (dx * dx + dy * dy > radius * radius || (upperHalfOnly && dy > 0)) continue;
                Fill(px, size, x, y, 1, 1, col);
            }
    }

    static (byte, byte, byte) Shade(byte r, byte g, byte b, float k) =>
        ((byte)Math.Clamp(r * k, 0, 255), (byte)Math.Clamp(g * k, 0, 255), (byte)Math.Clamp(b * k, 0, 255));

    static void Fill(byte[] px, int size, int x0, int y0, int w, int h, (byte r, byte g, byte b) c)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(size, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(size, x0 + w); x++)
            {
                int o = (y * size + x) * 4;
                px[o] = c.r; px[o + 1] = c.g; px[o + 2] = c.b; px[o + 3] = 255;
            }
    }
}
