using Stackrun.Game.Platform;
using Stackrun.Game;

/// <summary>
/// Every vibration of the game goes through here. On the phone it reaches the vibrator service through
/// the bridge, with the one-shot effect from platform version 26 and the duration-only call below it.
/// </summary>
public static class Vibration
{
    public const string VibrationEffectClassName = "android.os.VibrationEffect";
    public const string VersionClassName = "android.os.Build$VERSION";
    public const int OneShotSdk = 26;

    static INativeClass playerClass;
    static INativeObject vibrator;
    static INativeObject currentActivity;
    static INativeClass vibrationEffectClass;
    static int defaultAmplitude;
    static bool isInit;
    // The bridge the handles came from; a new one (another test, another platform) starts over.
    static IVibratorBridge initBridge;

    public static bool VibrationOn { get; set; } = true;

    public static void ToogleVibration() => VibrationOn = !VibrationOn;

    public static void Vibrate(long milliseconds)
    {
        if (!VibrationOn) return;
        Init();
        AndroidVibrate(milliseconds, defaultAmplitude);
    }

    public static void Init()
    {
        var bridge = PlatformServices.Vibrator;
        if (isInit && bridge == initBridge) return;
        Release();
        initBridge = bridge;
        playerClass = bridge.OpenPlayerClass();
        currentActivity = playerClass.GetStaticObject("currentActivity");
        vibrator = currentActivity.CallObject("getSystemService", "vibrator");
        if (getSDKInt() >= OneShotSdk)
        {
            vibrationEffectClass = bridge.OpenClass(VibrationEffectClassName);
            defaultAmplitude = vibrationEffectClass.GetStaticInt("DEFAULT_AMPLITUDE");
        }
        isInit = true;
    }

    public static void AndroidVibrate(long milliseconds, int amplitude)
    {
        Runtime.Current?.Log.Info("Zentrafo - Vibrate");
        Cancel();
        if (getSDKInt() >= OneShotSdk) CreateVibrationEffect("createOneShot", milliseconds, amplitude);
        else AndroidOldVibrate(milliseconds);
    }

    /// <summary>Calls the effect class's static factory and vibrates with the effect it makes.</summary>
    public static void CreateVibrationEffect(string function, long milliseconds, int amplitude)
    {
        using var effect = vibrationEffectClass.CallStatic(function, milliseconds, amplitude);
        vibrator.Call("vibrate", effect);
    }

    public static void AndroidOldVibrate(long milliseconds) => vibrator.Call("vibrate", milliseconds);

    public static void Cancel() => vibrator.Call("cancel");

    public static int getSDKInt()
    {
        using var version = PlatformServices.Vibrator.OpenClass(VersionClassName);
        return version.GetStaticInt("SDK_INT");
    }

    static void Release()
    {
        vibrationEffectClass?.Dispose();
        vibrator?.Dispose();
        currentActivity?.Dispose();
        playerClass?.Dispose();
        vibrationEffectClass = null; vibrator = null; currentActivity = null; playerClass = null;
        defaultAmplitude = 0;
        isInit = false;
        initBridge = null;
    }

    /// <summary>Back to the state of a fresh start: switch on, no handles.</summary>
    internal static void Reset()
    {
        Release();
        VibrationOn = true;
    }
}
