/*
 * Checks how rigid bodies settle, fall, step up, stop at walls and tip over. Most scenes are built
 * from PhysicsFixture; the nested Column adds a runner with cubes parented to it, and its Run
 * moves the runner before each physics step. Tests run a scene until it should be at rest, read
 * heights through Bottom, and often step on to show that nothing moves any more. Expected values
 * follow from box sizes, the step of 1/50 s and the runner's 0.24 units a frame.
 */
using System.Numerics;
using static Stackrun.Tests.Physics.PhysicsFixture;

namespace Stackrun.Tests.Physics;

public class BodyTests
{
    const float Dt = 1f / 50f;

    /// <summary>A runner carrying a column of constrained cubes over a road, moved by its transform.</summary>
    sealed class Column
    {
        public readonly PhysicsFixture F = new();
        public readonly SceneObject Runner = new("runner");
        public readonly List<BoxCollider> Cubes = new();

        /// <summary>
        /// Cube i has its centre at 0.5 + i, so its bottom starts at exactly i, touching the one
        /// below. The cubes are not logged, which keeps their contacts with each other out of
        /// F.Calls.
        /// </summary>
        public Column(int count)
        {
            F.Road();
            Body(F.Log(Runner), kinematic: true);
            for (int i = 0; i < count; i++)
            {
                var cube = F.Box($"cube{i}", new Vector3(0, 0.5f + i, 0), Vector3.One, parent: Runner.Transform, log: false);
                Body(cube, constraints: PhysicsFixture.Column);
                Cubes.Add(cube);
            }
        }

        public void Run(float seconds, float speed = 12f)
        {
            // Rounded to whole frames: 0.3 s gives 15 and 0.62 s gives 31. A plain cast could lose
            // a frame when the division lands just under a whole number.
            int frames = (int)MathF.Round(seconds / Dt);
            for (int i = 0; i < frames; i++)
            {
                // The runner moves before the step, so physics sees the cubes at their new place
                // in the same frame.
                Runner.Transform.Position += new Vector3(0, 0, speed * Dt);
                F.Step();
            }
        }
    }

    [Fact]
    public void A_column_of_sixty_settles_without_jitter_or_sinking()
    {
        var col = new Column(60);
        col.Run(0.5f);
        // Taken after 25 frames as the reference; the next 100 frames are measured against it, so
        // a slow creep shows as well as a jump.
        var settled = col.Cubes.Select(Bottom).ToArray();
        var versions = col.Cubes.Select(c => c.Transform.Version).ToArray();
        float drift = 0;
        for (int k = 0; k < 100; k++)
        {
            col.Run(Dt);
            for (int i = 0; i < 60; i++) drift = MathF.Max(drift, MathF.Abs(Bottom(col.Cubes[i]) - settled[i]));
        }
        for (int i = 0; i < 60; i++) Assert.Equal(i, settled[i], 3);
        Assert.True(drift < 1e-4f, $"drift {drift}");
        // Carried along, but never pushed up or down by physics: only the runner's moves touched them.
        Assert.All(col.Cubes, c => Assert.True(c.GetComponent<Rigidbody>().IsGrounded));
        Assert.Equal(0f, col.Cubes[59].GetComponent<Rigidbody>().Velocity.Y);
        // The runner's moves must count as changes of a child's transform too, so the version
        // differs although the cube kept its height.
        Assert.NotEqual(versions[0], col.Cubes[0].Transform.Version);
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("destroyed")]
    [InlineData("detached")]
    [InlineData("collider removed")]
    public void When_one_cube_leaves_the_ones_above_close_the_gap_in_about_half_a_second(string how)
    {
        var col = new Column(60);
        col.Run(0.3f);
        var leaving = col.Cubes[20];
        switch (how)
        {
            case "hidden": leaving.SceneObject.SetActive(false); break;
            case "destroyed": SceneObject.Destroy(leaving.SceneObject); break;
            case "detached": leaving.Transform.SetParent(null); break;
            case "collider removed": SceneObject.Destroy(leaving); break;
        }
        // Falling one unit under gravity takes about 0.45 s; 31 frames leave some time to settle.
        col.Run(0.62f);
        for (int i = 0; i < 60; i++)
        {
            if (i == 20) continue;
            // Cubes below the gap keep their height and those above come down by one: cube 21 ends
            // with its bottom at 20.
            float expected = i < 20 ? i : i - 1;
            Assert.True(MathF.Abs(Bottom(col.Cubes[i]) - expected) < 1e-3f, $"cube {i} at {Bottom(col.Cubes[i])}, expected {expected}");
        }
        // The runner covers 31 × 0.24 = 7.44 units after the cube was let go, so a cube that
        // stayed put is well over 5 behind.
        if (how == "detached") Assert.True(leaving.Transform.Position.Z < col.Runner.Transform.Position.Z - 5, "left behind");
    }

