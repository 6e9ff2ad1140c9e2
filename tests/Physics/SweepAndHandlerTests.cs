/*
 * Drives small physics scenes through a fixture and checks which contact handlers ran, how often
 * and in what order. Each test builds boxes and bodies, moves them by transform, parent or
 * velocity, then calls the fixture's Step and reads the Calls log. An entry names the side that
 * was called first, then the side it met, joined by ~ for a trigger and x for a solid contact.
 * Moves made between steps take part in the next Step, so order matters.
 */
using System.Numerics;
using static Stackrun.Tests.Physics.PhysicsFixture;

namespace Stackrun.Tests.Physics;

public class SweepAndHandlerTests
{
    [Theory]
    [InlineData(1f / 50f, "moved by its transform", true)]
    [InlineData(1f / 30f, "moved by its transform", true)]
    [InlineData(1f / 30f, "carried by its parent", false)]
    [InlineData(1f / 50f, "by its velocity", false)]
    [InlineData(1f / 30f, "by its velocity", false)]
    public void A_box_at_forty_units_a_second_meets_a_wall_two_tenths_deep(float step, string how, bool wallIsTrigger)
    {
        var f = new PhysicsFixture(step);
        // One step carries the box 40 × 1/50 = 0.8 or 40 × 1/30 ≈ 1.33 units, at least four times
        // the wall's depth of 0.2.
        var wall = f.Box("wall", new Vector3(0, 0, 10.37f), new Vector3(4, 4, 0.2f), trigger: wallIsTrigger);
        var parent = new SceneObject("parent");
        var box = f.Box("box", new Vector3(0, 0, 0), Vector3.One, parent: how == "carried by its parent" ? parent.Transform : null);
        switch (how)
        {
            case "moved by its transform": Body(box, kinematic: true); break;
            // Frozen on every axis, so only the parent's movement can bring this box to the wall.
            case "carried by its parent": Body(box, gravity: false, constraints: RigidbodyConstraints.FreezeAll); break;
            case "by its velocity": Body(box, gravity: false, velocity: new Vector3(0, 0, 40)); break;
        }
        for (int i = 0; i < (int)(1f / step); i++)
        {
            if (how == "moved by its transform") box.Transform.Position += new Vector3(0, 0, 40 * step);
            if (how == "carried by its parent") parent.Transform.Position += new Vector3(0, 0, 40 * step);
            f.Step();
        }
        string call = wallIsTrigger ? "box~wall" : "boxxwall";
        // Exactly one: neither passing through nor staying against the wall may log the contact
        // again.
        Assert.Equal(1, f.Calls.Count(c => c == call));
        if (how == "by its velocity") Assert.Equal(wall.WorldBounds.Min.Z, box.WorldBounds.Max.Z, 3); // stopped at its face
    }

    [Fact]
    public void Two_cubes_touching_one_coin_in_the_same_step_collect_it_once()
    {
        var f = new PhysicsFixture();
        var coin = f.Box("coin", new Vector3(0, 1, 0), new Vector3(1, 2, 0.2f), trigger: true, tag: "Coin");
        int collected = 0;
        for (int i = 0; i < 2; i++)
        {
            // The cubes sit at heights 0.5 and 1.5, both within reach of the one coin, which is
            // two units tall.
            var cube = f.Box($"cube{i}", new Vector3(0, 0.5f + i, -1.5f), new Vector3(1, 1, 1), trigger: true);
            Body(cube, kinematic: true);
            cube.GetComponent<ContactLog>().OnTrigger = other =>
            {
                if (other.Tag != "Coin") return;
                collected++;
                SceneObject.Destroy(other.SceneObject);
            };
        }
        // This step runs with the cubes still short of the coin, so the change from z = -1.5 to
        // 1.5 counts as movement rather than a starting place.
        f.Step();
        // Both cubes sweep over the coin within one step.
        var cubes = new[] { f.Driver.Find("cube0"), f.Driver.Find("cube1") };
        foreach (var c in cubes) c.Transform.Position += new Vector3(0, 0, 3f);
        f.Step(5);
        Assert.Equal(1, collected);
        Assert.False(coin.IsAlive);
        // The coin's own handler must not hear of the second cube either, since cube0's contact
        // has already used the coin up.
        Assert.DoesNotContain("coin~cube1", f.Calls);
    }

    [Theory]
    [InlineData("destroys the other")]
    [InlineData("destroys itself")]
    [InlineData("destroys the other at once")]
    [InlineData("disables the other collider")]
    [InlineData("hides itself")]
    [InlineData("hides the other")]
    [InlineData("re-parents itself")]
    [InlineData("removes its own collider")]
    public void Handlers_may_change_either_side_without_errors_or_extra_calls(string action)
    {
        var f = new PhysicsFixture();
        // Gives the re-parenting case a parent to leave.
        var holder = new SceneObject("holder");
        var a = f.Box("a", new Vector3(0, 0, 0), Vector3.One, parent: holder.Transform);
        Body(a, gravity: false);
        var b = f.Box("b", new Vector3(0, 0, 3), Vector3.One, trigger: true);
        a.GetComponent<ContactLog>().OnTrigger = other =>
        {
            switch (action)
            {
                case "destroys the other": SceneObject.Destroy(other.SceneObject); break;
                case "destroys itself": SceneObject.Destroy(a.SceneObject); break;
                case "destroys the other at once": SceneObject.DestroyNow(other.SceneObject); break;
                case "disables the other collider": other.Enabled = false; break;
                case "hides itself": a.SceneObject.SetActive(false); break;
                case "hides the other": other.SceneObject.SetActive(false); break;
                case "re-parents itself": a.Transform.SetParent(null); break;
                // Destroys the collider alone, whereas "destroys itself" takes the whole scene
                // object.
                case "removes its own collider": SceneObject.Destroy(a); break;
            }
        };
        f.Step();
        a.Transform.Position = new Vector3(0, 0, 3);
        f.Step(10);
        // The side called first is the one that acts, so its change is already made when b's turn
        // comes.
        Assert.Equal("a~b", f.Calls[0]);
        Assert.Equal(1, f.Calls.Count(c => c == "a~b"));
        // Once either side is gone the contact is gone: the other side is not called with it.
        bool bothRemain = action == "re-parents itself";
        Assert.Equal(bothRemain ? 1 : 0, f.Calls.Count(c => c == "b~a"));
        // The total rules out entries of any other kind: a~b and b~a when both remain, otherwise
        // a~b alone.
        Assert.Equal(bothRemain ? 2 : 1, f.Calls.Count);
    }
}
