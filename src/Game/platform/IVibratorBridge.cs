namespace Stackrun.Game.Platform;

/// <summary>
/// The bridge to the phone's runtime, cut down to the calls a vibration needs: classes with static
/// fields and static methods, and objects with instance calls. Handles are released by the caller.
/// </summary>
public interface IVibratorBridge
{
    /// <summary>The game's own player class, whose static field "currentActivity" is the running activity.</summary>
    INativeClass OpenPlayerClass();

    /// <summary>A platform class by name, e.g. "android.os.VibrationEffect" or "android.os.Build$VERSION".</summary>
    INativeClass OpenClass(string name);
}

public interface INativeClass : IDisposable
{
    /// <summary>A static object field, e.g. "currentActivity".</summary>
    INativeObject GetStaticObject(string field);

    /// <summary>A static int field, e.g. "DEFAULT_AMPLITUDE" or "SDK_INT".</summary>
    int GetStaticInt(string field);

    /// <summary>A static factory taking (long, int), e.g. createOneShot(milliseconds, amplitude).</summary>
    INativeObject CallStatic(string method, long a, int b);
}

public interface INativeObject : IDisposable
{
    /// <summary>A call with one string argument that returns an object, e.g. getSystemService("vibrator").</summary>
    INativeObject CallObject(string method, string argument);

    /// <summary>A call without arguments, e.g. cancel().</summary>
    void Call(string method);

    /// <summary>A call with one long argument, e.g. vibrate(long).</summary>
    void Call(string method, long argument);

    /// <summary>A call with one object argument, e.g. vibrate(effect).</summary>
    void Call(string method, INativeObject argument);
}
