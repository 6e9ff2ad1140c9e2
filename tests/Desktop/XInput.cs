using System.Diagnostics;

namespace Stackrun.Tests.Desktop;

/// <summary>
/// Real mouse and key events for the shared test window, through the display server's test extension
/// (xdotool): what the window hears is what a player's hardware would give it.
/// </summary>
public static class XInput
{
    /// <summary>xdotool on the display; skips (or fails where the display is required) without it.</summary>
    public static void Need()
    {
        Stackrun.Tests.Need.Display();
        bool present = Run("version", throwOnError: false) == 0;
        Stackrun.Tests.Need.Check(present, Stackrun.Tests.Need.Required, "xdotool is missing (package xdotool), so no real events can be sent to the window");
    }

    static string windowId;

    /// <summary>The test window raised above any other and given the keyboard.</summary>
    public static void FrontWindow()
    {
        windowId ??= Output("search", "--name", "^Stackrun tests$").Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
        Assert.False(string.IsNullOrEmpty(windowId), "the test window is not on the display");
        Run("windowraise", windowId);
        Run("windowfocus", "--sync", windowId);
    }

    /// <summary>The pointer to a point of the window (pixels from its top left).</summary>
    public static void MoveTo(int x, int y) => Run("mousemove", "--window", windowId, x.ToString(), y.ToString());

    /// <summary>Left-button clicks, each a press and a release a millisecond apart, as a touchpad's tap.</summary>
    public static void Click(int times = 1) => Run("click", "--repeat", times.ToString(), "--delay", "1", "1");

    /// <summary>A key pressed and let go (names as xdotool knows them: Tab, Return, Escape, Left, shift+Tab).</summary>
    public static void Key(string key) => Run("key", "--delay", "1", key);

    public static void KeyDown(string key) => Run("keydown", key);
    public static void KeyUp(string key) => Run("keyup", key);

    static int Run(params string[] args) => Run(args, true);

    static int Run(string arg, bool throwOnError) => Run(new[] { arg }, throwOnError);

    static int Run(string[] args, bool throwOnError)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception) when (!throwOnError) { return -1; }
        using (p)
        {
            p.StandardOutput.ReadToEnd();
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (throwOnError && p.ExitCode != 0) Assert.Fail($"xdotool {string.Join(' ', args)}: exit {p.ExitCode} {err}");
            return p.ExitCode;
        }
    }

    static string Output(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return text;
    }
}
