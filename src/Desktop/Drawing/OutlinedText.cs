using System.Numerics;
using Raylib_cs;
using Font = Raylib_cs.Font;
using Color = Raylib_cs.Color;

namespace Stackrun.Desktop.Drawing;

/// <summary>
/// A text's rim in one pass instead of four offset copies: each letter's quad, grown by the offset,
/// samples the atlas at the four diagonal offsets and blends them as the copies would, each cut where its
/// copy's quad would end; then the letters over every rim, as before, in the same draw. A software
/// renderer pays for every quad it sets up and every draw; this takes three of every five of a label's
/// quads away and adds no draw.
/// </summary>
public sealed unsafe class OutlinedText : IDisposable
{
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec2 fragCorner;
        flat out float fragFill;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            // The corner as a direction (-1 or 1 on each axis): the batch keeps a normal's direction only.
            fragCorner = vertexNormal.xy / abs(vertexNormal.z);
            fragFill = vertexNormal.z < 0.0 ? 1.0 : 0.0;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 fragCorner;
        flat in float fragFill;
        uniform sampler2D texture0;
        uniform vec2 atlasSize;
        uniform float rimOffset;
        uniform vec4 rimColor;
        out vec4 finalColor;
        vec2 lo, hi;
        float Letter(vec2 uv)
        {
            float a = texture(texture0, uv).a;
            vec2 t = uv * atlasSize;
            // A copy's quad ends at its glyph's padded box.
            return t.x < lo.x || t.y < lo.y || t.x > hi.x || t.y > hi.y ? 0.0 : a;
        }
        void main()
        {
            // A letter itself, as the library draws one.
            if (fragFill > 0.5) { finalColor = vec4(fragColor.rgb, fragColor.a * texture(texture0, fragTexCoord).a); return; }
            // The quad's half size and middle in the atlas, from how the coordinate and the corner change.
            vec2 halfSize = vec2(dFdx(fragTexCoord.x) / dFdx(fragCorner.x), dFdy(fragTexCoord.y) / dFdy(fragCorner.y));
            vec2 middle = fragTexCoord - fragCorner * halfSize;
            vec2 rim = rimOffset / atlasSize;
            lo = (middle - halfSize + rim) * atlasSize;
            hi = (middle + halfSize - rim) * atlasSize;
            float keep = (1.0 - rimColor.a * Letter(fragTexCoord - rim)) * (1.0 - rimColor.a * Letter(fragTexCoord + vec2(rim.x, -rim.y)))
                * (1.0 - rimColor.a * Letter(fragTexCoord + vec2(-rim.x, rim.y))) * (1.0 - rimColor.a * Letter(fragTexCoord + rim));
            float a = 1.0 - keep;
            if (a <= 0.0) discard;
            finalColor = vec4(rimColor.rgb, a);
        }
        """;

    readonly Shader shader;
    readonly int atlasSize, rimOffset, rimColor;
    float lastOffset = float.NaN;
    Vector2 lastAtlas;
    Color lastRim;

    public OutlinedText()
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        atlasSize = Raylib.GetShaderLocation(shader, "atlasSize");
        rimOffset = Raylib.GetShaderLocation(shader, "rimOffset");
        rimColor = Raylib.GetShaderLocation(shader, "rimColor");
    }

    public bool Valid => shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault() && atlasSize >= 0 && rimOffset >= 0 && rimColor >= 0;

    /// <summary>
    /// Draws one line as the library lays it out at <paramref name="pos"/>, rimmed as by copies moved
    /// <paramref name="offset"/> pixels along both diagonals.
    /// </summary>
    public void Draw(Font font, ReadOnlySpan<int> codepoints, Vector2 pos, float size, float spacing, float offset, Color color, Color rim)
    {
        float scale = size / font.BaseSize;
        float rimTexels = offset / scale;
        var atlas = new Vector2(font.Texture.Width, font.Texture.Height);
        // The offset is in texels, the same for labels of a size; another size or rim colour starts a new draw.
        if (rimTexels != lastOffset || atlas != lastAtlas || !Same(rim, lastRim))
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.SetShaderValue(shader, rimOffset, rimTexels, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, atlasSize, atlas, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(shader, rimColor, new Vector4(rim.R, rim.G, rim.B, rim.A) / 255f, ShaderUniformDataType.Vec4);
            lastOffset = rimTexels; lastAtlas = atlas; lastRim = rim;
        }
        Raylib.BeginShaderMode(shader);
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        // Every rim first, then the letters over them, in one draw.
        Quads(font, codepoints, pos, scale, spacing, offset, rimTexels, atlas, rim, 1f);
        Quads(font, codepoints, pos, scale, spacing, 0f, 0f, atlas, color, -1f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
    }

    static void Quads(Font font, ReadOnlySpan<int> codepoints, Vector2 pos, float scale, float spacing, float offset, float rimTexels, Vector2 atlas, Color color, float kind)
    {
        int pad = font.GlyphPadding;
        float x = 0f;
        for (int i = 0; i < codepoints.Length; i++)
        {
            int cp = codepoints[i];
            int index = Raylib.GetGlyphIndex(font, cp);
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            if (cp != ' ' && cp != '\t')
            {
                float sx = rec.X - pad, sy = rec.Y - pad, sw = rec.Width + 2 * pad, sh = rec.Height + 2 * pad;
                float dx = pos.X + x + glyph.OffsetX * scale - pad * scale, dy = pos.Y + glyph.OffsetY * scale - pad * scale;
                float dw = sw * scale, dh = sh * scale;
                // Grown by the rim on every side, in pixels and in texels alike.
                float u0 = (sx - rimTexels) / atlas.X, v0 = (sy - rimTexels) / atlas.Y;
                float u1 = (sx + sw + rimTexels) / atlas.X, v1 = (sy + sh + rimTexels) / atlas.Y;
                float x0 = dx - offset, y0 = dy - offset, x1 = dx + dw + offset, y1 = dy + dh + offset;
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Rlgl.Normal3f(-1, -1, kind); Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
                Rlgl.Normal3f(-1, 1, kind); Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
                Rlgl.Normal3f(1, 1, kind); Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
                Rlgl.Normal3f(1, -1, kind); Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
            }
            x += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) * scale + spacing;
        }
    }

    static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    public void Dispose()
    {
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(shader);
    }
}
