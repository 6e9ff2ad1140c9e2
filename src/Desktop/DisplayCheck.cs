namespace Stackrun.Desktop;

/// <summary>Tells, without touching a native library, whether a window could possibly open.</summary>
public static class DisplayCheck
{
    public const string NoDisplay = "Stackrun: no display is available to open a window; --headless runs the game without one.";

    public static bool Possible()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}
