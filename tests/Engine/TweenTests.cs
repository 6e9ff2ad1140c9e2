/*
 * Plays tweens and sequences on a HeadlessDriver whose clock these tests move only with Step, so
 * each expected value follows from the number of frames stepped. Outside the one theory a frame
 * lasts 0.1 s: ten steps make a second. Each test makes its driver before its scene objects, then
 * starts its tweens, steps to a chosen moment and compares positions, scales, colours and callback
 * counts. PanelEntrance builds the seven-part sequence that the first and the last test share.
 * Several tests end by checking that the runner's list is empty, so that ended tweens are not
 * kept.
 */
using System.Numerics;

namespace Stackrun.Tests.Engine;

public partial class TweenTests
{
    /// <summary>The entrance of an end-of-level panel: fade, title drop and settle, two pop-and-settle pairs.</summary>
    static Sequence PanelEntrance(Image shade, Transform title, Transform reward, Transform next, Action done) =>
        Tween.Sequence(shade.Runtime)
            .Append(Tween.Fade(shade, 0.35f, 1.0f))
            .Append(Tween.LocalMoveY(title, -20, 1.0f))
            .Append(Tween.LocalMoveY(title, 0, 0.5f))
            .Append(Tween.Scale(reward, 1.3f, 0.5f))
            .Append(Tween.Scale(reward, 1f, 0.2f))
            .Append(Tween.Scale(next, 1.3f, 0.5f))
            .Append(Tween.Scale(next, 1f, 0.2f))
            .OnComplete(done);

    /// <summary>
    /// The parts last 1 + 1 + 0.5 + 0.5 + 0.2 + 0.5 + 0.2 = 3.9 s, which is 234, 117 or 39 whole
    /// frames at these frame times, so each checked moment falls on a frame.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.1f)]
    public void A_sequence_plays_its_parts_one_after_another_and_calls_back_once_at_3_9_seconds(float frame)
    {
        var d = new HeadlessDriver(frameTime: frame);
        var panel = new SceneObject("panel");
        var shade = panel.AddComponent<Image>();
        var title = new SceneObject("title", panel.Transform).Transform;
        var reward = new SceneObject("reward", panel.Transform).Transform;
        var next = new SceneObject("next", panel.Transform).Transform;
        title.LocalPosition = new Vector3(0, 300, 0);
        reward.LocalScale = next.LocalScale = Vector3.Zero;
        int calls = 0;
        float calledAt = -1;
        var seq = PanelEntrance(shade, title, reward, next, () => { calls++; calledAt = d.Runtime.Time.Now; });
        Assert.Equal(3.9f, seq.TotalTime, 4);

        // Stopping half a frame early absorbs rounding in the summed clock: with 0.1 s frames,
        // At(1.0f) steps while the time is below 0.95 and so ends at about 1.0, neither a frame
        // short nor one over.
        void At(float seconds) { while (d.Runtime.Time.Now < seconds - frame / 2) d.Step(); }
        At(1.0f);
        Assert.Equal(0.35f, shade.Color.A, 2);
        Assert.Equal(300f, title.LocalPosition.Y, 0); // the drop starts only now
        At(2.0f);
        Assert.Equal(-20f, title.LocalPosition.Y, 1);
        At(2.5f);
        Assert.Equal(0f, title.LocalPosition.Y, 1);
        Assert.Equal(0f, reward.LocalScale.X, 3);
        At(3.0f);
        Assert.Equal(1.3f, reward.LocalScale.X, 2);
        At(3.2f);
        Assert.Equal(1f, reward.LocalScale.X, 2);
        Assert.Equal(0f, next.LocalScale.X, 3);
        // One frame before the end nothing may have been reported; the single step after it has to
        // finish the sequence and call back.
        At(3.9f - frame);
        Assert.Equal(0, calls);
        Assert.False(seq.IsComplete);
        d.Step();
        Assert.Equal(1, calls);
        Assert.Equal(3.9f, calledAt, 3);
        Assert.Equal(Vector3.One, next.LocalScale);
        // At least two more seconds, to catch a second call or a sequence left on the list.
        d.Step(120);
        Assert.Equal(1, calls);
        Assert.Equal(0, d.Runtime.Tweens.Count);
    }