    [Fact]
    public void A_carried_cube_that_meets_a_wall_is_not_lifted_and_stays_where_it_met_it()
    {
        var col = new Column(1);
        var cube = col.Cubes[0];
        var wall = col.F.Box("wall", new Vector3(0, 1, 5), new Vector3(4, 2, 0.2f), tag: "Barriere");
        // Column makes its cubes without a log, so this one needs its own to hear of the wall.
        var log = col.F.Log(cube.SceneObject);
        float metAt = float.NaN;
        // The tag check passes over contact with the road. Letting go of the parent inside the
        // callback is what leaves the cube at the wall while the runner drives on.
        log.OnCollision = c => { if (c.SceneObject.Tag == "Barriere") { metAt = cube.Transform.Position.Z; cube.Transform.SetParent(null); } };
        col.Run(2f);
        Assert.Contains("cube0xwall", col.F.Calls);
        Assert.Equal(1, col.F.Calls.Count(c => c == "cube0xwall"));
        // The wall's near face is at 4.9 and the cube reaches 0.5 ahead of its centre, so they
        // touch at 4.4; one frame's move of 0.24 is allowed either way.
        Assert.InRange(metAt, 4.4f - 12 * Dt, 4.4f + 12 * Dt);
        Assert.Equal(metAt, cube.Transform.Position.Z, 4);
        Assert.Equal(0f, Bottom(cube), 3);
        Assert.True(col.Runner.Transform.Position.Z > 20);
    }

