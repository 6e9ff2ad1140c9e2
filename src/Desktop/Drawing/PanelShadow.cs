using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Stackrun.Desktop.Drawing;

/// <summary>
/// The interface's drop shadows in one layer: a soft rounded shape, blurred once into a small texture
/// and drawn as nine pieces (corners kept, edges and middle stretched), so a panel's shadow costs one
/// layer of blended pixels where three nested shapes cost three. The corners' share of round and blur
/// differs from shape to shape, so there is a texture for each of a few shares, made when first used.
/// </summary>
public sealed unsafe class PanelShadow : IDisposable
{
    // Corner pieces of this many texels; the texture is two of them on a side.
    const int Corner = 32, Side = 2 * Corner;
    const int Shares = 8;
    readonly Texture2D[] textures = new Texture2D[Shares + 1];

    /// <summary>
    /// Draws the shadow of a shape of corner radius <paramref name="radius"/> at <paramref name="r"/>,
    /// blurred outwards over <paramref name="blur"/> pixels, moved down by <paramref name="drop"/>, at its
    /// darkest <paramref name="darkness"/> (0 to 1).
    /// </summary>
    /// <remarks>
    /// <paramref name="covered"/> is a part that an opaque shape drawn next hides wholly (empty for
    /// none): the shadow's middle is left out there, as it would only be painted over. On a panel most
    /// of the shadow lies under the panel.
    /// </remarks>
    public void Draw(Rectangle r, float radius, float blur, float drop, float darkness, Rectangle covered = default)
    {
        if (darkness <= 0f || r.Width <= 0f || r.Height <= 0f) return;
        var s = new Rectangle(r.X - blur, r.Y - blur + drop, r.Width + 2 * blur, r.Height + 2 * blur);
        radius = MathF.Max(0f, MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2));
        float corner = radius + blur;
        // A corner never takes more than half the shadow: a round shape's corners meet.
        float fit = MathF.Min(1f, MathF.Min(s.Width, s.Height) / (2 * corner));
        corner *= fit;
        int share = (int)MathF.Round(radius / (radius + blur) * Shares);
        var tex = TextureFor(share);
        if (tex.Id == 0) return;
        var tint = new Color((byte)0, (byte)0, (byte)0, (byte)Math.Clamp(darkness * 255f, 0f, 255f));
        float x0 = s.X, x1 = s.X + corner, x2 = s.X + s.Width - corner, x3 = s.X + s.Width;
        float y0 = s.Y, y1 = s.Y + corner, y2 = s.Y + s.Height - corner, y3 = s.Y + s.Height;
        // Texels: the corner pieces, and the middle column and row for what is stretched.
        const float a = 0, b = Corner, c = Corner, e = Side;
        Piece(tex, a, a, b, b, x0, y0, x1, y1, tint);
        Piece(tex, b, a, c, b, x1, y0, x2, y1, tint);
        Piece(tex, c, a, e, b, x2, y0, x3, y1, tint);
        Piece(tex, a, b, b, c, x0, y1, x1, y2, tint);
        Middle(tex, b, c, x1, y1, x2, y2, covered, tint);
        Piece(tex, c, b, e, c, x2, y1, x3, y2, tint);
        Piece(tex, a, c, b, e, x0, y2, x1, y3, tint);
        Piece(tex, b, c, c, e, x1, y2, x2, y3, tint);
        Piece(tex, c, c, e, e, x2, y2, x3, y3, tint);
    }

    // The middle is one value throughout, so it can be drawn in strips round the covered part.
    static void Middle(Texture2D tex, float b, float c, float x1, float y1, float x2, float y2, Rectangle covered, Color tint)
    {
        float cx0 = MathF.Max(x1, covered.X), cx1 = MathF.Min(x2, covered.X + covered.Width);
        float cy0 = MathF.Max(y1, covered.Y), cy1 = MathF.Min(y2, covered.Y + covered.Height);
        if (cx1 <= cx0 || cy1 <= cy0)
        {
            Piece(tex, b, b, c, c, x1, y1, x2, y2, tint);
            return;
        }
        Piece(tex, b, b, c, c, x1, y1, x2, cy0, tint);
        Piece(tex, b, b, c, c, x1, cy0, cx0, cy1, tint);
        Piece(tex, b, b, c, c, cx1, cy0, x2, cy1, tint);
        Piece(tex, b, b, c, c, x1, cy1, x2, y2, tint);
    }

    static void Piece(Texture2D tex, float u0, float v0, float u1, float v1, float x0, float y0, float x1, float y1, Color tint)
    {
        if (x1 - x0 <= 0.01f || y1 - y0 <= 0.01f) return;
        // A stretched piece samples the texel centres between the corners, which all hold the middle's value.
        if (u1 - u0 < 0.5f) { u0 -= 0.5f; u1 += 0.5f; }
        if (v1 - v0 < 0.5f) { v0 -= 0.5f; v1 += 0.5f; }
        Raylib.DrawTexturePro(tex, new Rectangle(u0, v0, u1 - u0, v1 - v0), new Rectangle(x0, y0, x1 - x0, y1 - y0), Vector2.Zero, 0f, tint);
    }

    Texture2D TextureFor(int share)
    {
        share = Math.Clamp(share, 0, Shares);
        if (textures[share].Id != 0) return textures[share];
        // Corner centre at (Corner, Corner): the round spans `round` texels, the blur the rest, out to the edge.
        float round = Corner * (float)share / Shares, blur = Corner - round;
        var pixels = new byte[Side * Side * 4];
        for (int y = 0; y < Side; y++)
            for (int x = 0; x < Side; x++)
            {
                // Distance from the texel centre to the shape, in texels (0 inside).
                float qx = MathF.Max(0f, Corner - 0.5f - MathF.Min(x, Side - 1 - x));
                float qy = MathF.Max(0f, Corner - 0.5f - MathF.Min(y, Side - 1 - y));
                float outside = MathF.Max(0f, MathF.Sqrt(qx * qx + qy * qy) - round);
                float t = blur > 0.01f ? Math.Clamp(outside / blur, 0f, 1f) : (outside > 0f ? 1f : 0f);
                float alpha = 1f - t * t; // the falloff of the three stepped layers, without the steps
                int i = (y * Side + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(alpha * 255f);
            }
        fixed (byte* p = pixels)
        {
            uint id = Rlgl.LoadTexture(p, Side, Side, PixelFormat.UncompressedR8G8B8A8, 1);
            var tex = new Texture2D { Id = id, Width = Side, Height = Side, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (id != 0) Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            textures[share] = tex;
            return tex;
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < textures.Length; i++)
            if (textures[i].Id != 0) { Raylib.UnloadTexture(textures[i]); textures[i] = default; }
    }
}
