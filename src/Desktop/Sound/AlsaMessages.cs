using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using System.Runtime.InteropServices;

namespace Stackrun.Desktop.Sounds;

/// <summary>
/// The Linux sound library prints a screenful of its own complaints when a configured device cannot be
/// opened. The game already says in one sentence that it plays silently, so those lines are dropped.
/// </summary>
static unsafe class AlsaMessages
{
    static bool quiet;

    public static void Quiet()
    {
        if (quiet || !OperatingSystem.IsLinux()) return;
        quiet = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        // Kept loaded: the device layer opens the same library and the handler must outlive it.
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        var setHandler = (delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)set;
        setHandler(&Ignore);
    }

    // The library's handler takes printf-style arguments after these; ignoring them all is safe.
    [UnmanagedCallersOnly]
    static void Ignore(nint file, int line, nint function, int err, nint format) { }
}
