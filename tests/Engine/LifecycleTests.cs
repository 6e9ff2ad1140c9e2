/*
 * Drives scenes frame by frame through HeadlessDriver and checks when the engine makes each
 * component call, from waking to destruction, along with delayed calls, routines, the clock and
 * fixed steps. Run makes a driver whose first scene comes from a callback, and small components
 * log what happens to them into lists that the tests compare, so order and repeats count as much
 * as presence. Components added in that callback wake after it returns, while ones added later to
 * an active object wake at once, which decides when their fields must be set. Many step counts
 * rest on the default frame of 0.1 s.
 */
using System.Collections;

namespace Stackrun.Tests.Engine;

public partial class LifecycleTests
{
    sealed partial class Recorder : Component
    {
        /// <summary>
        /// Has no default, and each hook writes to it, so it must be set before the component wakes
        /// or Awake throws.
        /// </summary>
        public List<string> Calls;
        /// <summary>
        /// Prefixes each entry, so recorders that share one list need different ids to be told
        /// apart.
        /// </summary>
        public string Id = "a";
        void Add(string s) => Calls.Add($"{Id}.{s}");
        protected override void Awake() => Add("awake");
        protected override void OnEnable() => Add("enable");
        protected override void Start() => Add("start");
        protected override void Update() => Add("update");
        protected override void LateUpdate() => Add("late");
        protected override void OnDisable() => Add("disable");
        protected override void OnDestroy() => Add("destroy");
    }

    /// <summary>A driver whose first scene is whatever <paramref name="build"/> makes.</summary>
    internal static HeadlessDriver Run(Action<Scene> build, float frameTime = 0.1f)
    {
        var d = new HeadlessDriver(frameTime: frameTime);
        // Start loads the scene, so the awake and enable calls have already happened when this
        // returns, but no frame has run yet.
        d.Start(new SceneList().Add("test", build));
        return d;
    }

    [Fact]
    public void Per_frame_calls_skip_sleeping_components_and_keep_the_wake_order_when_they_come_back()
    {
        var calls = new List<string>();
        Recorder a = null, b = null, c = null;
        var d = Run(_ =>
        {
            a = new SceneObject("a").AddComponent<Recorder>(); a.Calls = calls; a.Id = "a";
            b = new SceneObject("b").AddComponent<Recorder>(); b.Calls = calls; b.Id = "b";
            c = new SceneObject("c").AddComponent<Recorder>(); c.Calls = calls; c.Id = "c";
        });
        d.Step();
        a.Enabled = false;
        b.SceneObject.SetActive(false);
        // These frames and the clear after them get the starts and disables out of the way,
        // leaving only what a settled frame logs.
        d.Step(3);
        calls.Clear();
        d.Step();
        Assert.Equal(new[] { "c.update", "c.late" }, calls);

        // Back in the order they woke, whichever came back first.
        calls.Clear();
        // Enabling takes effect inside the call, so the enable entries read b then a. Only the
        // per-frame calls are ordered by waking.
        b.SceneObject.SetActive(true);
        a.Enabled = true;
        d.Step();
        Assert.Equal(new[] { "b.enable", "a.enable", "a.update", "b.update", "c.update", "a.late", "b.late", "c.late" }, calls);

        // Off and on again within a frame: one update, no double.
        calls.Clear();
        a.Enabled = false; a.Enabled = true;
        d.Step();
        Assert.Equal(new[] { "a.disable", "a.enable", "a.update", "b.update", "c.update", "a.late", "b.late", "c.late" }, calls);
    }

    [Fact]
    public void Calls_come_in_order_and_destruction_waits_for_the_end_of_the_frame()
    {
        var calls = new List<string>();
        Recorder rec = null;
        var d = Run(_ =>
        {
            rec = new SceneObject("o").AddComponent<Recorder>();
            rec.Calls = calls; // builders set fields before anything wakes
        });
        Assert.Equal(new[] { "a.awake", "a.enable" }, calls);
        d.Step();
        Assert.Equal(new[] { "a.awake", "a.enable", "a.start", "a.update", "a.late" }, calls);
        calls.Clear();
        // The object still gets its whole next frame, and is disabled and destroyed after that
        // frame's late updates.
        Component.Destroy(rec.SceneObject);
        Assert.True(rec.IsAlive);
        d.Step();
        Assert.False(rec.IsAlive);
        Assert.Equal(new[] { "a.update", "a.late", "a.disable", "a.destroy" }, calls);
        calls.Clear();
        d.Step();
        Assert.Empty(calls);
    }

