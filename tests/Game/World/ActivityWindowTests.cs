
/*
 * Checks that spinning decorations are switched off far from the runner and on again as it
 * approaches. One pinwheel stands near the start and one at 420, and running to 360 must swap
 * which of them is enabled.
 */
namespace Stackrun.Tests.Game.World;

public class ActivityWindowTests
{
    /// <summary>
    /// Finds a live hub within 2 units of the requested distance, or gives null, which the test
    /// asserts against before using it.
    /// </summary>
    static Rotator PinwheelAt(WorldFixture g, float z)
    {
        foreach (var r in g.Runtime.Lifecycle.All)
            if (r is Rotator rot && rot.IsAlive && rot.SceneObject.Name == "Hub" && MathF.Abs(rot.Transform.Position.Z - z) < 2f) return rot;
        return null;
    }

    [Fact]
    public void Spinning_fixtures_far_from_the_runner_sleep_and_wake_as_it_comes_near()
    {
        using var g = new WorldFixture("""{ "length": 600, "decorations": [ { "at": 12, "side": "right", "kind": "spin" }, { "at": 420, "side": "right", "kind": "spin" } ] }""");
        g.Driver.Step(2);
        var near = PinwheelAt(g, 12);
        var far = PinwheelAt(g, 420);
        Assert.NotNull(near);
        Assert.NotNull(far);
        Assert.True(near.Enabled);
        Assert.False(far.Enabled);
        // The same recorded rotation serves twice: it must be unchanged while asleep and different
        // after waking.
        var farTurn = far.Transform.Rotation;
        g.Driver.Step(30);
        Assert.Equal(farTurn, far.Transform.Rotation); // asleep: it does not turn

        // At 360 the far pinwheel is 60 ahead and the near one about 348 behind.
        g.RunTo(360);
        Assert.True(far.Enabled);
        Assert.False(near.Enabled);
        g.Driver.Step(5);
        Assert.NotEqual(farTurn, far.Transform.Rotation);
    }
}
