/*
 * Steps a game into a pause and out again, comparing its clock, physics, per-frame calls, starts
 * and a delayed destruction along the way. Counter is an ordinary component and Card carries
 * IRunsWhilePaused, so the same steps must freeze one and keep the other counting. The reference
 * values are read one frame after GamePaused is set, not at once.
 */
using System.Numerics;

namespace Stackrun.Tests.Engine;

public partial class EnginePauseTests
{
    sealed partial class Counter : Component
    {
        public int Updates, Lates, Starts;
        protected override void Start() => Starts++;
        protected override void Update() => Updates++;
        protected override void LateUpdate() => Lates++;
    }

    sealed partial class Card : Component, IRunsWhilePaused
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    [Fact]
    public void A_paused_game_stops_its_clock_physics_calls_and_destruction_but_keeps_what_runs_while_paused()
    {
        Counter counter = null;
        Card card = null;
        Rigidbody body = null;
        SceneObject doomed = null;
        var d = LifecycleTests.Run(_ =>
        {
            counter = new SceneObject("c").AddComponent<Counter>();
            card = new SceneObject("card").AddComponent<Card>();
            var falling = new SceneObject("falling");
            falling.Transform.Position = new Vector3(0, 50, 0);
            falling.AddComponent<BoxCollider>();
            body = falling.AddComponent<Rigidbody>();
            doomed = new SceneObject("doomed");
        }, frameTime: 1f / 60f);
        d.Step(10);
        // Due half a game second on. The pause lasts 120 frames, or 2 real seconds, so a countdown
        // on real time would have destroyed it by then.
        Component.Destroy(doomed, 0.5f);
        var rt = d.Runtime;
        rt.GamePaused = true;
        d.Step(); // the frame it was paused in has run its course
        float now = rt.Time.Now, unscaled = rt.Time.UnscaledNow, y = body.Transform.Position.Y;
        int updates = counter.Updates, lates = counter.Lates, cardUpdates = card.Updates;
        var late = new SceneObject("late").AddComponent<Counter>();

        d.Step(120);
        Assert.Equal(now, rt.Time.Now);
        // 120 frames of 1/60 s add 2 s; asking for 1.9 leaves room for float rounding.
        Assert.True(rt.Time.UnscaledNow > unscaled + 1.9f);
        Assert.Equal(0f, rt.Time.DeltaTime);
        Assert.Equal(y, body.Transform.Position.Y);
        Assert.Equal((updates, lates), (counter.Updates, counter.Lates));
        Assert.Equal(cardUpdates + 120, card.Updates);
        Assert.Equal(0, late.Starts);   // what was made while paused starts once the game goes on
        Assert.True(doomed.IsAlive);     // a delayed destruction waits with game time

        rt.GamePaused = false;
        // 40 frames are about 0.67 game seconds, enough to pass the 0.5 s delay.
        d.Step(40);
        Assert.True(body.Transform.Position.Y < y);
        Assert.Equal(1, late.Starts);
        Assert.True(counter.Updates > updates);
        Assert.False(doomed.IsAlive);
    }
}
