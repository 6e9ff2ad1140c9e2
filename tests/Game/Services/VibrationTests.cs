/*
 * Checks the calls a vibration makes to the phone, and the view pulse that takes their place on
 * the desktop. The constructor puts a recording bridge into PlatformServices.Vibrator once the
 * fixture's runtime is up; Vibration.Vibrate then goes through the bridge's class and object
 * handles, which append to one Calls list. The phone tests compare that list in order, while the
 * desktop tests swap in a DesktopVibratorBridge and watch the camera or the log.
 */
using Stackrun.Game.Platform;
using System.Numerics;
using Stackrun.Game;

namespace Stackrun.Tests.Game.Services;

public class VibrationTests : ServiceFixture
{
    /// <summary>Answers the phone's calls and writes each one down.</summary>
    sealed class RecordingBridge : IVibratorBridge
    {
        /// <summary>
        /// The handles write to their bridge's list instead of keeping their own, so the order of
        /// calls across handles is preserved.
        /// </summary>
        public readonly List<string> Calls = new();
        /// <summary>
        /// Reported as SDK_INT. It stays 0 unless set, so a test that depends on the version sets
        /// it before vibrating.
        /// </summary>
        public int Sdk;
        public const int Amplitude = 255;

        public INativeClass OpenPlayerClass() { Calls.Add("player class"); return new Class(this, "player"); }
        /// <summary>
        /// Opening a class by name is not recorded, only what is then asked of it, so the expected
        /// lists have no entry for it.
        /// </summary>
        public INativeClass OpenClass(string name) => new Class(this, name);

        sealed class Class : INativeClass
        {
            readonly RecordingBridge b; readonly string name;
            public Class(RecordingBridge b, string name) { this.b = b; this.name = name; }
            public INativeObject GetStaticObject(string field) { b.Calls.Add(field); return new Obj(b, field); }
            public int GetStaticInt(string field)
            {
                b.Calls.Add(field);
                // A constant is answered only for the class it belongs to; asking another class
                // for it throws and fails the test.
                return field switch
                {
                    "SDK_INT" when name == "android.os.Build$VERSION" => b.Sdk,
                    "DEFAULT_AMPLITUDE" when name == "android.os.VibrationEffect" => Amplitude,
                    _ => throw new ArgumentException(name + "." + field),
                };
            }
            /// <summary>
            /// The result is named effect, which is why passing it on is recorded as
            /// vibrator.vibrate(effect).
            /// </summary>
            public INativeObject CallStatic(string method, long a, int c) { b.Calls.Add($"{name}.{method}({a}, {c})"); return new Obj(b, "effect"); }
            public void Dispose() { }
        }

        sealed class Obj : INativeObject
        {
            readonly RecordingBridge b; readonly string name;
            public Obj(RecordingBridge b, string name) { this.b = b; this.name = name; }
            /// <summary>
            /// The new handle takes the argument as its name: getSystemService(vibrator) gives an
            /// object whose calls read vibrator.cancel() and the like.
            /// </summary>
            public INativeObject CallObject(string method, string argument) { b.Calls.Add($"{method}({argument})"); return new Obj(b, argument); }
            public void Call(string method) => b.Calls.Add($"{name}.{method}()");
            public void Call(string method, long argument) => b.Calls.Add($"{name}.{method}({argument})");
            /// <summary>
            /// The cast accepts only handles made by this bridge, and it is needed to reach the
            /// argument's name.
            /// </summary>
            public void Call(string method, INativeObject argument) => b.Calls.Add($"{name}.{method}({((Obj)argument).name})");
            public void Dispose() { }
        }
    }

    readonly RecordingBridge bridge = new();

    public VibrationTests() => PlatformServices.Vibrator = bridge;

    /// <summary>
    /// SDK_INT is left out because it is asked again on each vibration and would break up the
    /// compared sequences.
    /// </summary>
    List<string> Calls(string except = "SDK_INT") => bridge.Calls.Where(c => c != except).ToList();

    [Theory]
    [InlineData(25, new[] { "vibrator.cancel()", "vibrator.vibrate(15)" })]
    [InlineData(26, new[] { "vibrator.cancel()", "android.os.VibrationEffect.createOneShot(15, 255)", "vibrator.vibrate(effect)" })]
    [InlineData(33, new[] { "vibrator.cancel()", "android.os.VibrationEffect.createOneShot(15, 255)", "vibrator.vibrate(effect)" })]
    public void Platform_version_26_and_later_use_the_one_shot_effect_at_the_default_amplitude(int sdk, string[] perVibration)
    {
        bridge.Sdk = sdk;
        Vibration.Vibrate(15);

        var setup = new List<string> { "player class", "currentActivity", "getSystemService(vibrator)" };
        // The amplitude is looked up only from version 26 on, so a lookup at 25 would fail the
        // comparison.
        if (sdk >= 26) setup.Add("DEFAULT_AMPLITUDE");
        Assert.Equal(setup.Concat(perVibration), Calls());

        // The handles are looked up once; the next vibration cancels the last one first.
        bridge.Calls.Clear();
        Vibration.Vibrate(15);
        Assert.Equal(perVibration, Calls());
        Assert.Contains("SDK_INT", bridge.Calls); // the version is asked on every vibration
        Assert.Contains("info: Zentrafo - Vibrate", Runtime.Log.Recent);
    }

    [Fact]
    public void With_vibration_off_nothing_is_cancelled_or_logged()
    {
        bridge.Sdk = 30;
        Vibration.ToogleVibration();
        Vibration.Vibrate(15);
        // The list is empty altogether, so not even the handles or the version were asked for
        // while the switch was off.
        Assert.Empty(bridge.Calls);
        Assert.DoesNotContain("info: Zentrafo - Vibrate", Runtime.Log.Recent);

        Vibration.ToogleVibration();
        Vibration.Vibrate(15);
        Assert.Contains("vibrator.cancel()", bridge.Calls);
    }

    [Fact]
    public void The_desktop_bridge_turns_a_vibration_into_a_short_pulse_of_the_view()
    {
        PlatformServices.Vibrator = new DesktopVibratorBridge(Driver.Runtime);
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        float fov = camera.FieldOfView;

        Vibration.Vibrate(15);
        Assert.True(camera.FieldOfView < fov);
        Driver.Step(2);
        // Two frames in, the view must still be narrowed, by at least 0.01 and by no more than
        // ViewPulse.Depth.
        Assert.InRange(camera.FieldOfView, fov - ViewPulse.Depth, fov - 0.01f);

        Driver.StepSeconds(ViewPulse.MinSeconds + 0.05f);
        Assert.Equal(fov, camera.FieldOfView);

        // Two quick buzzes settle back on the same view, not on a narrowed one.
        Vibration.Vibrate(15);
        Driver.Step();
        // This buzz comes one frame into the first. A pulse that took the narrowed view as its
        // resting value would settle too narrow.
        Vibration.Vibrate(15);
        Driver.StepSeconds(0.5f);
        Assert.Equal(fov, camera.FieldOfView);
    }

    [Fact]
    public void The_desktop_bridge_needs_no_camera()
    {
        PlatformServices.Vibrator = new DesktopVibratorBridge(Driver.Runtime, sdkInt: 24);
        // The scenes are empty and no camera is made, so there is no view to pulse, yet the
        // vibration must still be logged.
        Vibration.Vibrate(15);
        Driver.Step();
        Assert.Contains("info: Zentrafo - Vibrate", Runtime.Log.Recent);
    }
}
