using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using Raylib_cs;

namespace Stackrun.Desktop.Window;

/// <summary>
/// Brings back the window's size, place and full screen from the last launch, and keeps them when it
/// closes. A size given on the command line wins over the remembered one; a replay keeps its own.
/// </summary>
sealed class WindowMemory
{
    readonly string dataDir;
    Log log;
    string loadError;
    readonly WindowPlacement saved;
    readonly bool remember, sized;
    WindowPlacement current;

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// The size the hidden window is made at, before the monitor is known: the wanted one where it is
    /// modest (then nothing needs resizing, which on a dense screen keeps the first surface right), else
    /// a size every display takes, fitted once the monitor is known.
    /// </summary>
    public (int width, int height) OpeningSize =>
        (Math.Clamp(Width, CommandLine.MinWidth, SafeSide), Math.Clamp(Height, CommandLine.MinHeight, SafeSide));

    const int SafeSide = 2048;

    public WindowMemory(LaunchOptions options, string dataDir, Log log, int width, int height) : this(options, dataDir, width, height) => Attach(log);

    /// <summary>Before the game's log exists: what reading window.json had to say waits for <see cref="Attach"/>.</summary>
    public WindowMemory(LaunchOptions options, string dataDir, int width, int height)
    {
        this.dataDir = dataDir;
        // A replay, and the editor (which keeps nothing on disk but its level), leave the remembered window alone.
        remember = options.ReplayData == null && dataDir != null;
        saved = remember ? WindowPlacement.Load(dataDir, out loadError) : null;
        music = saved?.Music;
        sized = options.Width > 0 || options.ReplayData != null;
        Width = !sized && saved != null ? saved.Width : width;
        Height = !sized && saved != null ? saved.Height : height;
    }

    /// <summary>The log to write to from now on; it is told first what reading window.json had to say.</summary>
    public void Attach(Log log)
    {
        this.log = log;
        if (loadError != null) log?.Error(loadError);
        loadError = null;
    }

    /// <summary>
    /// After the (hidden) window opened: fit the wanted size to the monitor it lands on and the window's
    /// minimum, move it to its remembered place (or the centre), show it, and full screen if it was.
    /// </summary>
    public void Apply()
    {
        int count = Raylib.GetMonitorCount();
        var monitors = new List<MonitorArea>(count);
        for (int i = 0; i < count; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            int mw = Raylib.GetMonitorWidth(i), mh = Raylib.GetMonitorHeight(i);
            if (mw > 0 && mh > 0) monitors.Add(new MonitorArea((int)p.X, (int)p.Y, mw, mh));
        }
        // The default size is in points: on a dense screen it takes more pixels. A remembered or asked size
        // is the window's own.
        float dense = DenseScreen.Factor;
        bool byDefault = !sized && saved == null;
        int wantWidth = byDefault ? DenseScreen.Units(Width, dense) : Width, wantHeight = byDefault ? DenseScreen.Units(Height, dense) : Height;
        var (minWidth, minHeight) = DenseScreen.Minimum;
        var (x, y, w, h) = WindowPlacement.Fit(saved, wantWidth, wantHeight, monitors, minWidth, minHeight);
        // Shown before it is resized: a shown window's resize goes through the same path as the player's.
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()) Raylib.SetWindowSize(w, h);
        if (monitors.Count > 0) Raylib.SetWindowPosition(x, y);
        current = new WindowPlacement { X = x, Y = y, Width = w, Height = h, HasPosition = true, Music = music };
        // An asked size means a window of that size, not full screen.
        if (remember && !sized && saved is { FullScreen: true }) WindowLoop.ToggleFullScreen();
    }

    /// <summary>Each frame: the windowed place and size are the ones to keep, full screen only as a flag.</summary>
    public void Track()
    {
        if (current == null) return;
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
        current.FullScreen = full;
        if (full || Raylib.IsWindowMinimized()) return;
        var p = Raylib.GetWindowPosition();
        current.X = (int)p.X; current.Y = (int)p.Y;
        current.Width = Raylib.GetScreenWidth(); current.Height = Raylib.GetScreenHeight();
    }

    bool? music;

    /// <summary>The stored music switch, null when none was ever stored.</summary>
    public bool? Music => music;

    /// <summary>Keeps the music switch, written at once so that a crash does not lose it (a replay keeps it for its run only).</summary>
    public void SetMusic(bool on)
    {
        music = on;
        if (current != null) current.Music = on;
        Save();
    }

    public void Save()
    {
        if (!remember || current == null) return;
        current.Save(dataDir, log);
    }

    /// <summary>The icon made in code, handed to the window.</summary>
    public static unsafe void SetIcon()
    {
        const int size = 64;
        var pixels = WindowIcon.Pixels(size);
        var image = Raylib.GenImageColor(size, size, Raylib_cs.Color.Blank);
        fixed (byte* src = pixels) Buffer.MemoryCopy(src, image.Data, pixels.Length, pixels.Length);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
