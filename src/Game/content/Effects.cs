using Stackrun.Game.Tower;
using System.Numerics;
using tivrol.UI;

namespace Stackrun.Game.Content;

/// <summary>
/// The short effects, as templates to clone: the coin pick-up burst, the tower's build ring and the
/// score pop-up. Small bright bits that fly out in 3D, so they read as sparkles from any angle.
/// </summary>
static class Effects
{
    static readonly Material Gold = new("SparkGold", Color.Hex("#FFD23F")) { Emission = 0.9f };
    static readonly Material White = new("SparkWhite", Color.Hex("#FFFBEA")) { Emission = 1f };
    static readonly Material Mint = new("SparkMint", Color.Hex("#9BF2D5")) { Emission = 0.9f };

    /// <summary>Gold and white bits bursting out in every direction from where the coin was.</summary>
    public static SceneObject CoinCollectEffect(Art art)
    {
        var fx = SceneObject.CreateTemplate("CoinCollectEffect");
        var burst = fx.AddComponent<BurstEffect>();
        burst.duration = 0.45f;
        burst.spread = 2.6f;
        burst.rise = 0.3f;
        const int count = 12;
        for (int i = 0; i < count; i++)
        {
            // Spread evenly over a sphere (golden-angle spiral).
            float y = 1f - 2f * (i + 0.5f) / count;
            float r = MathF.Sqrt(1f - y * y);
            float a = i * 2.39996f;
            var dir = new Vector3(MathF.Cos(a) * r, y * 0.8f + 0.2f, MathF.Sin(a) * r);
            Bit(fx.Transform, i % 3 == 0 ? art.Cube : art.Bead, i % 3 == 0 ? White : Gold, dir * 0.22f, i % 3 == 0 ? 0.1f : 0.12f);
        }
        return fx;
    }

    /// <summary>A flat ring of bits that runs out from the bottom of the tower as a cube joins it.</summary>
    public static SceneObject BuildEffect(Art art)
    {
        var fx = SceneObject.CreateTemplate("BuildEffect");
        var burst = fx.AddComponent<BurstEffect>();
        burst.duration = 0.4f;
        burst.spread = 1.2f;
        burst.ownerRemoves = true; // the tower keeps it a while: a wrong cube in that time takes it instead of a cube
        const int count = 14;
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            Bit(fx.Transform, i % 2 == 0 ? art.Cube : art.Bead, i % 2 == 0 ? White : Mint, new Vector3(MathF.Cos(a) * 0.75f, 0.05f, MathF.Sin(a) * 0.75f), 0.14f);
        }
        return fx;
    }

    static void Bit(Transform parent, Mesh mesh, Material m, Vector3 at, float size)
    {
        var o = WorldBuilder.Renderer("Spark", parent, mesh, m);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = new Vector3(size);
        o.Transform.LocalRotation = Rotation.Euler(45, 45, 0); // cubes as diamonds
    }

    /// <summary>The "+1" over a collected cube: large, bold, outlined, rising and fading.</summary>
    public static SceneObject ScorePopup()
    {
        var t = SceneObject.CreateTemplate("ScorePopup");
        t.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260, 130));
        var label = t.AddComponent<Label>();
        label.Text = "+1";
        label.FontSize = 100;
        label.Color = Color.Hex("#FFFFFF");
        label.Outline = Color.Hex("#1F6FD1").WithAlpha(0.95f);
        t.AddComponent<ScorePopup>();
        return t;
    }
}
