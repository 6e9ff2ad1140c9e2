using Raylib_cs;

namespace Stackrun.Tests.Desktop;

/// <summary>
/// The one native window that the in-process window tests share, opened on first use and resized for
/// each test. Opening and closing the window again and again in one process now and then crashed the
/// next open inside the GL set-up (a function pointer left over from the closed context), which the
/// game never does: it opens its window once.
/// </summary>
public static class TestWindow
{
    static bool open;

    /// <summary>The window at that size, windowed, ready to draw in.</summary>
    public static void Use(int width, int height)
    {
        Need.Display();
        if (!open)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(width, height, "Stackrun tests");
            Assert.True(Raylib.IsWindowReady(), "the window did not open");
            open = true;
        }
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        Assert.True(ResizeTo(width, height), $"the window did not take the size {width}x{height}");
    }

    /// <summary>True when the window (and its drawing surface) has that size.</summary>
    public static bool Is(int width, int height) =>
        Raylib.GetScreenWidth() == width && Raylib.GetScreenHeight() == height &&
        Raylib.GetRenderWidth() == width && Raylib.GetRenderHeight() == height;

    /// <summary>Asks for a size and waits (pumping events, or running <paramref name="frame"/>) until the display server has given it.</summary>
    public static bool ResizeTo(int width, int height, Action frame = null)
    {
        if (!Is(width, height)) Raylib.SetWindowSize(width, height);
        return WaitFor(width, height, frame);
    }

    public static bool WaitFor(int width, int height, Action frame = null)
    {
        for (int i = 0; i < 200 && !Is(width, height); i++)
        {
            if (frame != null) frame();
            else { Raylib.PollInputEvents(); Thread.Sleep(5); }
        }
        return Is(width, height);
    }
}
