/*
 * Checks that pausing freezes the run and that resuming picks it up where it stood. The tests
 * pause through the pause button, the in-run control or a loss of focus, step frames through the
 * headless driver, and compare positions, counters and game time. Two flags are told apart:
 * GamePaused stops the run behind the menu, while ApplicationPaused follows the window's focus and
 * is passed on to the ad service even when no run is on.
 */
using System.Collections;
using System.Numerics;
using Stackrun.Game;
using Stackrun.Game.Platform;
using Stackrun.Game.UI;

namespace Stackrun.Tests.Game;

public class PauseTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts with its own
    /// game and Dispose ends it.
    /// </summary>
    readonly GameFixture g = new();
    HeadlessDriver D => g.Driver;
    /// <summary>
    /// Looked up anew at each use, so no menu is held on to from a scene that has since been
    /// replaced.
    /// </summary>
    PauseMenu Menu => D.Find<PauseMenu>();

    public void Dispose() => g.Dispose();

    void PressButton(InputButtons b) => D.PressButtons(b);

    /// <summary>Counts its frames and its game-time waits, so a test can see whether routines moved.</summary>
    sealed class Ticker : Component
    {
        /// <summary>
        /// Two routines, because waiting for the next frame and waiting for game seconds are
        /// separate ways to resume; both must stand still in a pause.
        /// </summary>
        public int Frames, Waits;
        protected override void Start() { StartRoutine(EveryFrame()); StartRoutine(EveryTenth()); }
        IEnumerator EveryFrame() { while (true) { Frames++; yield return null; } }
        IEnumerator EveryTenth() { while (true) { Waits++; yield return new WaitSeconds(0.1f); } }
    }

    (Vector3 pos, Quaternion rot, int coins, float speed, float now, int frames, int waits, Vector3 moved) Snapshot(Ticker t, Transform tweened) =>
        (g.Runner.Transform.Position, g.Runner.Transform.Rotation, g.Manager.currentScore, g.Runner.speed, g.Runtime.Time.Now, t.Frames, t.Waits, tweened.Position);

    [Fact]
    public void A_paused_run_stays_where_it_was_until_it_resumes()
    {
        g.TapPlay();
        D.StepSeconds(3.5f);
        var ticker = new SceneObject("Ticker").AddComponent<Ticker>();
        var tweened = new SceneObject("Tweened").Transform;
        // Five seconds long, so it is still under way when the pause comes three frames later.
        Tween.Move(tweened, new Vector3(0, 0, 50), 5f);
        g.Runner.changeSpped(10); // a boost and its scheduled reset
        D.Step(3);
        Assert.True(g.Manager.currentScore > 0, "the run has picked up coins before the pause");

        PressButton(InputButtons.Pause);
        Assert.True(Menu.IsOpen);
        Assert.True(g.Runtime.GamePaused);
        Assert.True(D.Shows("PAUSED"));
        // A tuple compares member by member and exactly, so the slightest drift during the pause
        // fails the test.
        var before = Snapshot(ticker, tweened);

        // Four seconds of frames, with the pointer dragged and the keys and stick held all the while.
        D.Press(new Vector2(540, 800));
        // Keys, stick and a moving pointer all push at once, so steering that got through the
        // pause would show in the runner's position.
        D.Input.KeysX = 1f; D.Input.StickX = 1f;
        for (int i = 0; i < 240; i++) { D.Input.Position += new Vector2(3, 0); D.Step(); }
        D.Input.KeysX = 0f; D.Input.StickX = 0f;
        D.Input.Held = false; D.Step();
        Assert.Equal(before, Snapshot(ticker, tweened));
        // The pause lasted four seconds and the reset is due after two, so it would have fired by
        // now had it counted real time.
        Assert.True(g.Runner.IsInvoking("resetSpeed"), "the boost's reset still waits");
        Assert.Equal(RunState.Running, g.Manager.State);

        Assert.True(D.Tap(D.FindButton("ResumeButton")));
        Assert.False(g.Runtime.GamePaused);
        Assert.False(D.Shows("PAUSED"));
        // Three frames of the boost, 0.05 seconds, had passed before the pause. With 2.1 more the
        // total is 2.15 game seconds, just past the reset.
        D.StepSeconds(2.1f);
        Assert.True(g.Runner.Transform.Position.Z > before.pos.Z + 10f, "the run goes on");
        Assert.True(ticker.Frames > before.frames && ticker.Waits > before.waits && tweened.Position.Z > before.moved.Z);
        Assert.Equal(CharactereController.BaseSpeed, g.Runner.speed); // the reset came, two game seconds after the boost
    }

    [Fact]
    public void The_pause_key_does_nothing_on_the_idle_screen_and_toggles_during_a_run()
    {
        PressButton(InputButtons.Pause);
        Assert.False(Menu.IsOpen);
        Assert.False(g.Runtime.GamePaused);

        g.TapPlay();
        D.Step(10);
        PressButton(InputButtons.Pause);
        Assert.True(Menu.IsOpen);
        PressButton(InputButtons.Pause);
        Assert.False(Menu.IsOpen);
        Assert.False(g.Runtime.GamePaused);

        // The in-run control pauses too, and the pad's back button resumes.
        Assert.True(D.Tap(D.FindButton("PauseButton")));
        Assert.True(Menu.IsOpen);
        PressButton(InputButtons.Cancel);
        Assert.False(Menu.IsOpen);
    }

    [Fact]
    public void Losing_the_focus_pauses_the_run_and_reaches_the_services()
    {
        var ads = (SimulatedAdMediationService)PlatformServices.AdsOf(g.Session);
        // On the idle screen the services hear of it, but there is no run to pause.
        D.Input.Unfocused = true; D.Step();
        // Focus is read when a frame is stepped, so each change of Unfocused needs a Step before
        // it can be checked.
        Assert.True(g.Runtime.ApplicationPaused);
        Assert.True(ads.Paused);
        Assert.False(Menu.IsOpen);
        D.Input.Unfocused = false; D.Step();
        Assert.False(ads.Paused);

        g.TapPlay();
        D.Step(10);
        D.Input.Unfocused = true; D.Step();
        Assert.True(Menu.IsOpen);
        Assert.True(g.Runtime.GamePaused);
        // The position must hold through 30 frames without focus and 30 more after it returns.
        float z = g.Runner.Transform.Position.Z;
        D.Step(30);
        D.Input.Unfocused = false; D.Step();
        Assert.False(g.Runtime.ApplicationPaused);
        Assert.False(ads.Paused);
        // Coming back does not throw the player into the run: the card waits for them.
        D.Step(30);
        Assert.True(Menu.IsOpen);
        Assert.Equal(z, g.Runner.Transform.Position.Z);
    }

    [Fact]
    public void The_card_switches_sound_and_vibration_and_quits_to_the_idle_screen()
    {
        g.TapPlay();
        D.Step(10);
        PressButton(InputButtons.Pause);
        Assert.True(D.Shows("SOUND: ON"));

        Assert.True(D.Tap(D.FindButton("SoundButton")));
        Assert.False(g.Session.Feedback.SoundOn);
        // Switched off is stored as 0. The default of 1 means that a setting that was never
        // written would read as on and fail here.
        Assert.Equal(0, g.Store.GetInt("setting_0", 1));
        Assert.True(D.Shows("SOUND: OFF"));
        Assert.True(D.Tap(D.FindButton("VibrationButton")));
        Assert.False(g.Session.Feedback.VibrationOn);
        Assert.Equal(0, g.Store.GetInt("setting_1", 1));
        Assert.True(D.Shows("VIBRATION: OFF"));
        Assert.True(Menu.IsOpen, "the switches keep the card open");

        // Quitting must bring back the same level, idle and with the pause lifted; a pause left
        // standing would freeze the fresh scene.
        int scene = g.Runtime.Scenes.ActiveIndex;
        Assert.True(D.Tap(D.FindButton("QuitButton")));
        D.Step(2);
        Assert.False(g.Runtime.GamePaused);
        Assert.Equal(scene, g.Runtime.Scenes.ActiveIndex);
        Assert.Equal(RunState.Idle, g.Manager.State);
        Assert.True(g.Manager.IdleReadyForInput);
        Assert.NotNull(D.FindButton("PlayButton"));
        Assert.False(g.Session.Feedback.SoundOn, "the switches stay as set");
    }
}
