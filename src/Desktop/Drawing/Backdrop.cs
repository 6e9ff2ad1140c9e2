using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using System.Numerics;
using Raylib_cs;
using Camera = Stackrun.Engine.Rendering.Camera;
using EColor = Stackrun.Engine.Maths.Color;

namespace Stackrun.Desktop.Drawing;

/// <summary>
/// What shows where the scene left the depth clear: the sky gradient and, under the horizon, a flat
/// ground fading into the fog. The ground short of the fog is the clear colour itself, so the biggest
/// surface in the view costs no pixels at all; only the sky and the band of fog are drawn.
/// Rows of the view are worked out at the middle of the window: the cameras here do not roll.
/// </summary>
public static class Backdrop
{
    /// <summary>Strips across the fog band: the fog there is not linear down the window.</summary>
    const int FogStrips = 16;

    /// <summary>The ground's colour where the fog has not reached it, as the lit surfaces are lit.</summary>
    public static Vector3 GroundColor(Camera cam, Vector3 lightDir, Vector3 light, Vector3 ambient) =>
        LitShader.Lit(SceneDrawer.Rgb(cam.GroundColor), Vector3.UnitY, lightDir, light, ambient);

    public static bool HasGround(Camera cam) => float.IsFinite(cam.GroundHeight);

    public static bool IsFlat(Camera cam) =>
        cam.SkyTop.R == cam.SkyBottom.R && cam.SkyTop.G == cam.SkyBottom.G && cam.SkyTop.B == cam.SkyBottom.B;

    /// <summary>Draws at the far end of the depth range (the depth test must be on and pass equal).</summary>
    public static void Draw(Camera cam, in Matrix4x4 viewProjection, Vector3 groundLit)
    {
        var top = SceneDrawer.Rgb(cam.SkyTop);
        var bottom = SceneDrawer.Rgb(cam.SkyBottom);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        if (!HasGround(cam) || !Matrix4x4.Invert(viewProjection, out var inverse))
        {
            Band(1f, top, -1f, bottom);
        }
        else
        {
            var eye = cam.Transform.Position;
            var forward = cam.Transform.Forward;
            // A view ray's direction is affine in the window row, so every row's ground distance follows
            // from the rays of two rows.
            var d0 = RayAt(inverse, 0f, eye);
            var dy = RayAt(inverse, 1f, eye) - d0;
            float height = cam.GroundHeight - eye.Y;
            float horizon = MathF.Abs(dy.Y) > 1e-6f ? Math.Clamp(-d0.Y / dy.Y, -1f, 1f) : (d0.Y < 0 ? 1f : -1f);
            if (height >= 0f) horizon = 1f; // under the ground: the sky is hidden by it
            if (horizon < 1f) Band(1f, top, horizon, Sky(top, bottom, horizon));
            var fog = SceneDrawer.Rgb(cam.FogColor);
            float start = cam.FogStart, end = MathF.Max(cam.FogEnd, cam.FogStart + 0.01f);
            float a = Vector3.Dot(d0, forward), b = Vector3.Dot(dy, forward);
            // The row at which the ground lies a given distance ahead, along the view.
            float RowAt(float distance)
            {
                float denominator = height * b - distance * dy.Y;
                float row = MathF.Abs(denominator) > 1e-9f ? (distance * d0.Y - height * a) / denominator : -1f;
                return float.IsFinite(row) ? Math.Clamp(row, -1f, horizon) : -1f;
            }
            float upper = horizon;
            float fogEnds = RowAt(end);
            if (fogEnds < upper) { Band(upper, fog, fogEnds, fog); upper = fogEnds; }
            for (int i = 1; i <= FogStrips && upper > -1f; i++)
            {
                float distance = end + (start - end) * i / FogStrips;
                float row = RowAt(distance);
                if (row >= upper) continue;
                float k = (float)(i - 1) / FogStrips, k1 = (float)i / FogStrips;
                Band(upper, Vector3.Lerp(fog, groundLit, k), row, Vector3.Lerp(fog, groundLit, k1));
                upper = row;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The view ray through the middle of the window at a row (-1 bottom, 1 top).</summary>
    static Vector3 RayAt(in Matrix4x4 inverse, float row, Vector3 eye)
    {
        var far = Vector4.Transform(new Vector4(0f, row, 1f, 1f), inverse);
        return new Vector3(far.X, far.Y, far.Z) / far.W - eye;
    }

    static Vector3 Sky(Vector3 top, Vector3 bottom, float row) => Vector3.Lerp(bottom, top, (row + 1f) * 0.5f);

    /// <summary>A strip across the whole window in clip space, at the cleared depth (z = 1, w = 1).</summary>
    static void Band(float upper, Vector3 upperColor, float lower, Vector3 lowerColor)
    {
        var t = SceneDrawer.ToRay(new EColor(upperColor.X, upperColor.Y, upperColor.Z));
        var b = SceneDrawer.ToRay(new EColor(lowerColor.X, lowerColor.Y, lowerColor.Z));
        Rlgl.Color4ub(t.R, t.G, t.B, 255); Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(-1, upper, 1);
        Rlgl.Color4ub(b.R, b.G, b.B, 255); Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(-1, lower, 1);
        Rlgl.Color4ub(b.R, b.G, b.B, 255); Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(1, lower, 1);
        Rlgl.Color4ub(t.R, t.G, t.B, 255); Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(1, upper, 1);
    }
}
