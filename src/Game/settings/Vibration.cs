/*
 * Turns a duration in milliseconds into a call on Android's vibrator service, using native handles
 * kept in the session's `VibrationHandles`. `Vibrate` is the full path: it checks the session's
 * switch, lets `Init` open or reuse the handles, then `AndroidVibrate` cancels what is running and
 * picks the call that suits the SDK level. The public steps below `Vibrate` skip both the switch
 * and `Init`, so a direct caller needs a finished `Init` on the same session first; only
 * `getSDKInt` works without it.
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
    /// Inclusive bound: SDK 26 takes the effect path, SDK 25 the duration-only one.
    /// </summary>
    public const int OneShotSdk = 26;

    public static bool VibrationOn
    {
        get => GameSession.Current.Feedback.VibrationOn;
        set => GameSession.Current.Feedback.VibrationOn = value;
    }

    public static void ToogleVibration() => VibrationOn = !VibrationOn;

    // The static names are doors onto the thread's session; code that holds its session calls the forms that take it.
    public static void Vibrate(long milliseconds) => Vibrate(GameSession.Current, milliseconds);
    public static void Init() => Init(GameSession.Current);
    public static void AndroidVibrate(long milliseconds, int amplitude) => AndroidVibrate(GameSession.Current, milliseconds, amplitude);
    public static void CreateVibrationEffect(string function, long milliseconds, int amplitude) => CreateVibrationEffect(GameSession.Current, function, milliseconds, amplitude);
    public static void AndroidOldVibrate(long milliseconds) => AndroidOldVibrate(GameSession.Current, milliseconds);
    public static void Cancel() => Cancel(GameSession.Current);
    public static int getSDKInt() => getSDKInt(GameSession.Current);

    public static void Vibrate(GameSession session, long milliseconds)
    {
        if (!session.Feedback.VibrationOn) return;
        Init(session);
        // The amplitude is read after `Init`, which fills it. Below SDK 26 it stays 0 and goes
        // unused, since `AndroidOldVibrate` takes only the duration.
        AndroidVibrate(session, milliseconds, session.Feedback.Vibration.defaultAmplitude);
    }

    public static void Init(GameSession session)
    {
        var bridge = PlatformServices.VibratorOf(session);
        var h = session.Feedback.Vibration;
        // Handles are reused only while the session still has the bridge that opened them.
        if (h.isInit && bridge == h.initBridge) return;
        // Also clears what an earlier `Init` left behind if it threw halfway, before the fields
        // are overwritten.
        h.Release();
        h.initBridge = bridge;
        h.playerClass = bridge.OpenPlayerClass();
        h.currentActivity = h.playerClass.GetStaticObject("currentActivity");
        h.vibrator = h.currentActivity.CallObject("getSystemService", "vibrator");
        if (getSDKInt(session) >= OneShotSdk)
        {
            h.vibrationEffectClass = bridge.OpenClass(VibrationEffectClassName);
            h.defaultAmplitude = h.vibrationEffectClass.GetStaticInt("DEFAULT_AMPLITUDE");
        }
        // Set last, so an exception in any step above makes the next call start over.
        h.isInit = true;
    }

    public static void AndroidVibrate(GameSession session, long milliseconds, int amplitude)
    {
        session.Runtime.Log.Info("Zentrafo - Vibrate");
        Cancel(session);
        if (getSDKInt(session) >= OneShotSdk) CreateVibrationEffect(session, "createOneShot", milliseconds, amplitude);
        else AndroidOldVibrate(session, milliseconds);
    }

    /// <summary>Calls the effect class's static factory and vibrates with the effect it makes.</summary>
    public static void CreateVibrationEffect(GameSession session, string function, long milliseconds, int amplitude)
    {
        var h = session.Feedback.Vibration;
        // The effect is needed only for this one call, so its native handle is disposed on leaving
        // the method.
        using var effect = h.vibrationEffectClass.CallStatic(function, milliseconds, amplitude);
        h.vibrator.Call("vibrate", effect);
    }

    public static void AndroidOldVibrate(GameSession session, long milliseconds) => session.Feedback.Vibration.vibrator.Call("vibrate", milliseconds);

    public static void Cancel(GameSession session) => session.Feedback.Vibration.vibrator.Call("cancel");

    public static int getSDKInt(GameSession session)
    {
        // Opens its own class handle and disposes it on each call, which lets `Init` ask for the
        // level before `isInit` is set.
        using var version = PlatformServices.VibratorOf(session).OpenClass(VersionClassName);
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
    /// Accepts handles that were never opened, and nulls them afterwards so that a second call
    /// disposes nothing twice. The next `Init` then opens everything anew.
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
