using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using Raylib_cs;
using Stackrun.Game.Platform;

namespace Stackrun.Desktop.Window;

/// <summary>The game in a native window: 60 frames a second with vertical sync, resizable, F11 for full screen.</summary>
public static class WindowLoop
{
    public const int DefaultWidth = 540, DefaultHeight = 960;

    public static int Run(LaunchOptions options)
    {
        if (!DisplayCheck.Possible())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplay);
            return 2;
        }

        // The font's letters are made, and the game is set up, on other threads while the window opens
        // (hidden, so a refused --scene closes it unseen).
        var fonts = FontFaces.Begin(AppContext.BaseDirectory);
        GameHost.TakeReplaySettings(options);
        var setUp = Task.Run(() =>
        {
            var made = GameHost.Create(options);
            Stackrun.Game.GameSetup.PaintFirstPictures();
            return made;
        });

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // High density: the interface keeps its size in desktop units and is drawn at the screen's own resolution.
        // Made hidden at a size every display takes, then fitted to the monitor and shown: a remembered,
        // asked or recorded size (32767 x 32767 in a damaged window.json) never reaches the windowing library
        // as it stands.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (DenseScreen.LibraryScales) flags |= ConfigFlags.HighDpiWindow;
        if (!options.Unthrottled) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        int width = options.Width > 0 ? options.Width : DefaultWidth, height = options.Height > 0 ? options.Height : DefaultHeight;
        // A replay is drawn at the size it was played at (as far as the monitor allows): its presses land where they did.
        if (options.ReplayData is { Frames.Count: > 0 } replay) (width, height) = (replay.Frames[0].Width, replay.Frames[0].Height);
        var memory = new WindowMemory(options, GameHost.DataDirFor(options), width, height);
        var (openWidth, openHeight) = memory.OpeningSize;
        Raylib.InitWindow(openWidth, openHeight, "Stackrun");
        bool windowReady = Raylib.IsWindowReady();
        StartupPhases.Mark("window");

        var host = setUp.GetAwaiter().GetResult();
        memory.Attach(host.Runtime.Log);
        StartupPhases.Mark("set-up");
        var sceneError = host.CheckScene();
        if (sceneError != null)
        {
            Console.Error.WriteLine($"Stackrun: {sceneError}.");
            host.Shutdown();
            if (windowReady) Raylib.CloseWindow();
            return 2;
        }
        if (!windowReady)
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplay);
            host.Shutdown();
            return 2;
        }
        var (minWidth, minHeight) = DenseScreen.Minimum;
        Raylib.SetWindowMinSize(minWidth, minHeight);
        WindowMemory.SetIcon();
        memory.Apply();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.Unthrottled ? 0 : 60);

        var runtime = host.Runtime;
        var renderer = new WindowRenderer(runtime.Log, fonts);
        StartupPhases.Mark("renderer");
        var audio = RaylibAudio.Open(runtime.Log);
        StartupPhases.Mark("audio");
        runtime.Renderer = renderer;
        runtime.InputSource = new RaylibInput(runtime.Log);
        runtime.Audio.Output = audio;
        FollowWindowSize(runtime.Screen);
        PlatformServices.UseWindow(runtime, new WindowSettings(memory), new PadRumble());

        int exit = 0;
        var error = host.Start();
        StartupPhases.Mark("first scene");
        if (error != null)
        {
            Console.Error.WriteLine($"Stackrun: {error}.");
            exit = 2;
        }
        else exit = Loop(host, renderer, options, memory);
        memory.Save();

        audio?.Dispose(); // before the log closes with the runtime
        host.Shutdown();
        renderer.Dispose();
        Raylib.CloseWindow();
        return exit == 0 && host.RecordingFailed ? 1 : exit;
    }

    /// <summary>
    /// Gives the runtime the window's present size before a frame runs, so that the canvas lays out and
    /// the camera projects for the size the frame is drawn at.
    /// </summary>
    public static void FollowWindowSize(ScreenInfo screen) => screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>
    /// A resize below the window's minimum is undone: the minimum is only a hint to the window manager,
    /// and without one (or with one that ignores it) the interface would be squeezed unreadable.
    /// </summary>
    internal static void KeepMinimumSize()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var (minWidth, minHeight) = DenseScreen.Minimum;
        if (w >= minWidth && h >= minHeight) return;
        if (Raylib.IsWindowMinimized() || Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        Raylib.SetWindowSize(Math.Max(w, minWidth), Math.Max(h, minHeight));
    }

    /// <summary>
    /// A resize past the monitor the window is on is brought back to it: a window larger than any screen
    /// shows nothing more and costs memory by its area (8000 × 8000 took gigabytes).
    /// </summary>
    internal static void KeepWithinMonitor()
    {
        if (Raylib.IsWindowMinimized() || Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w <= mw && h <= mh) return;
        var (minWidth, minHeight) = DenseScreen.Minimum;
        Raylib.SetWindowSize(Math.Max(minWidth, Math.Min(w, mw)), Math.Max(minHeight, Math.Min(h, mh)));
    }

    /// <summary>
    /// Full screen as a borderless window the size of the monitor: switching is instant and keeps the
    /// desktop's video mode; pressed again, the window returns to its earlier size and place.
    /// </summary>
    public static void ToggleFullScreen() => Raylib.ToggleBorderlessWindowed();

    static int Loop(GameHost host, WindowRenderer renderer, LaunchOptions options, WindowMemory memory)
    {
        var runtime = host.Runtime;
        var stats = options.Stats ? new FrameStats(options.Frames) : null;
        bool counting = stats != null && DrawCounter.Install();
        bool first = true, settled = false;
        using var signals = StopSignals.Listen();
        while (!Raylib.WindowShouldClose() && !host.Done && !signals.Requested)
        {
            stats?.BeginFrame();
            DrawCounter.Reset();
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullScreen();
            KeepMinimumSize();
            KeepWithinMonitor();
            memory.Track();
            FollowWindowSize(runtime.Screen);
            float dt = first || options.FixedStep ? HeadlessLoop.Step : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f);
            first = false;
            if (options.Screenshot != null && host.NextFrameIsLast) renderer.CaptureTo = options.Screenshot;
            host.Frame(dt);
            if (!settled) { ReturnedMemory.Settle(); settled = true; }
            stats?.EndFrame();
            if (stats != null && stats.Count == 1) { StartupPhases.Mark("first frame"); Console.WriteLine(StartupPhases.Summary()); }
            if (counting) stats.AddCounts(DrawCounter.Draws, DrawCounter.Triangles);
        }
        if (options.Screenshot != null && !renderer.Captured && renderer.CaptureError == null)
        {
            // Closed before the asked frame: the picture is of the frame at closing.
            renderer.CaptureTo = options.Screenshot;
            host.Frame(HeadlessLoop.Step);
        }
        if (stats != null)
        {
            Console.WriteLine(stats.Summary());
            var counts = stats.CountSummary();
            if (counts.Length > 0) Console.WriteLine(counts);
        }
        if (renderer.CaptureError != null)
        {
            Console.Error.WriteLine($"Stackrun: {renderer.CaptureError}.");
            return 1;
        }
        return 0;
    }
}
