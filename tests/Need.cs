using System.Runtime.InteropServices;

namespace Stackrun.Tests;

/// <summary>
/// What a test needs from the machine. Where it is missing the test reports Skipped with the reason,
/// never Passed; where STACKRUN_REQUIRE_DISPLAY=1 is set (CI installs all of it) the test fails instead.
/// </summary>
public static class Need
{
    public const string RequireVariable = "STACKRUN_REQUIRE_DISPLAY";

    public static bool Required => Environment.GetEnvironmentVariable(RequireVariable) == "1";

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>A display to open windows on.</summary>
    public static void Display()
    {
        if (!HasDisplay) Missing("no display is set (DISPLAY or WAYLAND_DISPLAY); run the tests under xvfb-run");
    }

    /// <summary>The ALSA library, which the sound tests drive through a configuration of their own.</summary>
    public static void SoundLibrary()
    {
        Linux("the sound tests drive ALSA, which only Linux has");
        if (NativeLibrary.TryLoad("libasound.so.2", out var handle)) { NativeLibrary.Free(handle); return; }
        Missing("the ALSA library (libasound.so.2, package libasound2) is missing");
    }

    /// <summary>A test that reads something only Linux has; elsewhere it skips, required or not.</summary>
    public static void Linux(string why)
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip(why);
    }

    static void Missing(string what) => Check(false, Required, what);

    /// <summary>Goes on when present; otherwise skips with the reason, or fails when the machine must have it.</summary>
    public static void Check(bool present, bool required, string what)
    {
        if (present) return;
        if (required) Assert.Fail($"{RequireVariable}=1 but {what}");
        Assert.Skip(what);
    }
}
