using System.Runtime.InteropServices;

namespace Stackrun.Desktop;

/// <summary>
/// Large blocks freed by the drawing library and the renderer (a font atlas on its way to the renderer,
/// a mesh's arrays after upload) go back to the system. The C library's allocator otherwise raises its
/// line for mapping blocks of their own to the largest one freed so far, and after that keeps blocks of
/// that size in its heap, where freed memory stays with the process.
/// </summary>
static class ReturnedMemory
{
    // mallopt's M_MMAP_THRESHOLD; a fixed value also turns the raising off. The allocator's own default.
    const int MmapThreshold = -3, OwnBlockBytes = 128 * 1024;

    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int MallOpt(int parameter, int value);

    /// <summary>Called once, first thing: on Linux fixes the line; elsewhere, or without the call, nothing changes.</summary>
    public static void Keep()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallOpt(MmapThreshold, OwnBlockBytes); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
