/*
 * Drives the follow camera frame by frame and checks where it ends up. Rig builds a scene with a
 * character and a camera, and hands back the driver, the controller and the target; a test then
 * moves the target or calls the controller, steps the driver and reads the pose. Inputs have to be
 * set before the step, since the camera reacts while frames run. The cases cover following,
 * circling after startTurning, the freeze on death, the timed speed effect and the single shared
 * instance.
 */
using Stackrun.Game;
using System.Numerics;
using Stackrun.Tests.Engine;

namespace Stackrun.Tests.Game.World;

public class CamControllerTests
{
    /// <summary>A camera at the origin following a target that starts at the origin: the goal height is the target's height / 1.5.</summary>
    static (HeadlessDriver d, CamController cam, Transform target) Rig(float inputSmooth = 0.1f, bool speedEffect = true)
    {
        CamController cam = null;
        Transform target = null;
        var d = LifecycleTests.Run(_ =>
        {
            // Creates a session just where none is registered with the current runtime.
            if (!Runtime.Current.Dependencies.TryGet(out Stackrun.Game.GameSession _)) new GameSession(Runtime.Current);
            target = new SceneObject("Character").Transform;
            var o = new SceneObject("Main Camera");
            cam = o.AddComponent<CamController>();
            cam.target = target;
            cam.inputSmooth = inputSmooth;
            if (speedEffect)
            {
                // The effect starts hidden, so finding it active later proves that activateSpeed
                // showed it.
                cam.speedEffect = new SceneObject("SpeedEffect", o.Transform);
                cam.speedEffect.SetActive(false);
            }
        });
        return (d, cam, target);
    }

    /// <summary>
    /// The goal is 1, so a share of 0.1 gives 0.1, then 0.1 + 0.9 × 0.1 = 0.19. Shares outside 0 to
    /// 1 act as if clamped: 2 arrives in one frame and -1 stays at 0.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.1f, 0.19f)]   // a tenth of what is left, each frame
    [InlineData(2f, 1f, 1f)]          // more than 1 snaps to the goal
    [InlineData(-1f, 0f, 0f)]         // less than 0 does not follow
    public void Follows_the_height_by_a_share_of_the_distance_each_frame(float smooth, float firstY, float secondY)
    {
        var (d, cam, target) = Rig(smooth);
        target.Position = new Vector3(0, 1.5f, 0); // goal: 1 up and 1 back
        d.Step();
        Assert.Equal(firstY, cam.Transform.LocalPosition.Y, 4);
        Assert.Equal(-firstY, cam.Transform.LocalPosition.Z, 4);
        d.Step();
        Assert.Equal(secondY, cam.Transform.LocalPosition.Y, 4);
        Assert.Equal(-secondY, cam.Transform.LocalPosition.Z, 4);
        Assert.Equal(0f, cam.Transform.LocalPosition.X);
    }

    [Fact]
    public void Circles_the_character_at_twenty_degrees_a_second_and_stops_following_the_height()
    {
        var (d, cam, target) = Rig();
        target.Position = new Vector3(0, 0, 5);
        d.Step();
        var before = cam.Transform.Position;
        cam.startTurning();
        target.Position = new Vector3(0, 3f, 5); // a rise the camera no longer follows
        d.Step(10); // one second at 0.1 s a frame
        // Taking the camera's old height keeps the target's rise out of the sums, so the angle and
        // radius are measured in the horizontal plane.
        var flat = new Vector3(target.Position.X, before.Y, target.Position.Z);
        var a = Vector3.Normalize(before - flat);
        var b = Vector3.Normalize(cam.Transform.Position - flat);
        // Rounding can push the dot product of two unit vectors just past 1, where Acos gives NaN,
        // hence the clamp.
        Assert.Equal(20f, MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) * Mathf.Rad2Deg, 2);
        Assert.Equal(before.Y, cam.Transform.Position.Y, 4);
        Assert.Equal(Vector3.Distance(before, flat), Vector3.Distance(cam.Transform.Position, flat), 3);
    }

    [Fact]
    public void Once_the_character_dies_the_camera_stays_where_it_is_even_at_the_finish()
    {
        var (d, cam, target) = Rig();
        target.Position = new Vector3(0, 1.5f, 0);
        d.Step(3);
        var pose = (cam.Transform.Position, cam.Transform.Rotation);
        cam.OnPlayerDied();
        // Turning is requested after the death on purpose: death has to win, or the pose would
        // change over the 20 frames.
        cam.startTurning();
        d.Step(20);
        Assert.Equal(pose, (cam.Transform.Position, cam.Transform.Rotation));
    }

    [Fact]
    public void Speed_effect_shows_at_a_pad_and_hides_one_second_after_the_first()
    {
        var (d, cam, _) = Rig();
        d.Step();
        cam.activateSpeed();
        Assert.True(cam.speedEffect.ActiveSelf);
        d.StepSeconds(0.5f);
        cam.activateSpeed(); // a second pad half a second later
        // 1.05 seconds after the first pad, but 0.55 after the second: a hide restarted by the
        // second pad would still be pending.
        d.StepSeconds(0.55f);
        Assert.False(cam.speedEffect.ActiveSelf, "hidden one second after the first pad");
        d.StepSeconds(0.6f);
        Assert.False(cam.speedEffect.ActiveSelf, "the second pad's hide finds it hidden");

        var (_, bare, _) = Rig(speedEffect: false);
        bare.activateSpeed();
        // With no effect object assigned, the call must neither throw nor schedule a hide.
        Assert.False(bare.IsInvoking("desactivateSpeed"));
    }

    [Fact]
    public void A_second_camera_controller_removes_its_own_object()
    {
        var (d, cam, target) = Rig();
        var other = new SceneObject("Second camera");
        // Kept inactive until its target is set, so the controller does not become active half
        // configured.
        other.SetActive(false);
        var second = other.AddComponent<CamController>();
        second.target = target;
        other.SetActive(true);
        d.Step();
        Assert.Same(cam, CamController.instance);
        Assert.False(other.IsAlive);
    }
}
