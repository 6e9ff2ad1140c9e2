using Stackrun.Game;
using tivrol.Sound;

/// <summary>
/// The settings menu. For now it carries the switches' stored state: read once per run the first time a
/// menu is created, applied to the sound and vibration switches, and written back on change.
/// </summary>
public sealed class SettingsMenu : Component
{
    public const string SettingKeyPrefix = "setting_";

    public static bool[] SettingsValues
    {
        get
        {
            InitSettings();
            return GameSession.Current.SettingsValues;
        }
    }

    protected override void Awake() => InitSettings();

    public static void InitSettings()
    {
        var session = GameSession.Current;
        if (session.SettingsRead) return;
        var settingsValues = session.SettingsValues;
        var store = session.Runtime.Store;
        for (int i = 0; i < settingsValues.Length; i++)
            settingsValues[i] = store.GetInt(SettingKeyPrefix + i, 1) == 1; // anything but 1 is off
        session.SettingsRead = true;
        // Both switches start on, so one toggle brings a stored off into effect.
        if (!settingsValues[0]) SoundManager.ToggleSound();
        if (!settingsValues[1]) Vibration.ToogleVibration();
    }

    public static void SaveSettings()
    {
        var session = GameSession.Current;
        var settingsValues = session.SettingsValues;
        var store = session.Runtime.Store;
        for (int i = 0; i < settingsValues.Length; i++) store.SetInt(SettingKeyPrefix + i, settingsValues[i] ? 1 : 0);
    }
}
