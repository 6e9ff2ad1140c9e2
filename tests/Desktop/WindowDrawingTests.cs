/*
 * Draws small scenes with the window's renderer and judges them by pixels read back from captured
 * PNG files. Each test opens a Session, which joins a Runtime, a WindowRenderer and scripted input
 * on the shared TestWindow. Shot moves the game on one frame and captures it; Redrawn captures the
 * same moment again, so that two ways of drawing can be compared. Screen positions count y upwards
 * while picture rows count downwards, which is why probes are turned over with height - 1 - y.
 */
using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using System.Numerics;
using Raylib_cs;
using Stackrun.Game;

namespace Stackrun.Tests.Desktop;

/// <summary>The window's drawing in this process: a small window on the display, the game's first screen in it.</summary>
[Collection(SerialCollection.Name)]
public class WindowDrawingTests
{
    sealed class Session : IDisposable
    {
        public readonly Runtime Runtime;
        public readonly WindowRenderer Renderer;
        public readonly ScriptedInput Input = new();

        /// <summary>
        /// The order matters: the window must be open before its size is read and the renderer is
        /// made, and the size, renderer and input are in place before the scenes start. Without
        /// scenes of its own, a test gets the whole game, with its printed output thrown away.
        /// </summary>
        public Session(int width = 360, int height = 640, SceneList scenes = null)
        {
            TestWindow.Use(width, height);
            Runtime = new Runtime(null, echoLog: false);
            Runtime.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Renderer = new WindowRenderer(Runtime.Log);
            Runtime.Renderer = Renderer;
            Runtime.InputSource = Input;
            Runtime.Start(scenes ?? GameSetup.Install(Runtime, new GameOptions { Out = TextWriter.Null, Errors = TextWriter.Null }));
        }

        /// <summary>
        /// Each call moves the game on by a sixtieth of a second, so two shots show different
        /// moments. Use Redrawn where the state must stay the same.
        /// </summary>
        public PngImage Shot()
        {
            var path = Path.Combine(Executable.TempDir(), "shot.png");
            Renderer.CaptureTo = path;
            Runtime.Frame(1f / 60f);
            Assert.True(Renderer.Captured, Renderer.CaptureError);
            return PngImage.Read(path);
        }

        /// <summary>The same frame drawn again, without the game moving on.</summary>
        public PngImage Redrawn()
        {
            var path = Path.Combine(Executable.TempDir(), "redrawn.png");
            Renderer.CaptureTo = path;
            Renderer.Render(Runtime);
            Assert.True(Renderer.Captured, Renderer.CaptureError);
            return PngImage.Read(path);
        }

        /// <summary>
        /// Releases the renderer only. The window belongs to TestWindow and stays open for the next
        /// test.
        /// </summary>
        public void Dispose()
        {
            Renderer.Dispose();
        }
    }

