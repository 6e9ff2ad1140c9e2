/*
 * Gives a child transform rotations that are zero, NaN or infinite, by way of setters, turning
 * calls and tweens, and checks that its pose stays as it was. Each name in Cases becomes one
 * theory run, and Apply turns that name into a call on the transform. A second test takes
 * Rotation.AngleAxis alone, where a zero axis or a NaN angle gives the identity.
 */
using System.Numerics;

namespace Stackrun.Tests.Engine;

public class RotationRefusalTests
{
    /// <summary>
    /// Differs from the identity, so a rotation that was reset instead of kept would fail the angle
    /// check too.
    /// </summary>
    static readonly Quaternion Start = Rotation.Euler(10, 20, 30);
    const float NaN = float.NaN;

    public static TheoryData<string> Cases => new()
    {
        "local zero", "local NaN", "local infinity", "world zero", "world NaN", "pose zero",
        "rotate NaN", "rotate infinity", "around zero axis", "around NaN axis", "look at NaN",
        "tween to zero", "tween to NaN Euler", "local tween to zero",
    };

    static void Apply(string what, Transform t, HeadlessDriver d)
    {
        // There is no default branch: a name in Cases without a case here would change nothing,
        // and its run would pass without testing anything.
        switch (what)
        {
            // A default quaternion is (0, 0, 0, 0), which has no length to normalise; the identity
            // has W = 1.
            case "local zero": t.LocalRotation = default; break;
            case "local NaN": t.LocalRotation = new Quaternion(NaN, 0, 0, 1); break;
            case "local infinity": t.LocalRotation = new Quaternion(float.PositiveInfinity, 0, 0, 1); break;
            case "world zero": t.Rotation = default; break;
            case "world NaN": t.Rotation = new Quaternion(0, NaN, 0, 1); break;
            case "pose zero": t.SetPositionAndRotation(t.Position, default); break;
            case "rotate NaN": t.Rotate(new Vector3(NaN, 0, 0)); break;
            case "rotate infinity": t.Rotate(new Vector3(0, float.PositiveInfinity, 0)); break;
            // The pivot lies away from the child, so an orbit that went ahead would show in the
            // position check as well.
            case "around zero axis": t.RotateAround(new Vector3(5, 0, 0), Vector3.Zero, 90); break;
            case "around NaN axis": t.RotateAround(new Vector3(5, 0, 0), new Vector3(NaN, 1, 0), 90); break;
            case "look at NaN": t.LookAt(new Vector3(NaN, 0, 0)); break;
            // The tween lasts half a second and the clock runs for one, so its final value is
            // covered as well as the steps between.
            case "tween to zero": Tween.Rotate(t, default(Quaternion), 0.5f); d.StepSeconds(1); break;
            case "tween to NaN Euler": Tween.Rotate(t, new Vector3(NaN, 0, 0), 0.5f); d.StepSeconds(1); break;
            case "local tween to zero": Tween.LocalRotate(t, new Vector3(0, float.NegativeInfinity, 0), 0.5f); d.StepSeconds(1); break;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_rotation_that_is_no_rotation_is_refused_and_the_transform_keeps_its_pose(string what)
    {
        var d = LifecycleTests.Run(_ => { });
        var parent = new SceneObject("parent");
        // With the parent turned, the child's world and local rotations differ, so the world
        // setters cannot pass by treating one as the other.
        parent.Transform.Rotation = Rotation.Euler(0, 45, 0);
        var t = new SceneObject("child", parent.Transform).Transform;
        t.LocalPosition = new Vector3(1, 2, 3);
        t.LocalRotation = Start;
        var position = t.Position;

        Apply(what, t, d);

        var q = t.LocalRotation;
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W), $"{what}: {q}");
        Assert.True(Rotation.Angle(Start, q) < 0.01f, $"{what}: turned to {q}");
        Assert.True(Vector3.Distance(position, t.Position) < 1e-4f, $"{what}: moved to {t.Position}");
        // Samples values derived from the rotation, in case a bad number reached them.
        Assert.True(float.IsFinite(t.Forward.X) && float.IsFinite(t.LocalToWorld.M11));
    }

    [Fact]
    public void A_turn_about_no_axis_is_no_turn()
    {
        Assert.Equal(Quaternion.Identity, Rotation.AngleAxis(90, Vector3.Zero));
        Assert.Equal(Quaternion.Identity, Rotation.AngleAxis(float.NaN, Vector3.UnitY));
        // An axis of length 3 turns just as far as a unit one: only the direction counts, as long
        // as there is one.
        Assert.True(Rotation.Angle(Rotation.Euler(0, 90, 0), Rotation.AngleAxis(90, new Vector3(0, 3, 0))) < 0.01f);
    }
}
