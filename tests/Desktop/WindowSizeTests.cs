using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using Stackrun.Game.Platform;
using System.Numerics;
using Raylib_cs;
using Stackrun.Game;

namespace Stackrun.Tests.Desktop;

/// <summary>The game in a real window whose size changes while it runs: portrait to landscape, and F11.</summary>
[Collection(SerialCollection.Name)]
public class WindowSizeTests
{
    /// <summary>The game's start screen in a resizable window, drawn by the window's renderer, fed by scripted taps.</summary>
    sealed class GameWindow : IDisposable
    {
        public readonly HeadlessDriver Driver;
        public readonly WindowRenderer Renderer;
        public Runtime Runtime => Driver.Runtime;

        public GameWindow(int width, int height)
        {
            TestWindow.Use(width, height);
            Driver = new HeadlessDriver(Executable.TempDir(), width, height);
            Renderer = new WindowRenderer(Runtime.Log);
            Runtime.Renderer = Renderer;
            var scenes = GameSetup.Install(Runtime, new GameOptions { Out = TextWriter.Null, Errors = TextWriter.Null });
            Driver.Start(scenes);
            Frames(3);
        }

        /// <summary>Frames as the window's loop runs them: the screen follows the window before each.</summary>
        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                WindowLoop.FollowWindowSize(Runtime.Screen);
                Driver.Step();
            }
        }

        /// <summary>Resizes the window and runs frames until the display server has answered.</summary>
        public void ResizeTo(int width, int height)
        {
            Assert.True(TestWindow.ResizeTo(width, height, () => Frames(1)), $"the window did not take the size {width}x{height}");
            Frames(2);
        }

        /// <summary>Runs frames until the display server has given the window that size, then two more.</summary>
        public void WaitForSize(int width, int height)
        {
            Assert.True(TestWindow.WaitFor(width, height, () => Frames(1)), $"the window did not reach {width}x{height}");
            Frames(2);
        }

        public PngImage Shot(string keepIn = null)
        {
            var path = Path.Combine(keepIn ?? Executable.TempDir(), $"size-{Runtime.Screen.Width}x{Runtime.Screen.Height}.png");
            Renderer.CaptureTo = path;
            Frames(1);
            Assert.True(Renderer.Captured, Renderer.CaptureError);
            return PngImage.Read(path);
        }

        public void Dispose()
        {
            Runtime.Shutdown();
            Renderer.Dispose();
            if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) WindowLoop.ToggleFullScreen();
        }
    }

    [Theory]
    [InlineData(960, 540)]   // landscape
    [InlineData(1280, 720)]  // wider than the default is tall
    [InlineData(400, 1000)]  // narrower portrait
    public void A_resized_window_carries_the_interface_and_the_scene(int width, int height)
    {
        Need.Display();
        using var w = new GameWindow(540, 960);
        w.ResizeTo(width, height);
        Assert.Equal((width, height), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        Assert.Equal((width, height), (w.Runtime.Screen.Width, w.Runtime.Screen.Height));

        // Every button the start screen shows lies wholly inside the window.
        w.Runtime.Ui.RebuildDrawList();
        int buttons = 0;
        foreach (var item in w.Runtime.Ui.DrawList)
        {
            if (item.Button == null || item.Graphic.SceneObject != item.Button.SceneObject) continue;
            buttons++;
            var r = item.ScreenRect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width + 0.5f && r.Y + r.Height <= height + 0.5f,
                $"{item.Button.SceneObject.Name} at {r} leaves the {width}x{height} window");
        }
        Assert.True(buttons >= 2, $"only {buttons} buttons drawn");

        w.Driver.StepSeconds(1.6f); // past the splash of the run's first scene
        var img = w.Shot(Environment.GetEnvironmentVariable("STACKRUN_KEEP_SHOTS"));
        Assert.Equal((width, height), (img.Width, img.Height));
        Assert.True(img.DistinctColours() > 300, $"only {img.DistinctColours()} colours");

        // The play button is drawn where its taps land: inside its rectangle, clear of its label, is its own green.
        var play = w.Driver.FindButton("PlayButton");
        Assert.NotNull(play);
        var pr = play.SceneObject.GetComponent<RectTransform>().ScreenRect;
        foreach (var fx in new[] { 0.08f, 0.92f })
        {
            int x = (int)(pr.X + pr.Width * fx), y = img.Height - 1 - (int)pr.Center.Y;
            var (r, g, b) = img.At(x, y);
            Assert.True(g > 150 && g > r + 60 && g > b + 40, $"play button at {x},{y} is {r},{g},{b}");
        }

        // The runner stands in the window, on the centre line, below the middle: the camera framed it for this size.
        var runner = CharactereController.instance;
        Assert.NotNull(runner);
        var cam = w.Runtime.MainCamera;
        var s = cam.WorldToScreenPoint(runner.Transform.Position);
        Assert.InRange(s.X, width * 0.4f, width * 0.6f);
        Assert.InRange(s.Y, height * 0.05f, height * 0.6f);

        Assert.True(w.Driver.Tap(play), "the play button takes the tap");
        Assert.True(w.Driver.StepUntil(() => GameManager.Instance.RunInProgress, 120), "the run starts");
    }

    [Fact]
    public void F11_fills_the_monitor_and_gives_the_window_back()
    {
        Need.Display();
        using var w = new GameWindow(540, 960);
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        Assert.True(mw > 0 && mh > 0, "no monitor size");

        WindowLoop.ToggleFullScreen();
        w.WaitForSize(mw, mh);
        Assert.True(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode), "not full screen");
        Assert.Equal((mw, mh), (w.Runtime.Screen.Width, w.Runtime.Screen.Height));
        var img = w.Shot();
        Assert.Equal((mw, mh), (img.Width, img.Height));
        Assert.True(img.DistinctColours() > 300, $"only {img.DistinctColours()} colours full screen");

        WindowLoop.ToggleFullScreen();
        w.WaitForSize(540, 960);
        Assert.False(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode), "still full screen");
        Assert.Equal((540, 960), (w.Runtime.Screen.Width, w.Runtime.Screen.Height));
    }
}
