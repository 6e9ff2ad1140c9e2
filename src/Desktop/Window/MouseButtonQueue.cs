using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Stackrun.Desktop.Window;

/// <summary>
/// Every left-button press and release as the window toolkit hears it, in order, for the next frame.
/// The drawing library only tells a frame which buttons are held, so a press and release between two
/// frames (a touchpad's tap, a quick click) would vanish; we stand in front of its own mouse-button
/// callback, note the event, and pass it on, so the library's state stays as it was. The toolkit is
/// linked into the native library without exports: its functions are found in the library file's
/// symbol table, relative to an export whose address we know. Where that cannot be done (another
/// system, a stripped library) nothing is installed and the frame reads held state as before.
/// </summary>
public static unsafe class MouseButtonQueue
{
    public struct Entry
    {
        public bool Down;
        /// <summary>Window pixels, origin at the top left.</summary>
        public Vector2 Position;
    }

    const int ToolkitPress = 1, ToolkitRelease = 0, LeftButton = 0;
    // A frame that stalls for long still keeps a bounded queue.
    const int MaxQueued = 256;

    static readonly List<Entry> queue = new(64);
    static delegate* unmanaged<nint, int, int, int, void> previous;

    /// <summary>True once the callback is in place.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Why it is not installed, for the log; null when it is.</summary>
    public static string Unavailable { get; private set; }

    /// <summary>Puts the callback in front of the library's own; once the window exists. False where it cannot.</summary>
    public static bool Install()
    {
        if (Installed) return true;
        try
        {
            if (!OperatingSystem.IsLinux()) { Unavailable = "only Linux builds are looked into"; return false; }
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) { Unavailable = "the native library is not loaded"; return false; }
            var finder = NativeSymbols.For(lib, "InitWindow", "CloseWindow");
            if (finder == null) { Unavailable = "the native library's symbols cannot be read"; return false; }
            var current = finder.Function("glfwGetCurrentContext");
            var setter = finder.Function("glfwSetMouseButtonCallback");
            if (current == 0 || setter == 0) { Unavailable = "the window toolkit's functions are not in the symbol table"; return false; }
            nint window = ((delegate* unmanaged<nint>)current)();
            if (window == 0) { Unavailable = "no window is open"; return false; }
            var set = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)setter;
            previous = set(window, &OnMouseButton);
            Installed = true;
            Unavailable = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or EntryPointNotFoundException or DllNotFoundException)
        {
            Unavailable = e.Message;
            return false;
        }
    }

    [UnmanagedCallersOnly]
    static void OnMouseButton(nint window, int button, int action, int mods)
    {
        // The library's own handling first, so that the position and held state read below are current.
        if (previous != null) previous(window, button, action, mods);
        if (button != LeftButton || (action != ToolkitPress && action != ToolkitRelease) || queue.Count >= MaxQueued) return;
        try { queue.Add(new Entry { Down = action == ToolkitPress, Position = Raylib.GetMousePosition() }); }
        catch (Exception) { } // nothing may be thrown back into native code
    }

    /// <summary>Moves what came since the last call into <paramref name="events"/>, turned to the engine's bottom-left origin.</summary>
    public static void Drain(List<InputEvent> events, int screenHeight)
    {
        for (int i = 0; i < queue.Count; i++)
        {
            var e = queue[i];
            var at = new Vector2(e.Position.X, screenHeight - e.Position.Y);
            events.Add(e.Down ? InputEvent.Down(at) : InputEvent.Up(at));
        }
        queue.Clear();
    }
}
