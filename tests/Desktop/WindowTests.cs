/*
 * Draws through real windows and checks the pixels of the saved pictures. Two tests run the
 * executable and read its screenshot or compare its output; the other two build a small scene in
 * this process, on the shared test window. Those two follow one path: TestWindow.Use sets the
 * window's size, DrawnRuntime ties a runtime to a WindowRenderer, the scene is started, CaptureTo
 * is set, and the next frame writes the PNG that is then sampled. The serial collection keeps
 * tests that share the window from running at the same time.
 */
using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using System.Numerics;
using Raylib_cs;
using Camera = Stackrun.Engine.Rendering.Camera;
using EColor = Stackrun.Engine.Maths.Color;
using EMaterial = Stackrun.Engine.Rendering.Material;
using EMesh = Stackrun.Engine.Rendering.Mesh;

namespace Stackrun.Tests.Desktop;

/// <summary>Opens real windows: under CI they run under a virtual display.</summary>
[Collection(SerialCollection.Name)]
public class WindowTests
{
    [Theory]
    [InlineData(null, 540, 960)]        // the portrait default
    [InlineData("960x540", 960, 540)]   // opened landscape
    public void The_executable_saves_a_screenshot_of_the_scene(string size, int width, int height)
    {
        Need.Display();
        var dir = Executable.TempDir();
        var shot = Path.Combine(dir, "shot.png");
        var args = new List<string> { "--frames", "120", "--screenshot", shot, "--data-dir", dir };
        // Without a size the option is left out altogether, so the first row tests the
        // executable's own default.
        if (size != null) args.AddRange(new[] { "--size", size });
        var r = Executable.Run(args);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Err}");
        var img = PngImage.Read(shot);
        Assert.Equal(width, img.Width);
        Assert.Equal(height, img.Height);
        // A lit scene with an interface has many shades; a blank or failed frame has one or two.
        Assert.True(img.DistinctColours() > 300, $"only {img.DistinctColours()} colours");
        // The sky at the top and the road at the bottom differ.
        var top = img.At(img.Width / 2, 2);
        // Sampled a few rows in from the edge, on the centre column, where the road runs.
        var bottom = img.At(img.Width / 2, img.Height - 3);
        Assert.NotEqual(top, bottom);
    }

    /// <summary>A runtime the size of the shared window, drawn by the window renderer.</summary>
    static Runtime DrawnRuntime(out WindowRenderer renderer)
    {
        // The screen takes the window's size before anything is drawn, so that projection and
        // picture agree. The renderer goes out through the parameter because the caller must
        // dispose it, even when a later step of the test fails.
        var runtime = new Runtime(null, echoLog: false);
        runtime.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        renderer = new WindowRenderer(runtime.Log);
        runtime.Renderer = renderer;
        return runtime;
    }

    /// <summary>
    /// A row of 0,0 means no resize. The test projects each mark's world position with the camera
    /// and expects the mark's colour at that pixel of the saved picture, so a mirrored, shifted or
    /// stretched drawing reads the wrong colour.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]       // as opened, portrait
    [InlineData(900, 500)]   // resized to landscape: the projection follows the new shape
    public void A_drawn_point_lands_where_the_camera_says(int resizeWidth, int resizeHeight)
    {
        Need.Display();
        // The window is shared between tests, so its size is set here instead of being taken as
        // found.
        TestWindow.Use(360, 560);
        WindowRenderer renderer = null;
        try
        {
            var runtime = DrawnRuntime(out renderer);
            // Marks placed in the camera's own frame (right, up, ahead), away from the centre line so a mirror shows.
            var marks = new (Vector3 at, EColor colour)[]
            {
                (new Vector3(2.2f, -1.5f, 9f), new EColor(1, 0, 0)),
                (new Vector3(-2.5f, -0.5f, 11f), new EColor(0, 0, 1)),
                (new Vector3(0.8f, 2.5f, 14f), new EColor(0, 1, 0)),
            };
            Camera cam = null;
            runtime.Start(new SceneList().Add("probe", _ =>
            {
                var c = new SceneObject("Camera");
                c.Transform.Position = new Vector3(1f, 4f, -8f);
                c.Transform.Rotation = Rotation.Euler(15f, 10f, 0f);
                cam = c.AddComponent<Camera>();
                var cube = EMesh.Cube();
                // Turns each mark from camera space into world space, in place. The loop goes by
                // index because a foreach variable cannot be assigned, and the check after the
                // capture reads these same world positions.
                for (int i = 0; i < marks.Length; i++) marks[i].at = c.Transform.TransformPoint(marks[i].at);
                foreach (var (at, colour) in marks)
                {
                    var o = new SceneObject("Mark");
                    o.Transform.Position = at;
                    o.Transform.LocalScale = new Vector3(0.7f);
                    var r = o.AddComponent<MeshRenderer>();
                    r.Mesh = cube;
                    // The scene holds no light, so full emission is what brings the mark's colour
                    // near 255, as the thresholds below require.
                    r.Material = new EMaterial("Mark", colour) { Emission = 1f };
                }
            }));
            // One frame at the opening size comes first, so the resized row tests a change of
            // shape in a running scene.
            runtime.Frame(1f / 60f);
            if (resizeWidth > 0)
            {
                Assert.True(TestWindow.ResizeTo(resizeWidth, resizeHeight, () => runtime.Frame(1f / 60f)), "the window kept its size");
                // The frames run while waiting do not pass the new size on; without this call the
                // screen would keep 360x560 and the camera would project for the old shape.
                WindowLoop.FollowWindowSize(runtime.Screen);
                Assert.Equal((resizeWidth, resizeHeight), (runtime.Screen.Width, runtime.Screen.Height));
            }
            var path = Path.Combine(Executable.TempDir(), "probe.png");
            // The path must be set before the frame that is to be captured; Captured and
            // CaptureError are read after it.
            renderer.CaptureTo = path;
            runtime.Frame(1f / 60f);
            Assert.True(renderer.Captured, renderer.CaptureError);

            var img = PngImage.Read(path);
            Assert.Equal((runtime.Screen.Width, runtime.Screen.Height), (img.Width, img.Height));
            foreach (var (at, colour) in marks)
            {
                var s = cam.WorldToScreenPoint(at);
                // Screen points count y from the bottom. In a picture 560 high, a point at y 100
                // is in row 560 - 1 - 100 = 459.
                int x = (int)s.X, y = img.Height - 1 - (int)s.Y; // the file's rows run from the top
                Assert.InRange(x, 0, img.Width - 1);
                Assert.InRange(y, 0, img.Height - 1);
                var (r, g, b) = img.At(x, y);
                var got = new[] { r, g, b };
                // Index of the one channel the mark lights: 0 red, 1 green, 2 blue. The other two
                // are reached by wrapping round: for blue, (2 + 1) % 3 = 0 and (2 + 2) % 3 = 1.
                int want = colour.R > 0 ? 0 : colour.G > 0 ? 1 : 2;
                Assert.True(got[want] > 200 && got[(want + 1) % 3] < 60 && got[(want + 2) % 3] < 60,
                    $"at {x},{y} for {at}: {r},{g},{b}");
            }
        }
        finally
        {
            // Still null if DrawnRuntime failed before it made the renderer.
            renderer?.Dispose();
        }
    }

    /// <summary>
    /// Counts the in-between shades along a slanted black edge on white. The renderer must also
    /// report at least two samples, so blended pixels from some other cause do not pass alone.
    /// </summary>
    [Fact]
    public void Edges_are_anti_aliased()
    {
        Need.Display();
        TestWindow.Use(360, 560);
        WindowRenderer renderer = null;
        try
        {
            var runtime = DrawnRuntime(out renderer);
            runtime.Start(new SceneList().Add("edge", _ =>
            {
                var c = new SceneObject("Camera");
                c.Transform.Position = new Vector3(0, 0, -6f);
                c.AddComponent<Camera>();
                var cube = EMesh.Cube();
                // A white wall behind a black square turned a little: every edge crosses pixels at a slant.
                foreach (var (at, size, turn, colour) in new[] { (new Vector3(0, 0, 6), new Vector3(40, 40, 1), 0f, new EColor(1, 1, 1)), (Vector3.Zero, new Vector3(3, 3, 0.2f), 17f, new EColor(0, 0, 0)) })
                {
                    var o = new SceneObject("Box");
                    o.Transform.Position = at;
                    o.Transform.LocalScale = size;
                    o.Transform.Rotation = Rotation.Euler(0, 0, turn);
                    var r = o.AddComponent<MeshRenderer>();
                    r.Mesh = cube;
                    // Full emission and no light in the scene keep both faces flat, so shading
                    // adds no greys of its own to the count.
                    r.Material = new EMaterial("Flat", colour) { Emission = 1f };
                }
            }));
            var path = Path.Combine(Executable.TempDir(), "edge.png");
            renderer.CaptureTo = path;
            runtime.Frame(1f / 60f);
            Assert.True(renderer.Captured, renderer.CaptureError);
            Assert.True(renderer.Samples >= 2, "the scene was drawn without multisampling");
            var img = PngImage.Read(path);
            // Without anti-aliasing every pixel is black or white; with it, the square's rim (some 900
            // pixels round) is blended all the way.
            int between = 0;
            for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++)
                {
                    // The scene has only black, white and their blends, so the red channel alone
                    // tells the shade.
                    var (r, _, _) = img.At(x, y);
                    // The margins leave out pixels that are nearly pure black or white, so only
                    // clear blends count.
                    if (r > 30 && r < 225) between++;
                }
            Assert.True(between > 400, $"{between} blended pixels");
        }
        finally
        {
            renderer?.Dispose();
        }
    }

    [Fact]
    public void With_a_fixed_step_a_windowed_run_ends_on_the_frame_it_ends_on_headless()
    {
        Need.Display();
        // Each run gets a fresh data directory, so neither starts from progress or settings the
        // other saved.
        var headless = Executable.Run(new[] { "--headless", "--autoplay", "--runs", "1", "--data-dir", Executable.TempDir() }, withDisplay: false);
        var dir = Executable.TempDir();
        var shot = Path.Combine(dir, "end.png");
        // The fixed step makes game time advance by the same amount each frame, however long
        // drawing takes; with real frame times the two outputs could differ.
        var windowed = Executable.Run(new[] { "--autoplay", "--runs", "1", "--fixed-step", "--screenshot", shot, "--data-dir", dir });
        Assert.True(windowed.ExitCode == 0, $"exit {windowed.ExitCode}: {windowed.Err}");
        // Checked before the comparison, because two runs that printed nothing would also be
        // equal.
        Assert.StartsWith("run 1: level 1", headless.Out);
        Assert.Equal(headless.Out, windowed.Out);
        Assert.True(File.Exists(shot));
    }
}
