using System.Numerics;
using Raylib_cs;
using Stackrun.Desktop;
using Stackrun.Desktop.Window;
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
        }
    }

    [Fact]
    public void Drawing_a_frame_allocates_nothing()
    {
        Need.Display();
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
        s.Runtime.Frame(1f / 60f);
        var pressed = s.Shot();
        int px = (int)probe.X, py = before.Height - 1 - (int)probe.Y;
        Assert.NotEqual(before.At(px, py), pressed.At(px, py));
        var centreBefore = before.At((int)rect.Center.X, before.Height - 1 - (int)(rect.Y + rect.Height * 0.15f));
        var centreAfter = pressed.At((int)rect.Center.X, before.Height - 1 - (int)(rect.Y + rect.Height * 0.15f));
        Assert.True(centreAfter.g < centreBefore.g, $"not darker: {centreBefore} then {centreAfter}");
    }

    [Fact]
    public void Changed_textures_and_meshes_are_drawn_anew()
    {
        Need.Display();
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
        Assert.True(first.At(30, 30).r > 200, $"swatch {first.At(30, 30)}");
        var c0 = first.At(cx, cy);
        Assert.True(c0.b > 200 && c0.r < 40 && c0.g < 40, $"cube {c0}");

        Fill(texture, new Stackrun.Engine.Maths.Color(0, 1, 0));
        texture.MarkChanged();
        for (int i = 0; i < mesh.Vertices.Length; i++) mesh.Vertices[i] += new Vector3(1.5f, 0, 0); // off the centre
        mesh.MarkChanged();
        var second = s.Shot();
        Assert.True(second.At(30, 30).g > 200 && second.At(30, 30).r < 60, $"swatch {second.At(30, 30)}");
        Assert.True(second.At(cx, cy).r > 100, $"cube still at the centre {second.At(cx, cy)}");
    }

    static void Fill(Texture t, Stackrun.Engine.Maths.Color c)
    {
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++) t.SetPixel(x, y, c);
    }
}
