
namespace Stackrun.Game.Platform;

/// <summary>
/// The outside services the game talks to, each behind its interface, kept in the game session.
/// <see cref="Install"/> puts in the desktop substitutes; tests put in their own. Anything not installed
/// falls back to an in-memory substitute, so a scene built without installing still runs.
/// </summary>
public static class PlatformServices
{
    static GameSession S => GameSession.Current;

    public static IAdMediationService Ads { get => AdsOf(S); set => S.Services.Ads = value; }
    public static IAnalyticsService Analytics { get => AnalyticsOf(S); set => S.Services.Analytics = value; }
    public static IDeviceIdentifier Device { get => DeviceOf(S); set => S.Services.Device = value; }
    public static IVibratorBridge Vibrator { get => VibratorOf(S); set => S.Services.Vibrator = value; }
    public static IToastService Toast { get => ToastOf(S); set => S.Services.Toast = value; }
    public static ISeenTips Tips { get => TipsOf(S); set => S.Services.Tips = value; }
    public static IWindowSettings Window { get => WindowOf(S); set => S.Services.Window = value; }
    public static IGamepadRumble Rumble { get => RumbleOf(S); set => S.Services.Rumble = value; }

    /// <summary>The ad service's application key of this build (a setting; never logged).</summary>
    public static string AdAppKey { get => AdAppKeyOf(S); set => S.Services.AdAppKey = value; }

    // The session's own services, for code that was handed a session (work on another thread).
    internal static IAdMediationService AdsOf(GameSession s) => s.Services.Ads ??= new SimulatedAdMediationService(true, s.Runtime);
    internal static IAnalyticsService AnalyticsOf(GameSession s) => s.Services.Analytics ??= new SimulatedAnalyticsService(null);
    internal static IDeviceIdentifier DeviceOf(GameSession s) => s.Services.Device ??= new StoredDeviceIdentifier(null);
    internal static ISeenTips TipsOf(GameSession s) => s.Services.Tips ??= new StoredSeenTips(null);
    internal static IToastService ToastOf(GameSession s) => s.Services.Toast ??= new EngineToast(s.Runtime);
    internal static string AdAppKeyOf(GameSession s) => s.Services.AdAppKey ?? AdApplicationKey.Default;
    internal static IVibratorBridge VibratorOf(GameSession s) => s.Services.Vibrator ??= new DesktopVibratorBridge(s.Runtime);
    internal static IWindowSettings WindowOf(GameSession s) => s.Services.Window ??= new NoWindowSettings();
    internal static IGamepadRumble RumbleOf(GameSession s) => s.Services.Rumble ??= new NoGamepad();

    /// <summary>A host with a window hands over the window's settings and the gamepads' motors, before the first scene.</summary>
    public static void UseWindow(Runtime runtime, IWindowSettings window, IGamepadRumble rumble)
    {
        var session = GameSession.Of(runtime);
        session.Services.Window = window;
        session.Services.Rumble = rumble;
    }

    /// <summary>Sets up the desktop substitutes for this runtime's data folder.</summary>
    public static void Install(Runtime runtime, bool adsReady)
    {
        var session = GameSession.Of(runtime);
        string dir = runtime.DataDirUsable ? runtime.DataDir : null; // an unusable folder was reported once already
        session.Services.Ads = new SimulatedAdMediationService(adsReady, runtime);
        session.Services.Analytics = new SimulatedAnalyticsService(dir, runtime.Log);
        session.Services.Device = new StoredDeviceIdentifier(dir, runtime.Log);
        session.Services.Vibrator = new DesktopVibratorBridge(runtime);
        session.Services.Toast = new EngineToast(runtime);
        session.Services.Tips = new StoredSeenTips(dir, runtime.Log);
        session.Services.AdAppKey = AdApplicationKey.Load(dir, runtime.Log);
    }
}
