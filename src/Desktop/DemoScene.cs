/*
 * Builds one scene in code from cubes, a sphere and generated textures, so that lighting, shadows,
 * transparency and interface drawing can be looked at together. List hands Build to a SceneList;
 * Build lays out the road and its blocks, then the tower, the camera and last the interface. Two
 * components animate the result: DemoRunner moves the tower and writes the progress bar, and
 * DemoFollowCamera places the camera from the tower's position. Build joins them by reference, so
 * the runner has to exist before BuildInterface, which gives it the bar's fill image.
 */
using System.Numerics;
using Color = Stackrun.Engine.Maths.Color;

namespace Stackrun.Desktop;

/// <summary>
/// A small scene for looking at the window while the game's own scenes are empty: a road, lit cubes, a
/// moving tower with shadows, glowing and textured blocks, and interface elements.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";

    /// <summary>
    /// Passes Build as a delegate, so listing the scene creates none of its objects.
    /// </summary>
    public static SceneList List() => new SceneList().Add(Name, Build);

    static void Build(Scene scene)
    {
        var sun = new SceneObject("Sun").AddComponent<DirectionalLight>();
        _ = sun;

        var cube = Mesh.Cube();
        var roadMat = new Material("Road", Color.Hex("#E9E4DA"));
        var edgeMat = new Material("RoadEdge", Color.Hex("#9A8F84"));
        var wallMat = new Material("Wall", Color.Hex("#F0513F"));
        var lavaMat = new Material("Lava", Color.Hex("#FF6A1A")) { Emission = 0.85f };
        var waterMat = new Material("Water", Color.Hex("#3AA0E8").WithAlpha(0.75f)) { Transparent = true };
        var stripes = new Material("Stripes", Color.White, StripeTexture()) { TextureScale = 1f };
        Color[] palette = { Color.Hex("#FFC531"), Color.Hex("#4FC3F7"), Color.Hex("#81C784"), Color.Hex("#BA68C8"), Color.Hex("#FF8A65") };

        // Blocks are placed by their centre: at z 240 / 2 - 10 = 110 the road spans z -10 to 230,
        // which leaves some road behind the tower's start at 0. Its top lies at y 0, the level
        // that everything else stands on.
        const float roadLength = 240f;
        Block("Road", cube, roadMat, new Vector3(0, -0.25f, roadLength / 2 - 10), new Vector3(4, 0.5f, roadLength));
        Block("EdgeL", cube, edgeMat, new Vector3(-2.15f, -0.2f, roadLength / 2 - 10), new Vector3(0.3f, 0.7f, roadLength));
        Block("EdgeR", cube, edgeMat, new Vector3(2.15f, -0.2f, roadLength / 2 - 10), new Vector3(0.3f, 0.7f, roadLength));

        // The fixed seed gives the same layout on each build, so two looks at the scene can be
        // compared.
        var rand = new Random(7);
        for (int i = 0; i < 40; i++)
        {
            // The last pickup, i = 39, lands at z 226.5, still on the road that ends at 230.
            float z = 12 + i * 5.5f;
            float x = (float)(rand.NextDouble() * 3.2 - 1.6);
            var mat = i % 4 == 0 ? stripes : new Material("Block", palette[i % palette.Length]);
            Block("Pickup", cube, mat, new Vector3(x, 0.5f, z), Vector3.One);
            // Walls come at i = 3, 10, 17 and so on, 2.5 behind the pickup and on the other half
            // of the road: a pickup at x 0.8 gets a wall centred at -1 that covers x -2 to 0.
            if (i % 7 == 3) Block("Wall", cube, wallMat, new Vector3(x > 0 ? -1f : 1f, 0.5f, z + 2.5f), new Vector3(2f, 1f, 0.6f));
        }
        // Lava and water tops lie at y 0.05, just above the road's 0, so that the surfaces do not
        // coincide and flicker.
        Block("Lava", cube, lavaMat, new Vector3(0, -0.05f, 60), new Vector3(4, 0.2f, 3));
        Block("Water", cube, waterMat, new Vector3(0, -0.05f, 95), new Vector3(4, 0.2f, 4));
        // Each step is as tall as its number and centred at half that height, so all of them rise
        // from y 0. The first begins at z 230.5, just past the road's end, and i / 9 takes the
        // colour blend from exactly 0 to 1.
        for (int i = 0; i < 10; i++)
            Block($"Step {i + 1}", cube, new Material("Step", Color.Lerp(Color.Hex("#7FD67A"), Color.Hex("#F7D154"), i / 9f)),
                new Vector3(0, 0.5f * (i + 1), roadLength - 8 + i * 3), new Vector3(4, i + 1, 3));

        // The tower the camera follows.
        var tower = new SceneObject("Tower");
        tower.Transform.Position = new Vector3(0, 0, 0);
        var runner = tower.AddComponent<DemoRunner>();
        // The tower turns back at z 220, before the road ends at 230 and the steps begin.
        runner.Length = roadLength - 20;
        for (int i = 0; i < 4; i++)
        {
            // The cubes and the body are children of the tower, so DemoRunner has only the
            // parent's position to move.
            var c = new SceneObject($"Cube {i}", tower.Transform);
            c.Transform.LocalPosition = new Vector3(0, 0.5f + i, 0);
            var r = c.AddComponent<MeshRenderer>();
            r.Mesh = cube; r.Material = new Material("Tower", palette[i % palette.Length]); r.CastsShadow = true;
        }
        var body = new SceneObject("Body", tower.Transform);
        body.Transform.LocalPosition = new Vector3(0, 4.6f, 0);
        body.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
        var br = body.AddComponent<MeshRenderer>();
        br.Mesh = Mesh.Sphere(); br.Material = new Material("Body", Color.Hex("#FFE0B2")); br.CastsShadow = true;

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        var follow = camObj.AddComponent<DemoFollowCamera>();
        follow.Target = tower.Transform;

        BuildInterface(runner);
    }

    static void Block(string name, Mesh mesh, Material mat, Vector3 position, Vector3 scale)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh; r.Material = mat;
    }

    static Texture StripeTexture()
    {
        var t = new Texture(32, 32, "stripes");
        // Bands follow x + y, which makes the stripes diagonal: sums 0 to 5 are dark, 6 to 11
        // light, 12 to 17 dark again.
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
                t.SetPixel(x, y, ((x + y) / 6) % 2 == 0 ? Color.Hex("#E0457B") : Color.Hex("#FFD3E2"));
        return t;
    }

    static Texture CoinTexture()
    {
        var t = new Texture(64, 64, "coin");
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // Measures from the pixel's centre, hence the 0.5, to the middle of the 64 by 64
                // image, which keeps the coin symmetrical.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(32, 32));
                var c = d < 22 ? Color.Hex("#FFD54F") : d < 30 ? Color.Hex("#F9A825") : Color.Clear;
                // Softens the outer edge: at d = 31.5 the alpha is 0.5, and from 32 outwards the
                // pixel stays clear.
                if (d >= 30 && d < 32) c = Color.Hex("#F9A825").WithAlpha(32 - d);
                t.SetPixel(x, y, c);
            }
        return t;
    }

    static void BuildInterface(DemoRunner runner)
    {
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<RectTransform>();
        canvasObj.AddComponent<Canvas>();

        // Top bar: level and coins.
        var level = Panel(canvasObj, "LevelPanel", new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(360, 110), Color.Hex("#FFFFFF").WithAlpha(0.9f), 55f);
        Text(level, "LevelText", "Level 1", 64f, Color.Hex("#37474F"));

        var coins = Panel(canvasObj, "CoinPanel", new Vector2(1f, 1f), new Vector2(-200, -110), new Vector2(300, 100), Color.Hex("#263238").WithAlpha(0.75f), 50f);
        var icon = new SceneObject("CoinIcon", coins.Transform);
        icon.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(55, 0), new Vector2(76, 76));
        icon.AddComponent<Image>().Sprite = Sprite.FromTexture(CoinTexture());
        var amount = Text(coins, "CoinText", "1250", 56f, Color.White);
        // Replaces the full stretch that Text applied; the left inset of 100 keeps the amount
        // clear of the coin icon.
        amount.SceneObject.GetComponent<RectTransform>().Stretch(left: 100, right: 20);

        // Progress bar.
        var track = Panel(canvasObj, "ProgressTrack", new Vector2(0.5f, 1f), new Vector2(0, -240), new Vector2(700, 36), Color.Hex("#000000").WithAlpha(0.25f), 18f, shadow: false);
        var fillObj = new SceneObject("ProgressFill", track.Transform);
        fillObj.AddComponent<RectTransform>().Stretch();
        var fill = fillObj.AddComponent<Image>();
        // Same radius as the track, so the fill's rounded ends match it.
        fill.Sprite = Sprite.Rounded("bar", 18f);
        fill.Color = Color.Hex("#66BB6A");
        fill.Filled = true;
        // From here on DemoRunner sets this image's FillAmount in each Update.
        runner.Progress = fill;

        // Play button.
        var play = Panel(canvasObj, "PlayButton", new Vector2(0.5f, 0f), new Vector2(0, 260), new Vector2(560, 170), Color.Hex("#43A047"), 85f);
        Text(play, "PlayText", "TAP TO PLAY", 72f, Color.White).Outline = Color.Hex("#1B5E20");
        var button = play.AddComponent<Button>();
        // Runtime.Current is read when the button is clicked, not while the scene is built.
        button.OnClick.AddListener(() => Runtime.Current.Ui.ShowToast("Have fun!", ToastPlace.Center, 2f));

        // A round settings badge.
        var badge = new SceneObject("Badge", canvasObj.Transform);
        badge.AddComponent<RectTransform>().Place(new Vector2(0f, 1f), new Vector2(100, -110), new Vector2(110, 110));
        var bi = badge.AddComponent<Image>();
        bi.Sprite = new Sprite("circle", SpriteShape.Circle);
        bi.Color = Color.Hex("#FFB300");
        bi.Shadow = true;
        Text(badge, "BadgeText", "?", 64f, Color.White);
    }

    /// <summary>
    /// Callers pass half the panel's height as the radius, such as 55 for a height of 110, which
    /// gives fully rounded ends; a changed height needs a changed radius.
    /// </summary>
    static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color, float radius, bool shadow = true)
    {
        var o = new SceneObject(name, parent.Transform);
        o.AddComponent<RectTransform>().Place(anchor, pos, size);
        var img = o.AddComponent<Image>();
        img.Sprite = Sprite.Rounded(name, radius);
        img.Color = color;
        img.Shadow = shadow;
        return o;
    }

    /// <summary>
    /// The label fills its parent; it is returned so that callers can outline it or change its
    /// stretch.
    /// </summary>
    static Label Text(SceneObject parent, string name, string text, float size, Color color)
    {
        var o = new SceneObject(name, parent.Transform);
        o.AddComponent<RectTransform>().Stretch();
        var l = o.AddComponent<Label>();
        l.Text = text; l.FontSize = size; l.Color = color;
        return l;
    }
}

