/*
 * Draws lines of text as textured quads placed in the world by each entry's matrix. Draw makes
 * sure the font covers the texts, sets the render state once, and sends every entry through Line,
 * first for its shadow if it has one and then for the text itself. Line lays glyphs out in the
 * object's local space, centred on its origin, and Corner moves each point into the world. The
 * caller needs to have the scene's camera active, since only the world transform is applied here.
 */
using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using System.Numerics;
using Raylib_cs;
using EColor = Stackrun.Engine.Maths.Color;
using Font = Raylib_cs.Font;

namespace Stackrun.Desktop.Drawing;

/// <summary>One line of text to write on a face this frame, with its object's pose.</summary>
public struct FaceTextEntry
{
    public FaceText Text;
    public Matrix4x4 World;
    public float Distance;
}

/// <summary>
/// Writes <see cref="FaceText"/> lines into the scene: a quad per glyph from the interface's font atlas,
/// in the scene's depth, faded into the fog by distance. Two triangles a glyph, so a numbered step costs
/// a handful.
/// </summary>
public sealed unsafe class FaceTextDrawer
{
    readonly TextDrawer fonts;

    public FaceTextDrawer(TextDrawer fonts) { this.fonts = fonts; }

    public void Draw(List<FaceTextEntry> entries, Vector3 fogColor, Vector2 fogRange)
    {
        if (entries.Count == 0) return;
        // All texts are covered before the font is fetched, as the glyph lookups and the texture
        // bound below use that one copy for the whole pass.
        for (int i = 0; i < entries.Count; i++) fonts.Cover(entries[i].Text.Text);
        var font = fonts.BoldFont;
        if (font.Texture.Id == 0 || font.BaseSize <= 0) return;
        // Geometry already queued is flushed first, so that it is drawn with the state it was
        // queued under and not with the changes below.
        Rlgl.DrawRenderBatchActive();
        // Depth is still tested but not written, so the clear parts of a glyph's quad do not hide
        // what is drawn later.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var t = e.Text;
            if (string.IsNullOrEmpty(t.Text) || t.Height <= 0f) continue;
            // Zero at the near end of the range, one at the far end: with a range of 20 to 100, a
            // distance of 60 gives 0.5. The floor of 0.01 avoids dividing by zero when both ends
            // are equal.
            float fog = Math.Clamp((e.Distance - fogRange.X) / MathF.Max(fogRange.Y - fogRange.X, 0.01f), 0f, 1f);
            if (t.Shadow.A > 0f)
            {
                // Just behind the face of the text, so the text always wins the depth test against it.
                var offset = new Vector3(t.Height * 0.05f, -t.Height * 0.05f, 0.004f);
                Line(font, t, e.World, offset, Fogged(t.Shadow, fogColor, fog));
            }
            Line(font, t, e.World, Vector3.Zero, Fogged(t.Color, fogColor, fog));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The quads must be flushed before culling and depth writes come back on, or they would be
        // drawn under the restored state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Only the colour moves towards the fog; alpha is kept, so distant text takes the fog's colour
    /// and does not turn transparent.
    /// </summary>
    static EColor Fogged(EColor c, Vector3 fog, float amount) =>
        new(c.R + (fog.X - c.R) * amount, c.G + (fog.Y - c.G) * amount, c.B + (fog.Z - c.B) * amount, c.A);

    static void Line(Font font, FaceText t, in Matrix4x4 world, Vector3 offset, EColor color)
    {
        float scale = t.Height / font.BaseSize;
        float width = 0f;
        var s = t.Text;
        // The width is summed first with the same Advance that moves the pen below, which is what
        // keeps the line centred.
        for (int c = 0; c < s.Length; c++) width += Advance(font, Raylib.GetGlyphIndex(font, s[c]));
        float x = -width * scale * 0.5f;
        float top = t.Height * 0.5f;
        float pad = font.GlyphPadding;
        float tw = font.Texture.Width, th = font.Texture.Height;
        Rlgl.Color4ub(SceneDrawer.ToByte(color.R), SceneDrawer.ToByte(color.G), SceneDrawer.ToByte(color.B), SceneDrawer.ToByte(color.A));
        for (int c = 0; c < s.Length; c++)
        {
            int g = Raylib.GetGlyphIndex(font, s[c]);
            var rec = font.Recs[g];
            var info = font.Glyphs[g];
            // A space has nothing to draw but still advances the pen.
            if (s[c] != ' ')
            {
                // The quad is grown by the padding on every side, and the texture coordinates
                // below by the same amount, so the soft glyph edges are not cut and the letter
                // keeps its size. Offsets count downwards from the top, so they are subtracted in
                // y.
                float x0 = x + (info.OffsetX - pad) * scale, x1 = x0 + (rec.Width + 2 * pad) * scale;
                float y0 = top - (info.OffsetY - pad) * scale, y1 = y0 - (rec.Height + 2 * pad) * scale;
                float u0 = (rec.X - pad) / tw, u1 = (rec.X + rec.Width + pad) / tw;
                float v0 = (rec.Y - pad) / th, v1 = (rec.Y + rec.Height + pad) / th;
                // Corners run top left, bottom left, bottom right, top right, each with its
                // matching texture corner.
                Corner(world, x0 + offset.X, y0 + offset.Y, offset.Z, u0, v0);
                Corner(world, x0 + offset.X, y1 + offset.Y, offset.Z, u0, v1);
                Corner(world, x1 + offset.X, y1 + offset.Y, offset.Z, u1, v1);
                Corner(world, x1 + offset.X, y0 + offset.Y, offset.Z, u1, v0);
            }
            x += Advance(font, g) * scale;
        }
    }

    static float Advance(Font font, int glyph)
    {
        var info = font.Glyphs[glyph];
        // A glyph with no advance of its own moves the pen by its atlas width, so letters do not
        // pile up.
        return info.AdvanceX != 0 ? info.AdvanceX : font.Recs[glyph].Width;
    }

    static void Corner(in Matrix4x4 world, float x, float y, float z, float u, float v)
    {
        var p = Vector3.Transform(new Vector3(x, y, z), world);
        // The texture coordinate comes before the vertex, which takes the current one when it is
        // issued.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
