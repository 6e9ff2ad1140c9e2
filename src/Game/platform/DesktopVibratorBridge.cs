
namespace Stackrun.Game.Platform;

/// <summary>
/// Desktop answer to the phone calls a vibration makes: the motors of a plugged-in gamepad run, and the
/// main camera's view pulses briefly, so that a player without a gamepad sees it too.
/// </summary>
public sealed class DesktopVibratorBridge : IVibratorBridge
{
    public const string VibrationEffectClass = "android.os.VibrationEffect";
    public const string VersionClass = "android.os.Build$VERSION";
    /// <summary>The platform's own value for "use the motor's default strength".</summary>
    public const int DefaultAmplitude = -1;

    // The version is asked on every vibration; handing out the same handles keeps that free.
    readonly VersionInfo version;
    readonly EffectClass effects = new();

    // The game whose view pulses: handed in, since a vibration call carries no game of its own.
    readonly Runtime runtime;

    /// <summary>How hard the gamepad's motors run for a buzz.</summary>
    public const float RumbleStrength = 0.5f;
    /// <summary>A 15 ms buzz is too short for a gamepad's motors to spin up; they run at least this long.</summary>
    public const float MinRumbleSeconds = 0.08f;

    public DesktopVibratorBridge(Runtime runtime, int sdkInt = 33)
    {
        this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        SdkInt = sdkInt;
        version = new VersionInfo(sdkInt);
    }

    /// <summary>The platform version this desktop claims; the one-shot effect needs 26 or later.</summary>
    public int SdkInt { get; }

    public INativeClass OpenPlayerClass() => new PlayerClass(runtime);

    static void Buzz(Runtime runtime, long milliseconds)
    {
        ViewPulse.Start(runtime, milliseconds);
        // The game's gamepad, if the host has handed one over (a test runtime may have no game at all).
        if (!runtime.Dependencies.TryGet(out GameSession session)) return;
        var pad = PlatformServices.RumbleOf(session);
        if (pad.Plugged) pad.Rumble(RumbleStrength, MathF.Max(MinRumbleSeconds, milliseconds / 1000f));
    }

    public INativeClass OpenClass(string name) => name switch
    {
        VibrationEffectClass => effects,
        VersionClass => version,
        _ => throw new ArgumentException($"The desktop bridge has no class \"{name}\"."),
    };

    static Exception Unknown(string what) => new ArgumentException($"The desktop bridge does not answer {what}.");

    abstract class ClassBase : INativeClass
    {
        public virtual INativeObject GetStaticObject(string field) => throw Unknown($"the static field \"{field}\"");
        public virtual int GetStaticInt(string field) => throw Unknown($"the static field \"{field}\"");
        public virtual INativeObject CallStatic(string method, long a, int b) => throw Unknown($"the static call \"{method}\"");
        public void Dispose() { }
    }

    abstract class ObjectBase : INativeObject
    {
        public virtual INativeObject CallObject(string method, string argument) => throw Unknown($"\"{method}\"");
        public virtual void Call(string method) => throw Unknown($"\"{method}()\"");
        public virtual void Call(string method, long argument) => throw Unknown($"\"{method}(long)\"");
        public virtual void Call(string method, INativeObject argument) => throw Unknown($"\"{method}(object)\"");
        public void Dispose() { }
    }

    sealed class PlayerClass(Runtime runtime) : ClassBase
    {
        public override INativeObject GetStaticObject(string field) =>
            field == "currentActivity" ? new Activity(runtime) : base.GetStaticObject(field);
    }

    sealed class Activity(Runtime runtime) : ObjectBase
    {
        public override INativeObject CallObject(string method, string argument) =>
            method == "getSystemService" && argument == "vibrator" ? new Vibrator(runtime) : base.CallObject(method, argument);
    }

    sealed class Vibrator(Runtime runtime) : ObjectBase
    {
        public override void Call(string method)
        {
            if (method != "cancel") base.Call(method);
            ViewPulse.Stop(runtime);
        }

        public override void Call(string method, long milliseconds)
        {
            if (method != "vibrate") base.Call(method, milliseconds);
            Buzz(runtime, milliseconds);
        }

        public override void Call(string method, INativeObject effect)
        {
            if (method != "vibrate" || effect is not OneShot shot) { base.Call(method, effect); return; }
            Buzz(runtime, shot.Milliseconds);
        }
    }

    sealed class EffectClass : ClassBase
    {
        public override int GetStaticInt(string field) => field == "DEFAULT_AMPLITUDE" ? DefaultAmplitude : base.GetStaticInt(field);

        // One effect handle, filled anew for each vibration: the caller uses it once and lets it go.
        readonly OneShot shot = new();

        public override INativeObject CallStatic(string method, long milliseconds, int amplitude)
        {
            if (method != "createOneShot") return base.CallStatic(method, milliseconds, amplitude);
            shot.Milliseconds = milliseconds;
            return shot;
        }
    }

    sealed class OneShot : ObjectBase
    {
        public long Milliseconds;
    }

    sealed class VersionInfo : ClassBase
    {
        readonly int sdk;
        public VersionInfo(int sdk) { this.sdk = sdk; }
        public override int GetStaticInt(string field) => field == "SDK_INT" ? sdk : base.GetStaticInt(field);
    }
}
