using System.Runtime.InteropServices;

namespace Stackrun.Engine.Storage;

/// <summary>
/// Syncs a folder's entries to disk after a rename, where the system allows it. A rename is durable
/// only once its folder is; .NET offers no call for it, so this goes to the C library.
/// </summary>
internal static class DirectorySync
{
    const int ReadOnly = 0;                  // O_RDONLY, the same on Linux and macOS
    const int LinuxCloseOnExec = 0x80000;    // O_CLOEXEC: a child started meanwhile does not inherit it
    const int MacCloseOnExec = 0x1000000;

    public static void Sync(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        try
        {
            int fd = OperatingSystem.IsLinux() ? Linux.open(folder, ReadOnly | LinuxCloseOnExec) : Mac.open(folder, ReadOnly | MacCloseOnExec);
            if (fd < 0) return;
            if (OperatingSystem.IsLinux()) { Linux.fsync(fd); Linux.close(fd); }
            else { Mac.fsync(fd); Mac.close(fd); }
        }
        catch (Exception) { } // a missing library or entry point only costs the extra guarantee
    }

    static class Linux
    {
        [DllImport("libc.so.6", SetLastError = true)] public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
        [DllImport("libc.so.6", SetLastError = true)] public static extern int fsync(int fd);
        [DllImport("libc.so.6", SetLastError = true)] public static extern int close(int fd);
    }

    static class Mac
    {
        [DllImport("libc", SetLastError = true)] public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
        [DllImport("libc", SetLastError = true)] public static extern int fsync(int fd);
        [DllImport("libc", SetLastError = true)] public static extern int close(int fd);
    }
}
