/*
 * Turns a request for a vibration into calls on the platform's vibrator bridge. Vibrate checks the
 * session's switch, has Init open the handles or reuse them, then passes the duration and the
 * default amplitude to AndroidVibrate, which picks the call by platform version. The handles live
 * in the session's VibrationHandles, which both classes share. The methods that do the vibrating
 * and cancelling read them directly, so Init has to run first.
 */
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
    /// <summary>
    /// Init and AndroidVibrate both test against this value, so the effect class is open whenever
    /// the one-shot path needs it.
    /// </summary>
    public const int OneShotSdk = 26;

    static VibrationHandles H => GameSession.Current.Feedback.Vibration;

    public static bool VibrationOn
    {
        get => GameSession.Current.Feedback.VibrationOn;
        set => GameSession.Current.Feedback.VibrationOn = value;
    }

    public static void ToogleVibration() => VibrationOn = !VibrationOn;

    public static void Vibrate(long milliseconds)
    {
        if (!VibrationOn) return;
        Init();
        AndroidVibrate(milliseconds, H.defaultAmplitude);
    }

    public static void Init()
    {
        var bridge = PlatformServices.Vibrator;
        var h = H;
        // Handles belong to the bridge that opened them; a different bridge makes them stale and
        // they are opened again.
        if (h.isInit && bridge == h.initBridge) return;
        // Also clears what an earlier Init left half open if it threw, since isInit is set last.
        h.Release();
        h.initBridge = bridge;
        h.playerClass = bridge.OpenPlayerClass();
        h.currentActivity = h.playerClass.GetStaticObject("currentActivity");
        h.vibrator = h.currentActivity.CallObject("getSystemService", "vibrator");
        // On 25, for example, the effect class stays null and the amplitude 0; AndroidOldVibrate
        // uses neither.
        if (getSDKInt() >= OneShotSdk)
        {
            h.vibrationEffectClass = bridge.OpenClass(VibrationEffectClassName);
            h.defaultAmplitude = h.vibrationEffectClass.GetStaticInt("DEFAULT_AMPLITUDE");
        }
        h.isInit = true;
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
        var h = H;
        // The effect handle is disposed once the vibrate call has returned.
        using var effect = h.vibrationEffectClass.CallStatic(function, milliseconds, amplitude);
        h.vibrator.Call("vibrate", effect);
    }

    public static void AndroidOldVibrate(long milliseconds) => H.vibrator.Call("vibrate", milliseconds);

    public static void Cancel() => H.vibrator.Call("cancel");

    public static int getSDKInt()
    {
        using var version = PlatformServices.Vibrator.OpenClass(VersionClassName);
        return version.GetStaticInt("SDK_INT");
    }

}

/// <summary>The bridge handles one session's vibrations use; a new bridge (another platform) starts over.</summary>
sealed class VibrationHandles
{
    public INativeClass playerClass;
    public INativeObject vibrator;
    public INativeObject currentActivity;
    public INativeClass vibrationEffectClass;
    public int defaultAmplitude;
    public bool isInit;
    public IVibratorBridge initBridge;

    /// <summary>
    /// Works on empty or partly filled handles, and a second call finds only nulls. The bridge
    /// itself is dropped, not disposed.
    /// </summary>
    public void Release()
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
}
