namespace Stackrun.Game.Platform;

/// <summary>
/// What the settings ask of the window the game runs in: full screen, and the music switch, which is
/// kept beside the window's own memory rather than in the player's progress.
/// </summary>
public interface IWindowSettings
{
    bool FullScreen { get; }
    void SetFullScreen(bool on);

    /// <summary>The stored music switch; null when none was ever stored.</summary>
    bool? Music { get; }
    void SetMusic(bool on);
}

/// <summary>Without a window (headless, tests): full screen is held as asked, the music switch for this run only.</summary>
public sealed class NoWindowSettings : IWindowSettings
{
    public bool FullScreen { get; private set; }
    public bool? Music { get; private set; }
    public void SetFullScreen(bool on) => FullScreen = on;
    public void SetMusic(bool on) => Music = on;
}
