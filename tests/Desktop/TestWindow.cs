using Raylib_cs;

namespace Stackrun.Tests.Desktop;

/// <summary>
/// The one window the in-process window tests share. Opening and closing a window again and again in
/// one process makes the software GL driver crash the test host now and then, so the window opens once,
/// is resized for each test, and closes when the process ends.
/// </summary>
static class TestWindow
{
    static bool open;

    /// <summary>Opens the window, or gives the open one this size, and waits until the display server agrees.</summary>
    public static void Use(int width, int height)
    {
        if (!open)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(width, height, "Stackrun tests");
            Assert.True(Raylib.IsWindowReady(), "the window did not open");
            open = true;
            return;
        }
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        Raylib.SetWindowSize(width, height);
        for (int i = 0; i < 60 && (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height); i++)
        {
            Raylib.BeginDrawing();
            Raylib.EndDrawing(); // lets the window take up the display server's answer
        }
    }
}
