using System.Numerics;
using static Stackrun.Tests.Physics.PhysicsFixture;

namespace Stackrun.Tests.Physics;

/// <summary>Bodies stepped 50 times a second, drawn 60 times a second: the drawn pose lies between two steps.</summary>
public class InterpolationTests
{
    /// <summary>A cube falling freely (no road under it), physics at 1/50 s, frames at 1/60 s.</summary>
    sealed class Falling
    {
        public readonly PhysicsFixture F = new();
        public readonly Rigidbody Body;
        public readonly SceneObject Child;

        public Falling()
        {
            F.Driver.FrameTime = 1f / 60f;
            var cube = F.Box("cube", new Vector3(0, 50, 0), Vector3.One, log: false);
            Body = PhysicsFixture.Body(cube, velocity: new Vector3(0, 0, 6));
            Child = new SceneObject("hat", cube.Transform);
            Child.Transform.LocalPosition = new Vector3(0, 1, 0);
        }
    }

    [Fact]
    public void A_falling_body_is_drawn_between_its_last_two_steps_by_the_share_of_a_step_gone()
    {
        var s = new Falling();
        var r = s.F.Runtime;
        var previous = s.Body.Transform.Position;
        float lastDrawnY = float.PositiveInfinity;
        bool stepped = false;
        for (int frame = 0; frame < 60; frame++)
        {
            var before = s.Body.Transform.Position;
            s.F.Step();
            var now = s.Body.Transform.Position;
            if (now != before) { previous = before; stepped = true; } // a step ran in this frame
            if (!stepped) continue; // the first frame is shorter than a step
            float t = r.FixedStepFraction;
            Assert.InRange(t, 0f, 1f);
            Assert.True(s.Body.TryGetInterpolatedPose(out var drawn, out _), $"frame {frame}: no blended pose");
            var expected = Vector3.Lerp(previous, now, t);
            Assert.True(Vector3.Distance(expected, drawn) < 1e-4f, $"frame {frame}: drawn {drawn}, expected {expected} (t {t})");
            // Steadily down: no frame draws it higher than the frame before (a judder would).
            Assert.True(drawn.Y <= lastDrawnY + 1e-5f, $"frame {frame}: drawn at {drawn.Y} after {lastDrawnY}");
            lastDrawnY = drawn.Y;
        }
        // Six frames take five steps: the blend is not always 0 or 1, or there would be nothing to smooth.
        Assert.Contains(Enumerable.Range(0, 6).Select(_ => { s.F.Step(); return r.FixedStepFraction; }), t => t > 0.1f && t < 0.9f);
    }

    [Fact]
    public void Children_follow_the_blended_pose()
    {
        var s = new Falling();
        s.F.Step(7);
        Assert.True(s.Body.TryGetInterpolationOffset(out var offset));
        Assert.True(s.Body.TryGetInterpolatedPose(out var bodyAt, out _));
        var childAt = (s.Child.Transform.LocalToWorld * offset).Translation;
        Assert.True(Vector3.Distance(bodyAt + Vector3.UnitY, childAt) < 1e-4f, $"child drawn at {childAt}, body at {bodyAt}");
        var bodyDrawn = (s.Body.Transform.LocalToWorld * offset).Translation;
        Assert.True(Vector3.Distance(bodyAt, bodyDrawn) < 1e-4f);
    }

    [Theory]
    [InlineData("kinematic")]
    [InlineData("moved by code")]
    [InlineData("at rest")]
    [InlineData("disabled")]
    public void The_transform_is_drawn_as_it_is_when_there_is_nothing_to_blend(string why)
    {
        var s = new Falling();
        if (why == "at rest")
        {
            s.F.Road();
            s.Body.Transform.Position = new Vector3(0, 0.5f, 0);
            s.Body.Velocity = Vector3.Zero;
            s.F.Step(30);
        }
        else s.F.Step(7);
        if (why == "kinematic") s.Body.IsKinematic = true;
        if (why == "moved by code") s.Body.Transform.Position += new Vector3(1, 0, 0);
        if (why == "disabled") s.Body.Enabled = false;
        Assert.False(s.Body.TryGetInterpolatedPose(out _, out _));
        Assert.False(s.Body.TryGetInterpolationOffset(out var offset));
        Assert.Equal(Matrix4x4.Identity, offset);
    }
}
