using System.Numerics;
using Raylib_cs;
using Stackrun.Desktop;
using Stackrun.Desktop.Window;
using Stackrun.Engine;

namespace Stackrun.Tests.Desktop;

/// <summary>The window's drawing in this process: a small window on the display, the demo scene in it.</summary>
public class WindowDrawingTests
{
    sealed class Session : IDisposable
    {
        public readonly Runtime Runtime;
        public readonly WindowRenderer Renderer;
        public readonly ScriptedInput Input = new();

        public Session(int width = 360, int height = 640)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.SetConfigFlags(0);
            Raylib.InitWindow(width, height, "Stackrun drawing");
            Assert.True(Raylib.IsWindowReady(), "the window did not open");
            Runtime = new Runtime(null, echoLog: false);
            Runtime.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Renderer = new WindowRenderer(Runtime.Log);
            Runtime.Renderer = Renderer;
            Runtime.InputSource = Input;
            Runtime.Start(DemoScene.List());
        }

        public PngImage Shot()
        {
            var path = Path.Combine(Executable.TempDir(), "shot.png");
            Renderer.CaptureTo = path;
            Runtime.Frame(1f / 60f);
            Assert.True(Renderer.Captured, Renderer.CaptureError);
            return PngImage.Read(path);
        }

        public void Dispose()
        {
            Renderer.Dispose();
            Raylib.CloseWindow();
        }
    }

    [Fact]
    public void Drawing_a_frame_allocates_nothing()
    {
        if (!DisplayGate.CanRun()) return;
        using var s = new Session();
        for (int i = 0; i < 30; i++) s.Runtime.Frame(1f / 60f);
        s.Runtime.Ui.ShowToast("Hello");
        s.Runtime.Frame(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) s.Renderer.Render(s.Runtime);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 60 drawn frames");
    }

    [Fact]
    public void A_held_button_dips_and_darkens()
    {
        if (!DisplayGate.CanRun()) return;
        using var s = new Session();
        s.Runtime.Frame(1f / 60f);
        var button = s.Runtime.Scenes.Active.RootObjects.First(o => o.Name == "Canvas").Transform.Find("PlayButton");
        var rect = button.SceneObject.GetComponent<RectTransform>().ScreenRect;
        // A point inside the button near its top edge: the dip moves the edge down past it.
        var probe = new Vector2(rect.X + rect.Width * 0.3f, rect.YMax - rect.Height * 0.04f);
        var before = s.Shot();
        s.Input.Position = rect.Center;
        s.Input.Held = true;
        s.Runtime.Frame(1f / 60f);
        var pressed = s.Shot();
        int px = (int)probe.X, py = before.Height - 1 - (int)probe.Y;
        Assert.NotEqual(before.At(px, py), pressed.At(px, py));
        var centreBefore = before.At((int)rect.Center.X, before.Height - 1 - (int)(rect.Y + rect.Height * 0.15f));
        var centreAfter = pressed.At((int)rect.Center.X, before.Height - 1 - (int)(rect.Y + rect.Height * 0.15f));
        Assert.True(centreAfter.g < centreBefore.g, $"not darker: {centreBefore} then {centreAfter}");
    }
}