    [Fact]
    public void The_default_curve_is_out_quad_three_quarters_of_the_way_at_half_time()
    {
        var d = new HeadlessDriver(frameTime: 0.1f);
        var t = new SceneObject("t").Transform;
        var tw = Tween.MoveX(t, 100, 1f);
        d.Step(5);
        // Out quad at half time is 1 - (1 - 0.5)² = 0.75, hence 75 of the 100 units.
        Assert.Equal(75f, t.Position.X, 2);
        d.Step(5);
        Assert.Equal(100f, t.Position.X, 3);
        Assert.True(tw.IsComplete);

        Assert.Equal(0.5f, Easing.Apply(Ease.Linear, 0.5f));
        Assert.Equal(0.25f, Easing.Apply(Ease.InQuad, 0.5f));
        Assert.Equal(0.5f, Easing.Apply(Ease.InOutQuad, 0.5f));
        // Whatever a curve does in between, it has to start at 0 and end at 1, or a tween would
        // jump at its ends. Reading the enum's values covers a newly added curve too.
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Apply(e, 0f), 3);
            Assert.Equal(1f, Easing.Apply(e, 1f), 3);
        }
        Assert.True(Easing.Apply(Ease.OutBack, 0.7f) > 1f); // overshoots
    }

    sealed partial class Starter : Component
    {
        public float StartedAt = -1, DoneAt = -1;
        protected override void Update()
        {
            // Without this guard each Update would start another scale tween and move StartedAt.
            // The -1 stands for not yet, as game time does not go below zero here.
            if (StartedAt >= 0) return;
            StartedAt = Time.Now;
            Tween.Scale(Transform, 2f, 0.5f).OnComplete(() => DoneAt = Time.Now);
        }
    }

    [Fact]
    public void A_tween_started_during_a_frame_lasts_its_duration_from_that_frame_time()
    {
        var d = new HeadlessDriver(frameTime: 0.1f);
        var s = new SceneObject("s").AddComponent<Starter>();
        d.Step(1);
        Assert.True(s.StartedAt > 0);
        Assert.Equal(1f, s.Transform.LocalScale.X, 4); // not yet moved in the frame it was made
        d.Step(10);
        // The difference is compared because the start is not at zero: a tween made at 0.1 s has
        // to call back at 0.6 s.
        Assert.Equal(0.5f, s.DoneAt - s.StartedAt, 3);
    }

    [Fact]
    public void A_delay_and_game_time_hold_a_tween_back()
    {
        var d = new HeadlessDriver(frameTime: 0.1f);
        var t = new SceneObject("t").Transform;
        bool done = false;
        Tween.LocalMove(t, new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnComplete(() => done = true);
        d.Step(5);
        Assert.Equal(0f, t.LocalPosition.Y, 3);
        // The delay is just used up here. Twenty frames at time scale 0 must add nothing, so five
        // more at scale 1 give 0.5 s of a linear 1 s move: 5 of 10 units.
        d.Runtime.Time.TimeScale = 0f;
        d.Step(20);
        Assert.Equal(0f, t.LocalPosition.Y, 3);
        d.Runtime.Time.TimeScale = 1f;
        d.Step(5);
        Assert.Equal(5f, t.LocalPosition.Y, 2);
        d.Step(5);
        Assert.True(done);
    }

    [Fact]
    public void A_tween_on_a_destroyed_target_ends_quietly_without_its_callback()
    {
        var d = new HeadlessDriver(frameTime: 0.1f);
        var o = new SceneObject("coin");
        var img = o.AddComponent<Image>();
        int callbacks = 0;
        var move = Tween.Move(o.Transform, new Vector3(5, 0, 0), 1f).OnComplete(() => callbacks++);
        var fade = Tween.Fade(img, 0f, 1f).OnComplete(() => callbacks++);
        d.Step(3);
        Component.Destroy(o);
        d.Step(20);
        Assert.Equal(0, callbacks);
        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);
        // Inactive but not complete is what tells a tween that was cut off from one that reached
        // its end.
        Assert.False(move.IsComplete);
        Assert.Equal(0, d.Runtime.Tweens.Count);
    }

    [Fact]
    public void A_sequence_whose_target_is_destroyed_ends_quietly_with_no_later_callbacks()
    {
        var d = new HeadlessDriver(frameTime: 0.1f);
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var calls = new List<string>();
        Tween.Sequence(d.Runtime)
            .Append(Tween.MoveX(a.Transform, 1, 0.5f))
            .AppendCallback(() => calls.Add("half"))
            .Append(Tween.MoveX(b.Transform, 1, 0.5f))
            .AppendCallback(() => calls.Add("end"))
            .OnComplete(() => calls.Add("complete"));
        // At 0.6 s the first move and its callback are over, and b is 0.1 s into its own move.
        d.Step(6);
        Assert.Equal(new[] { "half" }, calls);
        Component.Destroy(a); // already done with a, but the panel it belongs to is going away
        d.Step(); // a goes at the end of this frame
        // Read only after the frame in which a goes, since b may still move during that frame.
        float stoppedAt = b.Transform.Position.X;
        d.Step(20);
        Assert.Equal(new[] { "half" }, calls);
        Assert.Equal(stoppedAt, b.Transform.Position.X); // b stops where it was
        Assert.Equal(0, d.Runtime.Tweens.Count);
    }

    [Fact]
    public void A_callback_of_a_destroyed_component_is_skipped()
    {
        var d = new HeadlessDriver(frameTime: 0.1f);
        var keeper = new SceneObject("keeper").Transform;
        var panel = new SceneObject("panel").AddComponent<CountingPanel>();
        // Passing the method itself makes the panel the delegate's target, which is how the engine
        // can tell that the callback's owner is gone. The tween's own target lives on, so the
        // scale still reaches 2.
        Tween.Scale(keeper, 2f, 0.5f).OnComplete(panel.Done);
        Component.Destroy(panel.SceneObject);
        d.Step(10);
        Assert.Equal(0, panel.Calls);
        Assert.Equal(2f, keeper.LocalScale.X, 3);
    }

    sealed class CountingPanel : Component
    {
        public int Calls;
        public void Done() => Calls++;
    }

    [Fact]
    public void Rotations_take_the_shortest_way_and_end_on_the_target()
    {
        var d = new HeadlessDriver(frameTime: 0.1f);
        var t = new SceneObject("t").Transform;
        t.EulerAngles = new Vector3(0, 350, 0);
        Tween.Rotate(t, new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        d.Step(5);
        // From 350 to 10 the short way is +20 degrees, so halfway is 360, the same as 0.
        // DeltaAngle compares around the circle, so a hair under 360 passes as well.
        Assert.Equal(0f, Mathf.DeltaAngle(0, t.EulerAngles.Y), 1); // through 0, not back through 180
        d.Step(5);
        Assert.True(Rotation.Angle(Rotation.Euler(0, 10, 0), t.Rotation) < 0.01f);

        var flag = new SceneObject("flag").Transform;
        // At a pitch of 90 degrees different Euler angles can describe the same rotation, so the
        // check measures the angle between rotations instead of comparing components.
        Tween.Rotate(flag, new Vector3(90, 90, -90), 0.5f);
        d.Step(5);
        Assert.True(Rotation.Angle(Rotation.Euler(90, 90, -90), flag.Rotation) < 0.01f);
    }

    [Fact]
    public void Colour_tweens_move_images_and_materials()
    {
        var d = new HeadlessDriver(frameTime: 0.1f);
        var owner = new SceneObject("o");
        var img = owner.AddComponent<Image>();
        img.Color = Color.Black;
        var mat = new Material("water", new Color(0, 0, 1, 1));
        Tween.Color(img, new Color(1, 1, 1, 0), 1f).SetEase(Ease.Linear);
        // A material belongs to no scene object, so the label passed here tells the tween which
        // game it runs in.
        Tween.Fade(mat, 0.5f, 1f, owner.AddComponent<Label>()).SetEase(Ease.Linear);
        d.Step(5);
        Assert.Equal(0.5f, img.Color.R, 2);
        Assert.Equal(0.5f, img.Color.A, 2);
        Assert.Equal(0.75f, mat.Color.A, 2);
        Assert.Equal(1f, mat.Color.B, 3); // alpha only
        d.Step(5);
        // Compared without a tolerance: the last frame has to land on the target colour itself.
        Assert.Equal(new Color(1, 1, 1, 0), img.Color);
    }

    [Fact]
    public void A_paused_sequence_waits_and_each_restart_plays_it_again_from_fresh_start_values_without_garbage()
    {
        var d = new HeadlessDriver(frameTime: 0.1f);
        var panel = new SceneObject("panel");
        var shade = panel.AddComponent<Image>();
        var title = new SceneObject("title", panel.Transform).Transform;
        var reward = new SceneObject("reward", panel.Transform).Transform;
        var next = new SceneObject("next", panel.Transform).Transform;
        int calls = 0;
        var seq = PanelEntrance(shade, title, reward, next, () => calls++);
        seq.Pause();
        d.Step(50);
        Assert.Equal(0, calls);
        Assert.Equal(0, d.Runtime.Tweens.Count); // a paused tween is not kept on the runner's list
        Assert.Equal(Vector3.Zero, title.LocalPosition);

        for (int play = 1; play <= 3; play++)
        {
            // Every play starts from the same values, which the sequence has to read afresh. At
            // 1.5 s the drop from 300 to -20 is half over, three quarters of the way by the
            // default curve, so y is near 60.
            title.LocalPosition = new Vector3(0, 300, 0);
            reward.LocalScale = next.LocalScale = Vector3.Zero;
            shade.Color = shade.Color.WithAlpha(0f);
            d.Step(); // settle the runner's list before counting
            long before = GC.GetAllocatedBytesForCurrentThread();
            seq.Restart();
            d.Step(15); // 1.5 s: the fade is over and the title is on its way down from where it starts now
            float alpha = shade.Color.A, y = title.LocalPosition.Y;
            d.Step(30);
            // The count covers the restart and 45 frames, 4.5 s, and so the whole sequence with
            // its callback. Alpha and y were kept in locals because asserts inside the measured
            // stretch could allocate themselves.
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(0.35f, alpha, 2);
            Assert.InRange(y, 1f, 299f);
            Assert.Equal(play, calls);
            Assert.Equal(Vector3.One, next.LocalScale);
        }

        // A restart halfway through goes back to the start at once, and still ends once.
        title.LocalPosition = new Vector3(0, 300, 0);
        seq.Restart();
        d.Step(25);
        seq.Restart();
        d.Step(38);
        // 3.8 s after the second restart nothing may have ended. Had the 2.5 s played before it
        // still counted, the fourth call would have come already; two more frames pass 3.9 s and
        // bring it.
        Assert.Equal(3, calls);
        d.Step(2);
        Assert.Equal(4, calls);
    }
}
