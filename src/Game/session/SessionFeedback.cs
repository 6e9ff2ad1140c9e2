using Stackrun.Game.Platform;

namespace Stackrun.Game;

/// <summary>The settings as running (the stored ones read once per session) and the feedback objects.</summary>
public sealed class SessionFeedback
{
    /// <summary>All of the game's sound, the music included; stored under "setting_0".</summary>
    public readonly Setting SoundSetting = new("Sound");
    /// <summary>Vibration, felt through a plugged-in gamepad; stored under "setting_1".</summary>
    public readonly Setting VibrationSetting = new("Vibration");
    /// <summary>The window filling the screen; the window itself keeps it.</summary>
    public readonly Setting FullScreenSetting = new("Full screen");
    /// <summary>The music loop alone, so that the effects can play without it; kept beside the window's memory.</summary>
    public readonly Setting MusicSetting = new("Music");
    /// <summary>The best run's ghost beside the player on a level played again; stored under "setting_2".</summary>
    public readonly Setting GhostSetting = new("Ghost");

    /// <summary>The music is heard only with both the sound and the music on.</summary>
    public bool MusicPlays => SoundSetting.On && MusicSetting.On;

    public bool SoundOn { get => SoundSetting.On; set => SoundSetting.Set(value); }
    public bool VibrationOn { get => VibrationSetting.On; set => VibrationSetting.Set(value); }

    public bool SettingsRead;
    public bool SplashShown;
    internal readonly VibrationHandles Vibration = new();
    internal ViewPulse ViewPulse;
    internal MusicPlayer Music;
    internal bool FocusSoundHeard;
    /// <summary>Keeps the pop-ups of pick-ups and losses from landing on one another.</summary>
    public readonly UI.PopupSpread Popups = new();
    /// <summary>The click every button of the game makes; the rewarded-video overlay uses it too.</summary>
    public AudioClip ClickClip;
}
