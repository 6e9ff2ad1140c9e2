using Stackrun.Game.Platform;

namespace Stackrun.Game;

/// <summary>The switches as running (read from the progress once per session) and the feedback objects.</summary>
public sealed class SessionFeedback
{
    public bool SoundOn = true;
    public bool VibrationOn = true;
    public readonly bool[] SettingsValues = { true, true };
    public bool SettingsRead;
    public bool SplashShown;
    internal readonly VibrationHandles Vibration = new();
    internal ViewPulse ViewPulse;
    internal UI.GamepadShortcuts Shortcuts;
    internal MusicPlayer Music;
    /// <summary>The click every button of the game makes; the rewarded-video overlay uses it too.</summary>
    public AudioClip ClickClip;
}