    [Fact]
    public void An_inactive_object_wakes_on_first_activation_and_a_disabled_component_starts_once_enabled()
    {
        var calls = new List<string>();
        SceneObject hidden = null;
        Recorder off = null;
        var d = Run(_ =>
        {
            hidden = new SceneObject("hidden");
            hidden.AddComponent<Recorder>().Calls = calls;
            // Switched off before the builder returns, so it has not woken, and no entry for a
            // appears at load.
            hidden.SetActive(false);
            off = new SceneObject("off").AddComponent<Recorder>();
            // Being disabled holds back enable and start but not awake, because the object itself
            // is active.
            off.Calls = calls; off.Id = "b"; off.Enabled = false;
        });
        Assert.Equal(new[] { "b.awake" }, calls);
        d.Step(3);
        Assert.Equal(new[] { "b.awake" }, calls);

        calls.Clear();
        hidden.SetActive(true);
        Assert.Equal(new[] { "a.awake", "a.enable" }, calls);
        // The enable is logged at once, while both starts wait for the step and then run before
        // any update.
        off.Enabled = true;
        d.Step();
        // Per-frame calls go in the order the components woke: b at load, a just now.
        Assert.Equal(new[] { "a.awake", "a.enable", "b.enable", "b.start", "a.start", "b.update", "a.update", "b.late", "a.late" }, calls);

        calls.Clear();
        hidden.SetActive(false);
        hidden.SetActive(true);
        off.Enabled = false;
        d.Step();
        Assert.Equal(new[] { "a.disable", "a.enable", "b.disable", "a.update", "a.late" }, calls); // no second awake or start
    }

    [Fact]
    public void An_object_made_during_a_frame_starts_before_its_first_update_on_the_next_frame()
    {
        var calls = new List<string>();
        var d = Run(_ => new SceneObject("spawner").AddComponent<Spawner>().Calls = calls);
        d.Step();
        // The child is made in the middle of this frame's updates, so it wakes and is enabled here
        // but gets no start, update or late call until the next frame.
        Assert.Equal(new[] { "child.awake", "child.enable" }, calls);
        d.Step();
        Assert.Equal(new[] { "child.awake", "child.enable", "child.start", "child.update", "child.late" }, calls);
    }

    sealed partial class Spawner : Component
    {
        public List<string> Calls;
        /// <summary>
        /// Lets only the first update spawn; without it the second step would log another child's
        /// awake and enable.
        /// </summary>
        bool done;
        protected override void Update()
        {
            if (done) return;
            done = true;
            // Outside a builder a component wakes the moment it is added, so fields go in while inactive.
            var o = new SceneObject("child");
            o.SetActive(false);
            var r = o.AddComponent<Recorder>();
            r.Id = "child"; r.Calls = Calls;
            o.SetActive(true);
        }
        public override string ToString() => "spawner";
    }

    [Fact]
    public void A_single_component_is_destroyed_now_at_the_end_of_the_frame_or_after_a_delay_and_its_object_lives_on()
    {
        var calls = new List<string>();
        Recorder a = null, b = null, c = null;
        var d = Run(_ =>
        {
            var o = new SceneObject("o");
            (a = o.AddComponent<Recorder>()).Calls = calls;
            (b = o.AddComponent<Recorder>()).Calls = calls; b.Id = "b";
            (c = o.AddComponent<Recorder>()).Calls = calls; c.Id = "c";
        });
        d.Step();
        calls.Clear();

        // Disables and destroys inside the call, with no frame needed.
        Component.DestroyNow(a);
        Assert.False(a.IsAlive);
        Assert.Equal(new[] { "a.disable", "a.destroy" }, calls);
        Component.Destroy(b);
        // The delay ends between two frames, so c goes in the first frame whose time has passed
        // 0.25 s, the third.
        Component.Destroy(c, 0.25f);
        Assert.True(b.IsAlive);
        calls.Clear();
        d.Step();
        Assert.Equal(new[] { "b.update", "c.update", "b.late", "c.late", "b.disable", "b.destroy" }, calls);
        // GetComponent finds a Recorder that is still attached; with a and b gone, that can only
        // be c.
        Assert.Same(c, c.SceneObject.GetComponent<Recorder>());
        d.Step(); // 0.2 s after the call
        Assert.True(c.IsAlive);
        d.Step(); // 0.3 s
        Assert.False(c.IsAlive);
        Assert.True(c.SceneObject.IsAlive);
        Assert.Null(c.SceneObject.GetComponent<Recorder>());
    }

    [Fact]
    public void An_object_destroyed_after_a_delay_goes_at_that_game_time_with_its_children()
    {
        SceneObject parent = null, child = null;
        var d = Run(_ => { parent = new SceneObject("p"); child = new SceneObject("c", parent.Transform); });
        // At half speed each 0.1 s frame is 0.05 game seconds, so the 1 s delay takes 20 frames,
        // not 10.
        d.Runtime.Time.TimeScale = 0.5f;
        Component.Destroy(parent, 1f);
        d.Step(19); // 0.95 game seconds
        Assert.True(child.IsAlive);
        d.Step(1);
        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        Assert.DoesNotContain(parent, d.Scene.RootObjects);
    }

