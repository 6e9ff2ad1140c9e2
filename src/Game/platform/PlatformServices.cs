
namespace Stackrun.Game.Platform;

/// <summary>
/// The outside services the game talks to, each behind its interface, kept in the game session.
/// <see cref="Install"/> puts in the desktop substitutes; tests put in their own. Anything not installed
/// falls back to an in-memory substitute, so a scene built without installing still runs.
/// </summary>
public static class PlatformServices
{
    static GameSession S => GameSession.Current;

    public static IAdMediationService Ads { get => AdsOf(S); set => S.Ads = value; }
    public static IAnalyticsService Analytics { get => AnalyticsOf(S); set => S.Analytics = value; }
    public static IDeviceIdentifier Device { get => DeviceOf(S); set => S.Device = value; }
    public static IVibratorBridge Vibrator { get => S.Vibrator ??= new DesktopVibratorBridge(); set => S.Vibrator = value; }
    public static IToastService Toast { get => S.Toast ??= new EngineToast(S.Runtime); set => S.Toast = value; }
    public static ISeenTips Tips { get => TipsOf(S); set => S.Tips = value; }

    /// <summary>The ad service's application key of this build (a setting; never logged).</summary>
    public static string AdAppKey { get => S.AdAppKey ?? AdApplicationKey.Default; set => S.AdAppKey = value; }

    // The session's own services, for code that was handed a session (work on another thread).
    internal static IAdMediationService AdsOf(GameSession s) => s.Ads ??= new SimulatedAdMediationService(true, s.Runtime);
    internal static IAnalyticsService AnalyticsOf(GameSession s) => s.Analytics ??= new SimulatedAnalyticsService(null);
    internal static IDeviceIdentifier DeviceOf(GameSession s) => s.Device ??= new StoredDeviceIdentifier(null);
    internal static ISeenTips TipsOf(GameSession s) => s.Tips ??= new StoredSeenTips(null);

    /// <summary>Sets up the desktop substitutes for this runtime's data folder.</summary>
    public static void Install(Runtime runtime, bool adsReady)
    {
        var session = GameSession.Of(runtime);
        string dir = runtime.DataDirUsable ? runtime.DataDir : null; // an unusable folder was reported once already
        session.Ads = new SimulatedAdMediationService(adsReady, runtime);
        session.Analytics = new SimulatedAnalyticsService(dir, runtime.Log);
        session.Device = new StoredDeviceIdentifier(dir, runtime.Log);
        session.Vibrator = new DesktopVibratorBridge();
        session.Toast = new EngineToast(runtime);
        session.Tips = new StoredSeenTips(dir, runtime.Log);
        session.AdAppKey = AdApplicationKey.Load(dir, runtime.Log);
    }
}
