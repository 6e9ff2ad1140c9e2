
namespace Stackrun.Game.Platform;

/// <summary>
/// The outside services the game talks to, each behind its interface. <see cref="Install"/> puts in the
/// desktop substitutes; tests put in their own. Anything not installed falls back to an in-memory
/// substitute, so a scene built without installing still runs.
/// </summary>
public static class PlatformServices
{
    static IAdMediationService ads;
    static IAnalyticsService analytics;
    static IDeviceIdentifier device;
    static IVibratorBridge vibrator;
    static IToastService toast;
    static string adAppKey;

    public static IAdMediationService Ads { get => ads ??= new SimulatedAdMediationService(true); set => ads = value; }
    public static IAnalyticsService Analytics { get => analytics ??= new SimulatedAnalyticsService(null); set => analytics = value; }
    public static IDeviceIdentifier Device { get => device ??= new StoredDeviceIdentifier(null); set => device = value; }
    public static IVibratorBridge Vibrator { get => vibrator ??= new DesktopVibratorBridge(); set => vibrator = value; }
    public static IToastService Toast { get => toast ??= new EngineToast(); set => toast = value; }

    /// <summary>The ad service's application key of this build (a setting; never logged).</summary>
    public static string AdAppKey { get => adAppKey ?? AdApplicationKey.Default; set => adAppKey = value; }

    /// <summary>Sets up the desktop substitutes for this runtime's data folder.</summary>
    public static void Install(Runtime runtime, bool adsReady)
    {
        string dir = runtime.DataDir;
        Ads = new SimulatedAdMediationService(adsReady);
        Analytics = new SimulatedAnalyticsService(dir, runtime.Log);
        Device = new StoredDeviceIdentifier(dir, runtime.Log);
        Vibrator = new DesktopVibratorBridge();
        Toast = new EngineToast();
        AdAppKey = AdApplicationKey.Load(dir, runtime.Log);
    }

    /// <summary>Forgets every installed service (tests start from a clean slate with it).</summary>
    public static void Reset()
    {
        ads = null; analytics = null; device = null; vibrator = null; toast = null; adAppKey = null;
    }
}