    sealed partial class Caller : Component
    {
        public List<string> Calls = new();
        /// <summary>
        /// Ping and Pong fill both lists together, so while only they run, an index means the same
        /// call in each. The routines add to Calls alone.
        /// </summary>
        public List<float> At = new();
        public void Ping() { Calls.Add("ping"); At.Add(Time.Now); }
        public void Pong() { Calls.Add("pong"); At.Add(Time.Now); }

        /// <summary>
        /// Three waits separate four entries: one frame, 0.5 game seconds, then 0.3 real seconds.
        /// Each entry after a wait is stamped from the clock that wait is measured on.
        /// </summary>
        public IEnumerator Ticks()
        {
            Calls.Add($"tick@{Time.FrameCount}");
            yield return null;
            Calls.Add($"tick@{Time.FrameCount}");
            yield return new WaitSeconds(0.5f);
            Calls.Add($"tick@{Time.Now:0.0}");
            yield return new WaitRealSeconds(0.3f);
            Calls.Add($"real@{Time.UnscaledNow:0.0}");
        }

        public IEnumerator Forever()
        {
            while (true) { Calls.Add("loop"); yield return null; }
        }

        /// <summary>
        /// Cleared before the routine starts, so setting it once runs Ticks once, from inside the
        /// next update.
        /// </summary>
        public bool StartInUpdate;
        protected override void Update()
        {
            if (!StartInUpdate) return;
            StartInUpdate = false;
            StartRoutine(Ticks());
        }
    }

    [Fact]
    public void Delayed_calls_run_on_game_time_in_due_order_are_cancelled_by_name_and_skip_a_destroyed_owner()
    {
        Caller c = null, gone = null;
        var d = Run(_ => { c = new SceneObject("c").AddComponent<Caller>(); gone = new SceneObject("g").AddComponent<Caller>(); });
        d.Runtime.Time.TimeScale = 0.5f;
        // Queued before the Ping calls though due after the first of them, so the order ping, pong
        // shows that due time decides, not the order of asking.
        c.Invoke("Pong", c.Pong, 0.5f);
        c.Invoke("Ping", c.Ping, 0.25f);
        // Still pending at 0.5 game seconds, when the name is cancelled, although an earlier Ping
        // has already run.
        c.Invoke("Ping", c.Ping, 2f);
        c.Invoke(c.Ping, 3f); // nameless: only cancelling them all reaches it
        gone.Invoke("Ping", gone.Ping, 0.1f);
        // The object goes at the end of the first frame, at 0.05 game seconds, before its Ping
        // falls due at 0.1.
        Component.Destroy(gone.SceneObject);
        Assert.True(c.IsInvoking("Pong"));

        d.Step(4); // 0.2 game seconds
        Assert.Empty(c.Calls);
        d.Step(1); // 0.25
        Assert.Equal(new[] { "ping" }, c.Calls);
        d.Step(5); // 0.5
        Assert.Equal(new[] { "ping", "pong" }, c.Calls);
        Assert.Equal(0.25f, c.At[0], 3);
        Assert.Equal(0.5f, c.At[1], 3);
        c.CancelInvoke("Ping");
        Assert.False(c.IsInvoking("Ping"));
        c.CancelInvoke();
        // 100 frames add 5 game seconds, well past the 2 s and 3 s calls, so either would show up
        // here had it not been cancelled.
        d.Step(100);
        Assert.Equal(new[] { "ping", "pong" }, c.Calls);
        Assert.Empty(gone.Calls);
    }

    [Fact]
    public void Routines_wait_a_frame_game_seconds_or_real_seconds()
    {
        Caller c = null;
        var d = Run(_ => c = new SceneObject("c").AddComponent<Caller>());
        d.Step(); // frame 1
        d.Runtime.Time.TimeScale = 0.5f;
        c.StartInUpdate = true;
        d.Step(); // frame 2: the first leg runs inside Update; yield null must not resume in the same frame
        Assert.Equal(new[] { "tick@2" }, c.Calls);
        d.Step(); // frame 3
        Assert.Equal(new[] { "tick@2", "tick@3" }, c.Calls);
        // The 0.5 s wait begins here. The clock reads 0.1 for the first frame plus 0.05 for each
        // of the next two, so 0.2, and the wait ends at 0.7.
        float startedAt = d.Runtime.Time.Now;
        d.StepSeconds(0.9f); // 0.45 game seconds
        Assert.Equal(2, c.Calls.Count);
        d.StepSeconds(0.1f); // 0.5 game seconds
        Assert.Equal($"tick@{startedAt + 0.5f:0.0}", c.Calls[2]);
        // Real time ignores the half scale, so 0.3 s takes three frames; measured in game time it
        // would take six.
        float realAt = d.Runtime.Time.UnscaledNow;
        d.StepSeconds(0.2f);
        Assert.Equal(3, c.Calls.Count);
        d.StepSeconds(0.1f);
        Assert.Equal($"real@{realAt + 0.3f:0.0}", c.Calls[3]);
    }