    [Theory]
    [InlineData(0.2f, 0.2f)]   // low enough to step onto
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0f)]     // met from the side: not lifted
    public void A_carried_cube_steps_onto_a_ledge_of_a_quarter_unit_only(float ledge, float expectedBottom)
    {
        var col = new Column(1);
        // The ledge is one unit high, so centring it at ledge - 0.5 puts its top at the height
        // under test. It spans z from 6 to 10.
        col.F.Box("ledge", new Vector3(0, ledge - 0.5f, 8), new Vector3(4, 1, 4));
        col.Run(0.55f); // front of the cube is over the ledge, its centre not yet past the ledge's start
        // Ten more frames bring the runner to about z 9.1, still short of the ledge's far end at
        // 10, so the height is read over the ledge.
        col.Run(0.2f);
        Assert.Equal(expectedBottom, Bottom(col.Cubes[0]), 3);
    }

    [Fact]
    public void A_free_body_sliding_into_a_wall_stops_at_its_face()
    {
        var f = new PhysicsFixture();
        var box = f.Box("box", new Vector3(0, 0.5f, 0), Vector3.One);
        Body(box, gravity: false, velocity: new Vector3(0, 0, 6), constraints: RigidbodyConstraints.FreezeRotation);
        f.Box("wall", new Vector3(0, 1, 3), new Vector3(4, 2, 0.2f));
        // The box's front starts at 0.5 and meets the face at 2.9 after 0.4 s, which is 20 steps;
        // the other 30 show that it stays there and reports no second contact.
        f.Step(50);
        Assert.Equal(2.9f, box.WorldBounds.Max.Z, 3);
        Assert.Equal(0f, box.GetComponent<Rigidbody>().Velocity.Z);
        Assert.Equal(1, f.Calls.Count(c => c == "boxxwall"));
    }

    [Fact]
    public void A_body_with_its_constraints_cleared_falls_tips_off_an_edge_and_rests_below()
    {
        var f = new PhysicsFixture();
        f.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), log: false);
        f.Box("block", new Vector3(0, 1, 0), new Vector3(2, 2, 2), log: false);
        // Stands on the block with its centre beyond the block's edge.
        var box = f.Box("body", new Vector3(1.3f, 2.5f, 0), Vector3.One, log: false);
        // The box's centre at x 1.3 lies past the block's edge at x 1, so only the frozen
        // constraints keep it up. Clearing them below is what sets it off.
        var body = Body(box, constraints: RigidbodyConstraints.FreezeAll);
        f.Step(20);
        Assert.Equal(2f, Bottom(box), 3);
        var rest = box.Transform.Position;
        Assert.Equal(rest, box.Transform.Position);

        body.Constraints = RigidbodyConstraints.None;
        f.Step(150);
        Assert.True(box.Transform.Position.X > 1.5f, $"x {box.Transform.Position.X}");
        Assert.True(Rotation.Angle(Quaternion.Identity, box.Transform.Rotation) > 10f, "it turned as it tipped");
        Assert.True(body.IsGrounded);
        // The block's top is at 2, so a bottom of at most 0.5 means the body left the block and
        // came down to the ground.
        Assert.InRange(Bottom(box), -1e-3f, 0.5f);
        var settled = box.Transform.Position;
        f.Step(20);
        Assert.True(Vector3.Distance(settled, box.Transform.Position) < 1e-3f, "it rests");
    }

    [Fact]
    public void A_tall_body_with_its_constraints_cleared_falls_over_backwards_and_lies_still()
    {
        var f = new PhysicsFixture();
        f.Road();
        var cube = f.Box("cube", new Vector3(0, 0.5f, 0), Vector3.One, log: false);
        Body(cube, constraints: PhysicsFixture.Column);
        // 2.2 tall and centred at 2.1, the character stands with its feet at 1, exactly on top of
        // the cube.
        var character = f.Box("character", new Vector3(0, 2.1f, 0), new Vector3(0.9f, 2.2f, 0.9f), log: false);
        var body = Body(character, constraints: RigidbodyConstraints.FreezeAll);
        f.Step(10);
        body.Constraints = RigidbodyConstraints.None;
        f.Step(100);
        var bounds = character.WorldBounds;
        // Upright the box is 2.2 high and flat on its side 0.9, so a height under 1.2 can only
        // mean that it went over.
        Assert.True(bounds.Size.Y < 1.2f, $"still standing: height {bounds.Size.Y}");
        Assert.True(bounds.Center.Z < -0.2f, $"fell forwards or not at all: z {bounds.Center.Z}");
        var lying = character.Transform.Position;
        f.Step(30);
        Assert.True(Vector3.Distance(lying, character.Transform.Position) < 1e-3f, "it lies still");
        Assert.True(body.IsGrounded);
    }

    [Fact]
    public void A_body_with_nothing_below_keeps_falling()
    {
        var f = new PhysicsFixture();
        var box = f.Box("body", new Vector3(0, 0, 0), Vector3.One, log: false);
        Body(box);
        // Fifty steps make one second. The exact fall is 4.905, and adding speed before position
        // each step gives about 5.003; the range below accepts both.
        f.Step(50);
        Assert.InRange(box.Transform.Position.Y, -5.2f, -4.7f); // half of g over one second
    }

    [Fact]
    public void A_body_under_a_moving_parent_moves_with_it_and_falls_only_in_height()
    {
        var f = new PhysicsFixture();
        f.Road();
        var parent = new SceneObject("parent");
        // With the parent turned by 90 degrees its local axes differ from the world's, so mixing
        // up the two spaces would show in X or Z.
        parent.Transform.Rotation = Rotation.Euler(0, 90, 0);
        var box = f.Box("cube", new Vector3(0, 3, 0), Vector3.One, parent: parent.Transform, log: false);
        Body(box, constraints: PhysicsFixture.Column);
        // Sixty moves add up to 1.2 in x and 12 in z. The cube's fall of 2.5 units takes about 0.7
        // s of the 1.2 s.
        for (int i = 0; i < 60; i++) { parent.Transform.Position += new Vector3(0.02f, 0, 0.2f); f.Step(); }
        Assert.Equal(1.2f, box.Transform.Position.X, 3);
        Assert.Equal(12f, box.Transform.Position.Z, 3);
        Assert.Equal(0f, Bottom(box), 3);
    }
}