    [Fact]
    public void Drawing_a_frame_allocates_nothing()
    {
        Need.Display();
        using var s = new Session();
        // Warm-up: whatever is allocated on first use, for the scene here and for the toast below,
        // falls before the count begins.
        for (int i = 0; i < 30; i++) s.Runtime.Frame(1f / 60f);
        s.Runtime.Ui.ShowToast("Hello");
        s.Runtime.Frame(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls Render rather than Frame, so the game's own allocations are not counted. The
        // counter covers this thread only.
        for (int i = 0; i < 60; i++) s.Renderer.Render(s.Runtime);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 60 drawn frames");
    }

    [Fact]
    public void Leaving_out_what_opaque_panels_hide_changes_no_pixel()
    {
        Need.Display();
        using var s = new Session();
        // The level's start screen: rounded cards, round buttons and see-through bars over the scene.
        for (int i = 0; i < 240; i++) s.Runtime.Frame(1f / 60f);
        // Both pictures come from Redrawn, so the switch between them is the only thing that
        // differs, and even one changed pixel fails the test.
        var shorter = s.Redrawn();
        s.Renderer.Ui.LeaveOutCovered = false;
        var full = s.Redrawn();
        int differ = 0;
        for (int y = 0; y < full.Height; y++)
            for (int x = 0; x < full.Width; x++)
                if (shorter.At(x, y) != full.At(x, y)) differ++;
        Assert.True(differ == 0, $"{differ} pixels differ");
    }

    [Fact]
    public void An_outline_drawn_in_one_pass_looks_as_its_four_copies_do()
    {
        Need.Display();
        using var s = new Session();
        // The start screen's outlined labels: the level, the balance, the cards, the play button.
        for (int i = 0; i < 240; i++) s.Runtime.Frame(1f / 60f);
        var onePass = s.Redrawn();
        s.Renderer.Ui.Text.OneRimPass = false;
        var copies = s.Redrawn();
        // The blended layers round differently: a level or two almost everywhere, a few more at a pixel or
        // two where letters' rims meet. The comparison the pictures are judged by allows 2 % (5 levels).
        int off = 0, worst = 0, wx = 0, wy = 0;
        for (int y = 0; y < copies.Height; y++)
            for (int x = 0; x < copies.Width; x++)
            {
                var a = onePass.At(x, y);
                var b = copies.At(x, y);
                // The widest gap among the three channels. For (100, 50, 20) against (103, 44, 20)
                // the gaps are 3, 6 and 0, so d is 6 and the pixel counts as off.
                int d = Math.Max(Math.Abs(a.r - b.r), Math.Max(Math.Abs(a.g - b.g), Math.Abs(a.b - b.b)));
                if (d > 5) off++;
                if (d > worst) { worst = d; wx = x; wy = y; }
            }
        // Eight pixels are allowed out of the 360 x 640 = 230,400 in the window.
        Assert.True(off <= 8, $"{off} pixels differ by more than 2 %, by up to {worst} levels (at {wx}, {wy})");
    }

    [Fact]
    public void A_held_button_dips_and_darkens()
    {
        Need.Display();
        using var s = new Session();
        // The level behind the first scene's redirect, once the splash over it has faded.
        for (int i = 0; i < 240; i++) s.Runtime.Frame(1f / 60f);
        var button = GameManager.Instance.playControl.Transform;
        var rect = button.SceneObject.GetComponent<RectTransform>().ScreenRect;
        // A point inside the button near its top edge: the dip moves the edge down past it.
        var probe = new Vector2(rect.X + rect.Width * 0.3f, rect.YMax - rect.Height * 0.04f);
        var before = s.Shot();
        s.Input.Position = rect.Center;
        s.Input.Held = true;
        // One frame with the button held passes before the shot, which draws the second.
        s.Runtime.Frame(1f / 60f);
        var pressed = s.Shot();
        // With a button reaching from y 50 to y 150, the probe is at 150 - 4 = 146; in a picture
        // 640 high that is row 640 - 1 - 146 = 493.
        int px = (int)probe.X, py = before.Height - 1 - (int)probe.Y;
        Assert.NotEqual(before.At(px, py), pressed.At(px, py));
        // Despite the name, this is on the centre line but only 15 % of the height above the lower
        // edge. Both shots are read at the same pixel, and only green is compared.
        var centreBefore = before.At((int)rect.Center.X, before.Height - 1 - (int)(rect.Y + rect.Height * 0.15f));
        var centreAfter = pressed.At((int)rect.Center.X, before.Height - 1 - (int)(rect.Y + rect.Height * 0.15f));
        Assert.True(centreAfter.g < centreBefore.g, $"not darker: {centreBefore} then {centreAfter}");
    }

    [Fact]
    public void Changed_textures_and_meshes_are_drawn_anew()
    {
        Need.Display();
        // The texture and the mesh are made outside the scene, so that the test still holds them
        // and can change them after the first shot.
        var texture = new Texture(8, 8, "swatch");
        Fill(texture, new Stackrun.Engine.Maths.Color(1, 0, 0));
        var mesh = Stackrun.Engine.Rendering.Mesh.Cube();
        mesh.Dynamic = true;
        using var s = new Session(scenes: new SceneList().Add("swatches", _ =>
        {
            var cam = new SceneObject("Camera").AddComponent<Stackrun.Engine.Rendering.Camera>();
            cam.Transform.Position = new Vector3(0, 0, -5);
            var cube = new SceneObject("Cube");
            var r = cube.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            // There is no light in this scene; full emission lets the cube show its own blue.
            r.Material = new Stackrun.Engine.Rendering.Material("Glow", new Stackrun.Engine.Maths.Color(0, 0, 1)) { Emission = 1f };
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var swatch = new SceneObject("Swatch", canvas.Transform);
            swatch.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(150, -150), new Vector2(200, 200));
            swatch.AddComponent<Stackrun.Engine.Ui.Image>().Sprite = Sprite.FromTexture(texture);
        }));
        var first = s.Shot();
        int cx = first.Width / 2, cy = first.Height / 2;
        // Pixel (30, 30) lies in the swatch, which hangs from the window's top left corner.
        Assert.True(first.At(30, 30).r > 200, $"swatch {first.At(30, 30)}");
        var c0 = first.At(cx, cy);
        Assert.True(c0.b > 200 && c0.r < 40 && c0.g < 40, $"cube {c0}");

        // Texture and mesh are changed in place after they have been drawn once, and each change
        // is announced with MarkChanged. If the renderer went on using what it had uploaded, the
        // swatch would stay red and the centre blue.
        Fill(texture, new Stackrun.Engine.Maths.Color(0, 1, 0));
        texture.MarkChanged();
        for (int i = 0; i < mesh.Vertices.Length; i++) mesh.Vertices[i] += new Vector3(1.5f, 0, 0); // off the centre
        mesh.MarkChanged();
        var second = s.Shot();
        Assert.True(second.At(30, 30).g > 200 && second.At(30, 30).r < 60, $"swatch {second.At(30, 30)}");
        // The cube left red under 40 here; red over 100 means that the background shows instead.
        Assert.True(second.At(cx, cy).r > 100, $"cube still at the centre {second.At(cx, cy)}");
    }

