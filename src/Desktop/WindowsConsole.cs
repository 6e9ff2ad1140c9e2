using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using System.Runtime.InteropServices;

namespace Stackrun.Desktop;

/// <summary>
/// The Windows build is a windowed program, so double-clicking it opens no console. Started from a
/// console, it joins that console so that its lines (figures, run lines, errors) still reach it; output
/// already sent to a file or a pipe keeps going there.
/// </summary>
public static partial class WindowsConsole
{
    const int AttachParentProcess = -1;
    const int StdOutput = -11, StdError = -12;
    const uint GenericRead = 0x80000000, GenericWrite = 0x40000000, ShareRead = 1, ShareWrite = 2, OpenExisting = 3;

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, nint handle);

    [LibraryImport("kernel32.dll", EntryPoint = "CreateFileW", StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFile(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);

    static bool Usable(nint handle) => handle != 0 && handle != -1;

    /// <summary>Call first thing, before anything is written to the console.</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        try
        {
            bool outMissing = !Usable(GetStdHandle(StdOutput)), errMissing = !Usable(GetStdHandle(StdError));
            if (!outMissing && !errMissing) return;
            // No parent console (started from the desktop): nothing to join, and none is wanted.
            if (!AttachConsole(AttachParentProcess)) return;
            // Joining sets the missing handles on current systems; where it did not, they are opened here.
            if (outMissing) Reopen(StdOutput);
            if (errMissing) Reopen(StdError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the console calls the game still plays; its lines are in the log.
        }
    }

    static void Reopen(int which)
    {
        if (Usable(GetStdHandle(which))) return;
        var console = CreateFile("CONOUT$", GenericRead | GenericWrite, ShareRead | ShareWrite, 0, OpenExisting, 0, 0);
        if (Usable(console)) SetStdHandle(which, console);
    }
}