/// <summary>Runs the demo tower down the road and back to the start; the pointer or the keys steer it.</summary>
public sealed class DemoRunner : Component
{
    public float Speed = 12f;
    /// <summary>
    /// Lap length in z and also the divisor for the progress bar, so it has to stay above zero.
    /// Build replaces the default with 220, about 18 seconds a lap at speed 12.
    /// </summary>
    public float Length = 200f;
    public Image Progress;
    /// <summary>
    /// Steering gathered over the frames, without the sway; it carries over from lap to lap.
    /// </summary>
    float x;

    protected override void Update()
    {
        var p = Transform.Position;
        p.Z += Speed * Time.DeltaTime;
        // Wrapping before the fill is computed keeps p.Z / Length from passing 1.
        if (p.Z > Length) p.Z = 0f;
        x = Math.Clamp(x + Input.GetAxis("Mouse X") * 0.08f, -1.5f, 1.5f);
        // The sway is added to the position and not to x, or it would pile up frame by frame. With
        // x held to 1.5 and the sway to 0.3, the tower's centre stays within 1.8 of the middle of
        // a road that reaches 2 each way.
        p.X = x + MathF.Sin(p.Z * 0.15f) * 0.3f;
        Transform.Position = p;
        if (Progress != null) Progress.FillAmount = p.Z / Length;
    }
}

/// <summary>Keeps the demo camera behind and above the tower, looking down at about thirty degrees.</summary>
public sealed class DemoFollowCamera : Component
{
    public Transform Target;
    public Vector3 Offset = new(0, 9f, -11f);

    /// <summary>
    /// Works in LateUpdate so that it follows the position DemoRunner's Update set in the same
    /// frame, not the one before.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Target == null) return;
        var t = Target.Position;
        // Takes 0.6 of the sideways movement, so a tower at x 1.8 puts the camera at 1.08 and
        // steering stays visible on screen. The target's height is ignored, which holds the camera
        // at y 9.
        Transform.Position = new Vector3(t.X * 0.6f, 0, t.Z) + Offset;
        // From 9 up and 11 behind, a pitch of 32 degrees aims at the road about 3.4 ahead of the
        // tower; changing Offset moves that point.
        Transform.Rotation = Rotation.Euler(32f, 0f, 0f);
    }
}