    [Fact]
    public void The_ground_and_the_sky_are_the_backdrop_and_what_lies_under_the_ground_is_hidden()
    {
        Need.Display();
        var ground = Stackrun.Engine.Maths.Color.Hex("#9ED77F");
        // The sun's direction and colours are kept in locals because they serve twice: to light
        // the scene, and to work out the expected ground colour below.
        var sunDirection = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f));
        var sunColor = new Stackrun.Engine.Maths.Color(1f, 0.95f, 0.9f);
        var fill = new Stackrun.Engine.Maths.Color(0.5f, 0.55f, 0.65f);
        Stackrun.Engine.Rendering.Camera camera = null;
        var buried = new Vector3(0, -3f, 14f);
        using var s = new Session(scenes: new SceneList().Add("meadow", _ =>
        {
            var sun = new SceneObject("Sun").AddComponent<DirectionalLight>();
            sun.Direction = sunDirection; sun.Color = sunColor; sun.Ambient = fill;
            camera = new SceneObject("Camera").AddComponent<Stackrun.Engine.Rendering.Camera>();
            camera.Transform.Position = new Vector3(0, 6f, 0);
            // Looks down by 0.45 radians, about 26 degrees. From a height of 6 the middle of the
            // view meets the ground some 12 units ahead, short of the block at 14.
            camera.Transform.LocalRotation = Rotation.LookRotation(new Vector3(0, -MathF.Sin(0.45f), MathF.Cos(0.45f)));
            camera.GroundHeight = 0f;
            camera.GroundColor = ground;
            // A glowing red block wholly under the ground, in the middle of the view.
            var block = new SceneObject("Buried");
            block.Transform.Position = buried;
            block.Transform.LocalScale = new Vector3(3f);
            var r = block.AddComponent<MeshRenderer>();
            r.Mesh = Stackrun.Engine.Rendering.Mesh.Cube();
            r.Material = new Stackrun.Engine.Rendering.Material("Red", new Stackrun.Engine.Maths.Color(1, 0, 0)) { Emission = 1f };
        }));
        var shot = s.Shot();
        int w = shot.Width, h = shot.Height;

        // The expected colour is computed here by the same lighting rule, for a surface facing
        // straight up, and scaled from 0..1 to 0..255. The picture may differ by 2 levels a
        // channel.
        var lit = LitShader.Lit(new Vector3(ground.R, ground.G, ground.B), Vector3.UnitY, sunDirection,
            new Vector3(sunColor.R, sunColor.G, sunColor.B), new Vector3(fill.R, fill.G, fill.B)) * 255f;
        // Four rows up from the bottom edge, where the ground is nearest to the camera.
        var near = shot.At(w / 2, h - 4);
        Assert.True(Math.Abs(near.r - lit.X) <= 2 && Math.Abs(near.g - lit.Y) <= 2 && Math.Abs(near.b - lit.Z) <= 2, $"ground {near}, lit {lit}");

        var vp = CameraMatrices.View(camera) * CameraMatrices.Projection(camera, w, h);
        var at = CameraMatrices.ToPixels(buried, vp, w, h);
        var over = shot.At((int)at.X, h - 1 - (int)at.Y);
        // The block glows pure red, so if it showed, red would be high and green near zero. The
        // ground is mostly green.
        Assert.True(over.r < 200 && over.g > 150, $"the buried block shows through the ground: {over} at {at}");

        // The sky is drawn too: its top colour at the top of the window.
        var top = shot.At(w / 2, 1);
        Assert.True(Math.Abs(top.r - camera.SkyTop.R * 255f) <= 3 && Math.Abs(top.b - camera.SkyTop.B * 255f) <= 3, $"sky {top}");

        // The target is cleared ahead with the last frame's colour: a ground that changes colour is not
        // left with the old one.
        var sand = Stackrun.Engine.Maths.Color.Hex("#D9B26A");
        camera.GroundColor = sand;
        var again = s.Shot().At(w / 2, h - 4);
        var sandLit = LitShader.Lit(new Vector3(sand.R, sand.G, sand.B), Vector3.UnitY, sunDirection,
            new Vector3(sunColor.R, sunColor.G, sunColor.B), new Vector3(fill.R, fill.G, fill.B)) * 255f;
        Assert.True(Math.Abs(again.r - sandLit.X) <= 2 && Math.Abs(again.g - sandLit.Y) <= 2 && Math.Abs(again.b - sandLit.Z) <= 2, $"ground {again}, lit {sandLit}");
    }

    [Fact]
    public void Still_things_are_drawn_merged_and_one_that_moves_or_turns_off_is_drawn_as_it_now_is()
    {
        Need.Display();
        // Set by the scene's builder below, so these can be used only once the session has built
        // the scene.
        Stackrun.Engine.Rendering.Camera camera = null;
        var posts = new List<MeshRenderer>();
        MeshRenderer far = null;
        using var s = new Session(scenes: new SceneList().Add("posts", _ =>
        {
            camera = new SceneObject("Camera").AddComponent<Stackrun.Engine.Rendering.Camera>();
            camera.Transform.Position = new Vector3(0, 0, -10);
            var red = new Stackrun.Engine.Rendering.Material("Red", new Stackrun.Engine.Maths.Color(1, 0, 0)) { Emission = 1f };
            var blue = new Stackrun.Engine.Rendering.Material("Blue", new Stackrun.Engine.Maths.Color(0, 0, 1)) { Emission = 1f };
            // A row of posts of two colours in one cell: one piece, one draw.
            for (int i = 0; i < 6; i++)
            {
                var o = new SceneObject("Post" + i);
                // The posts stand at x = -2.5, -1.5 and so on to 2.5, red and blue in turn. At 0.6
                // wide they leave gaps of 0.4.
                o.Transform.Position = new Vector3(-2.5f + i, 0, 0);
                o.Transform.LocalScale = new Vector3(0.6f, 1f, 0.6f);
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = Stackrun.Engine.Rendering.Mesh.Cylinder(12);
                r.Material = i % 2 == 0 ? red : blue;
                r.Static = true;
                posts.Add(r);
            }
            // Far off, with a simpler stand-in that is drawn there instead.
            var f = new SceneObject("Far");
            f.Transform.Position = new Vector3(0, 12, 60);
            f.Transform.LocalScale = new Vector3(8f);
            far = f.AddComponent<MeshRenderer>();
            far.Mesh = Stackrun.Engine.Rendering.Mesh.Sphere(12, 18);
            far.LowDetailMesh = Stackrun.Engine.Rendering.Mesh.Cube();
            // The camera is at z -10 and this object at z 60, about 70 away, well beyond the 30 at
            // which the simpler mesh takes over.
            far.LowDetailDistance = 30f;
            far.Material = red;
            far.Static = true;
            // The same for one that is not still.
            var g = new SceneObject("FarMoving");
            g.Transform.Position = new Vector3(-10, 12, 60);
            g.Transform.LocalScale = new Vector3(8f);
            var moving = g.AddComponent<MeshRenderer>();
            moving.Mesh = far.Mesh;
            moving.LowDetailMesh = far.LowDetailMesh;
            moving.LowDetailDistance = 30f;
            moving.Material = blue;
        }));
        var first = s.Shot();
        var statics = s.Renderer.Scene.Statics;
        // Six posts and the far object. FarMoving is not marked static, so it is not among them.
        Assert.Equal(7, statics.MemberCount);
        Assert.True(statics.PieceCount <= 3, $"{statics.PieceCount} pieces");
        int w = first.Width, h = first.Height;
        var vp = CameraMatrices.View(camera) * CameraMatrices.Projection(camera, w, h);
        (int x, int y) Pixel(Vector3 p) { var a = CameraMatrices.ToPixels(p, vp, w, h); return ((int)a.X, h - 1 - (int)a.Y); }
        var at0 = Pixel(new Vector3(-2.5f, 0, 0));
        var at1 = Pixel(new Vector3(-1.5f, 0, 0));
        Assert.True(first.At(at0.x, at0.y).r > 200, $"red post {first.At(at0.x, at0.y)}");
        Assert.True(first.At(at1.x, at1.y).b > 200, $"blue post {first.At(at1.x, at1.y)}");
        // The far one is drawn as its stand-in, a cube: its corner shows where a sphere leaves the sky.
        var corner = Pixel(new Vector3(3.6f, 15.6f, 60));
        Assert.True(first.At(corner.x, corner.y).r > 200, $"far cube's corner {first.At(corner.x, corner.y)}");
        var movingCorner = Pixel(new Vector3(-6.4f, 15.6f, 60));
        Assert.True(first.At(movingCorner.x, movingCorner.y).b > 200, $"far moving cube's corner {first.At(movingCorner.x, movingCorner.y)}");

        // One post moves up and out of the row, another is turned off: both are drawn as they now are.
        posts[0].Transform.Position = new Vector3(-2.5f, 3f, 0);
        // Both posts changed here were already drawn as part of a merged piece, and both are still
        // marked static.
        posts[1].Enabled = false;
        var second = s.Shot();
        var moved = Pixel(new Vector3(-2.5f, 3, 0));
        Assert.True(second.At(moved.x, moved.y).r > 200, $"moved post {second.At(moved.x, moved.y)}");
        // The post's old place must no longer be plain red; whatever background shows there will
        // do.
        var left = second.At(at0.x, at0.y);
        Assert.False(left.r > 200 && left.g < 80, $"left behind {left}");
        var off = second.At(at1.x, at1.y);
        Assert.False(off.b > 200 && off.r < 80, $"turned off {off}");
        // The third post was not touched. It must still be drawn although its neighbours left the
        // row.
        var at2 = Pixel(new Vector3(-0.5f, 0, 0));
        Assert.True(second.At(at2.x, at2.y).r > 200, $"the rest of the row {second.At(at2.x, at2.y)}");
    }

    /// <summary>
    /// Does not call MarkChanged; a caller that refills a texture already drawn must do so itself.
    /// </summary>
    static void Fill(Texture t, Stackrun.Engine.Maths.Color c)
    {
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++) t.SetPixel(x, y, c);
    }
}
