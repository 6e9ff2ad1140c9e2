/*
 * Draws a soft dark disc under each shadow caster, using one texture made in the constructor and
 * tinted per quad. For each caster, Draw first drops those standing on another caster, then takes
 * the highest surface that Under finds in the two lists, and sizes and fades the quad by the gap.
 * Construction, Draw and Dispose all need the graphics context to be alive, and Draw needs the
 * camera's matrices already set, as it emits world positions.
 */
using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using System.Numerics;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Stackrun.Desktop.Drawing;

/// <summary>
/// Soft round shadows on the nearest surface under each shadow caster; a caster standing on another one
/// (a cube in a tower) leaves the shadow to the one below, so a stack casts one shadow.
/// </summary>
public sealed unsafe class BlobShadows : IDisposable
{
    readonly Texture2D blob;
    /// <summary>
    /// Opacity of a shadow at contact, from 0 to 1; beyond that the cast to a byte in Draw would
    /// not hold the result.
    /// </summary>
    public float Strength = 0.5f;
    /// <summary>Height above the surface at which a shadow has faded out.</summary>
    public float FadeHeight = 7f;

    public BlobShadows()
    {
        const int size = 64;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Pixel centres are mapped to -1..1, so the disc is symmetrical: column 0 gives
                // about -0.98 and column 63 about 0.98.
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // A dark core that fades smoothly to nothing at the rim.
                float a = Math.Clamp((1f - d) / 0.65f, 0f, 1f);
                // Smoothstep: full up to d = 0.35, half at d = 0.675, and zero from d = 1, which
                // leaves the corners clear.
                a = a * a * (3f - 2f * a);
                int i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(a * 255f);
            }
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            blob = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(blob, TextureFilter.Bilinear);
        // Without clamping, filtering at the border would blend in pixels from the opposite edge.
        Raylib.SetTextureWrap(blob, TextureWrap.Clamp);
    }

    /// <summary>A blob under each caster, on the highest surface under it among <paramref name="surfaces"/> and <paramref name="still"/>.</summary>
    public void Draw(List<DrawEntry> casters, List<DrawEntry> surfaces, List<DrawEntry> still)
    {
        if (casters.Count == 0) return;
        // Quads already batched must be drawn before the state changes, or they would be drawn
        // with the shadows' settings.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(blob.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < casters.Count; i++)
        {
            var b = casters[i].WorldBounds;
            var c = b.Center;
            float bottom = b.Min.Y;
            if (RestsOnAnotherCaster(casters, i, c, bottom)) continue;
            float ground = MathF.Max(Under(surfaces, c, bottom), Under(still, c, bottom));
            if (float.IsNegativeInfinity(ground)) continue;
            // Under accepts a surface up to 0.1 above the caster's bottom, so the gap can be
            // slightly negative.
            float h = MathF.Max(0f, bottom - ground);
            float fade = 1f - h / FadeHeight;
            if (fade <= 0f) continue;
            // A 1 by 1 caster on the ground gets a half-width of 0.9; at a height of 3.5 it is
            // 1.18, with the default fade at one half.
            float half = (b.Size.X + b.Size.Z) * 0.5f * (0.9f + h * 0.08f);
            // Lifted a little so that the quad does not flicker against the surface it lies on.
            float y = ground + 0.02f;
            Rlgl.Color4ub(0, 0, 0, (byte)(Strength * fade * 255f));
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(c.X - half, y, c.Z - half);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(c.X - half, y, c.Z + half);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X + half, y, c.Z + half);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X + half, y, c.Z - half);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The shadows must be drawn before culling and depth writes come back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Top of the highest receiving, non-casting surface below the point, or negative infinity when
    /// there is none, which lets Draw combine both lists with Max. Only the caster's centre is
    /// tested, against bounding boxes.
    /// </summary>
    static float Under(List<DrawEntry> surfaces, Vector3 c, float bottom)
    {
        float ground = float.NegativeInfinity;
        for (int k = 0; k < surfaces.Count; k++)
        {
            var e = surfaces[k];
            if (e.Renderer.CastsShadow || !e.Renderer.ReceivesShadow) continue;
            var s = e.WorldBounds;
            if (c.X < s.Min.X || c.X > s.Max.X || c.Z < s.Min.Z || c.Z > s.Max.Z) continue;
            if (s.Max.Y <= bottom + 0.1f && s.Max.Y > ground) ground = s.Max.Y;
        }
        return ground;
    }

    /// <summary>
    /// For a bottom at 1, another caster counts as support when its top lies between 0.4 and 1.15
    /// and its box spans this one's centre.
    /// </summary>
    static bool RestsOnAnotherCaster(List<DrawEntry> casters, int self, Vector3 c, float bottom)
    {
        for (int k = 0; k < casters.Count; k++)
        {
            if (k == self) continue;
            var o = casters[k].WorldBounds;
            if (o.Max.Y > bottom + 0.15f || o.Max.Y < bottom - 0.6f) continue;
            if (c.X >= o.Min.X && c.X <= o.Max.X && c.Z >= o.Min.Z && c.Z <= o.Max.Z) return true;
        }
        return false;
    }

    public void Dispose() => Raylib.UnloadTexture(blob);
}
