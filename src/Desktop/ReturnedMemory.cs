using System.Runtime.InteropServices;

namespace Stackrun.Desktop;

/// <summary>
/// Large blocks freed by the drawing library and the renderer (a font atlas on its way to the renderer,
/// a mesh's arrays after upload) go back to the system. The C library's allocator otherwise raises its
/// line for mapping blocks of their own to the largest one freed so far, and after that keeps blocks of
/// that size in its heap, where freed memory stays with the process. Once the first frame is drawn the
/// lines go up to where the allocator's own raising would have taken them: the renderer's large buffers
/// of every frame then come from the heap instead of fresh pages each time, which cost every frame a
/// tenth more.
/// </summary>
static class ReturnedMemory
{
    // mallopt's M_MMAP_THRESHOLD; a fixed value also turns the raising off. The allocator's own default.
    const int MmapThreshold = -3, OwnBlockBytes = 128 * 1024;
    // M_TRIM_THRESHOLD; the raised lines are the allocator's own highest (32 MiB, trimming at twice that).
    const int TrimThreshold = -1, RaisedMmapBytes = 32 * 1024 * 1024, RaisedTrimBytes = 64 * 1024 * 1024;

    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int MallOpt(int parameter, int value);

    /// <summary>Called once, first thing: on Linux fixes the line; elsewhere, or without the call, nothing changes.</summary>
    public static void Keep()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallOpt(MmapThreshold, OwnBlockBytes); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Called once the first frame is drawn: raises the lines for the frames that follow.</summary>
    public static void Settle()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallOpt(TrimThreshold, RaisedTrimBytes);
            MallOpt(MmapThreshold, RaisedMmapBytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