    [Fact]
    public void Routines_stop_when_their_object_is_deactivated_or_destroyed_but_not_when_the_component_is_disabled()
    {
        Caller c = null, k = null;
        var d = Run(_ => { c = new SceneObject("c").AddComponent<Caller>(); k = new SceneObject("k").AddComponent<Caller>(); });
        // Both routines write into c's list; the second is owned by k, so only k's fate ends it.
        c.StartRoutine(nameof(Caller.Forever), c.Forever());
        k.StartRoutine(c.Forever());
        Assert.Equal(2, c.Calls.Count); // first legs run at once

        // Disabling the component leaves its routine running: both loops add an entry, taking the
        // count from 2 to 4.
        c.Enabled = false;
        d.Step();
        Assert.Equal(4, c.Calls.Count);

        c.SceneObject.SetActive(false);
        d.Step();
        Assert.Equal(5, c.Calls.Count); // only k's routine ran
        c.SceneObject.SetActive(true);
        d.Step();
        Assert.Equal(6, c.Calls.Count); // a stopped routine stays stopped

        Component.Destroy(k.SceneObject);
        d.Step(); // k's routine still runs in the frame of the call; it is gone afterwards
        d.Step();
        Assert.Equal(7, c.Calls.Count);

        // The first leg runs inside the call, taking the count from 7 to 8, and the step makes it
        // 9. Once stopped, the routine adds nothing in the next step.
        var r = c.StartRoutine(c.Forever());
        d.Step();
        c.StopRoutine(r);
        d.Step();
        Assert.True(r.IsDone);
        Assert.Equal(9, c.Calls.Count);

        // Both routines log the same text, so IsDone is what tells which of them the name stopped.
        var named = c.StartRoutine("loop", c.Forever());
        var other = c.StartRoutine(c.Forever());
        c.StopRoutine("loop");
        d.Step();
        Assert.True(named.IsDone);
        Assert.False(other.IsDone);
    }

    [Fact]
    public void The_clock_counts_frames_game_time_and_unscaled_time()
    {
        var d = Run(_ => { }, frameTime: 0.25f);
        d.Step(2);
        // Scale 0 holds game time at 2 × 0.25 = 0.5 s, while frames and unscaled time go on to 4
        // and 4 × 0.25 = 1.0 s.
        d.Runtime.Time.TimeScale = 0f;
        d.Step(2);
        var t = d.Runtime.Time;
        Assert.Equal(4, t.FrameCount);
        Assert.Equal(0.5f, t.Now, 5);
        Assert.Equal(1.0f, t.UnscaledNow, 5);
        Assert.Equal(0f, t.DeltaTime);
        Assert.Equal(0.25f, t.UnscaledDeltaTime);
    }

    sealed partial class Stepper : Component
    {
        /// <summary>
        /// Both hooks read the same Time.DeltaTime, which must give the step length inside
        /// FixedUpdate and the frame length inside Update.
        /// </summary>
        public List<float> Fixed = new(), Frame = new();
        protected override void FixedUpdate() => Fixed.Add(Time.DeltaTime);
        protected override void Update() => Frame.Add(Time.DeltaTime);
    }

    [Fact]
    public void Physics_steps_run_at_their_fixed_length_and_see_it_as_the_frame_time()
    {
        Stepper s = null;
        var d = Run(_ => s = new SceneObject("s").AddComponent<Stepper>(), frameTime: 0.05f);
        // A 0.05 s frame holds two and a half steps, so the remainder must carry over. Dropping it
        // would give 2 steps a frame, 8 in all instead of 10.
        d.Step(4); // 0.2 s of frames: ten steps of 0.02 s
        Assert.Equal(10, s.Fixed.Count);
        Assert.All(s.Fixed, dt => Assert.Equal(0.02f, dt, 5));
        Assert.All(s.Frame, dt => Assert.Equal(0.05f, dt, 5));
    }

    [Fact]
    public void Game_time_stays_exact_over_an_hour_of_frames()
    {
        var d = Run(_ => { }, frameTime: 1f / 60f);
        // That is 216,000 frames. Adding so many small times into a single float can drift by far
        // more than the two decimals allowed here.
        d.Step(60 * 60 * 60);
        Assert.Equal(3600f, d.Runtime.Time.Now, 2);
    }
}
