using Stackrun.Game.Levels;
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
            Bit(art, fx.Transform, i % 3 == 0 ? art.Cube : art.Bead, i % 3 == 0 ? White : Gold, dir * 0.22f, i % 3 == 0 ? 0.1f : 0.12f);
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
            Bit(art, fx.Transform, i % 2 == 0 ? art.Cube : art.Bead, i % 2 == 0 ? White : Mint, new Vector3(MathF.Cos(a) * 0.75f, 0.05f, MathF.Sin(a) * 0.75f), 0.14f);
        }
        return fx;
    }

    static void Bit(Art art, Transform parent, Mesh mesh, Material m, Vector3 at, float size)
    {
        var o = WorldBuilder.Renderer("Spark", parent, mesh, m);
        art.FarDetail(o.GetComponent<MeshRenderer>());
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = new Vector3(size);
        o.Transform.LocalRotation = Rotation.Euler(45, 45, 0); // cubes as diamonds
    }

    /// <summary>The "−N" where cubes were lost: as large as the "+1", outlined in dark wine.</summary>
    public static SceneObject LossPopup()
    {
        var t = ScorePopup("LossPopup");
        t.GetComponent<ScorePopup>().gain = false;
        var label = t.GetComponent<Label>();
        label.Text = "\u22121";
        label.FontSize = 110;
        // White on a dark wine outline reads on every block style and on the walls; a red fill
        // would vanish into a coral tower.
        label.Color = Color.White;
        label.Outline = Color.Hex("#4A0712");
        return t;
    }

    static readonly Material Foam = new("Foam", Color.Hex("#F2FBFF")) { Emission = 0.6f };
    static readonly Material Spray = new("Spray", Color.Hex("#7CC8FF")) { Emission = 0.4f };
    static readonly Material Ember = new("Ember", Color.Hex("#FFD447")) { Emission = 1f };
    static readonly Material Flame = new("Flame", Color.Hex("#FF5A1F")) { Emission = 1f };

    /// <summary>Drops thrown up and out from the surface where something fell into water (or lava: embers).</summary>
    public static SceneObject Splash(Art art, bool lava)
    {
        var fx = SceneObject.CreateTemplate(lava ? "LavaSplash" : "WaterSplash");
        var burst = fx.AddComponent<BurstEffect>();
        burst.duration = 0.6f;
        burst.spread = 3f;
        burst.rise = 0.5f;
        const int count = 12;
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            float up = 0.15f + (i % 3) * 0.12f;
            Bit(art, fx.Transform, art.Bead, i % 2 == 0 ? (lava ? Ember : Foam) : (lava ? Flame : Spray), new Vector3(MathF.Cos(a) * 0.3f, up, MathF.Sin(a) * 0.3f), 0.16f);
        }
        return fx;
    }

    /// <summary>The "+1" over a collected cube: large, bold, outlined, rising and fading.</summary>
    public static SceneObject ScorePopup(string name = "ScorePopup")
    {
        var t = SceneObject.CreateTemplate(name);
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
