using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using Raylib_cs;

namespace Stackrun.Desktop.Drawing;

/// <summary>The runtime's renderer in a window: the scene, the interface on top, and screenshots.</summary>
public sealed unsafe class WindowRenderer : IRenderer, IDisposable
{
    readonly GpuTextures textures = new();
    readonly SceneDrawer scene;
    readonly UiDrawer ui;
    readonly Multisampling multisampling;
    // Where the interface paints over the scene opaquely this frame.
    readonly List<Rectangle> covered = new(32);

    /// <summary>When set, the next frame is saved there as a PNG before it is shown.</summary>
    public string CaptureTo;
    /// <summary>The sentence to show if the last capture failed.</summary>
    public string CaptureError { get; private set; }
    public bool Captured { get; private set; }

    public SceneDrawer Scene => scene;
    /// <summary>Textures held on the GPU, the scene's and the interface's.</summary>
    public int TextureCount => textures.Count;
    public UiDrawer Ui => ui;

    public WindowRenderer(Log log) : this(log, FontFaces.Read(AppContext.BaseDirectory)) { }

    /// <summary>With the interface's font read ahead (see <see cref="FontFaces.Begin"/>).</summary>
    public WindowRenderer(Log log, FontFaces fonts)
    {
        ui = new UiDrawer(textures, log, fonts);
        StartupPhases.Mark("fonts");
        scene = new SceneDrawer(textures, ui.Text);
        multisampling = new Multisampling(log);
    }

    /// <summary>Samples per pixel of the scene's edges; 0 when anti-aliasing is off.</summary>
    public int Samples => multisampling.Samples;

    public void Render(Runtime runtime)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        bool multisampled = multisampling.Begin(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        covered.Clear();
        ui.Covered(runtime, w, h, covered);
        scene.Draw(runtime, w, h, multisampling, covered);
        if (multisampled) multisampling.End();
        ui.Draw(runtime, w, h);
        if (CaptureTo != null)
        {
            Capture(CaptureTo);
            CaptureTo = null;
        }
        Raylib.EndDrawing();
        multisampling.ClearAhead();
        textures.EndFrame();
    }

    void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        // The surface's own pixels: the library's screen capture multiplies the window's size by the
        // content scale, which on a dense Windows or Linux screen is already counted in pixels.
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        byte* data = Rlgl.ReadScreenPixels(width, height);
        try
        {
            if (data == null) { CaptureError = $"the screenshot could not be read from the window for {path}"; return; }
            var pixels = new ReadOnlySpan<byte>(data, width * height * 4).ToArray();
            // The window has no use for transparency: keep the picture opaque whatever the blending left.
            for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
            PngFile.Write(path, width, height, pixels);
            Captured = true;
            CaptureError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            CaptureError = $"the screenshot could not be written to {path} ({e.Message})";
        }
        finally
        {
            if (data != null) Raylib.MemFree(data);
        }
    }

    public void Dispose()
    {
        ui.Dispose();
        multisampling.Dispose();
        scene.Dispose();
        textures.Dispose();
    }
}
