using Raylib_cs;
using Stackrun.Game.Platform;

namespace Stackrun.Desktop.Window;

/// <summary>The settings' view of the real window: full screen as the window has it, music as window.json keeps it.</summary>
sealed class WindowSettings : IWindowSettings
{
    readonly WindowMemory memory;

    public WindowSettings(WindowMemory memory) { this.memory = memory; }

    public bool FullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    public void SetFullScreen(bool on)
    {
        if (on != FullScreen) WindowLoop.ToggleFullScreen();
    }

    public bool? Music => memory.Music;

    public void SetMusic(bool on) => memory.SetMusic(on);
}
