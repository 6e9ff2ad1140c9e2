using System.Numerics;

namespace Stackrun.Tests.Game.World;

public class TowerTests
{
    [Fact]
    public void Cubes_straight_ahead_join_the_bottom_and_lift_the_character_one_unit_each()
    {
        using var g = new WorldFixture("""{ "length": 60, "cubes": [ { "at": 10, "count": 3, "gap": 2 } ] }""");
        var baseObj = g.Tower.baseo;
        // With no cube collected, the newest object is the character's own base.
        Assert.Same(baseObj, g.Tower.current_up);
        g.RunTo(13.5f);
        Assert.True(g.Body.anim.GetBool("Fall"));
        g.RunTo(16);
        Assert.Equal(3, g.Tower.CubeCount);
        Assert.Equal(3f, baseObj.Transform.Position.Y, 1);
        Assert.Equal("Untagged", baseObj.Tag);
        // Only the newest collected cube keeps its tag; it is the last cube in the column.
        var newest = g.Tower.current_up;
        Assert.Equal("towerbuild", newest.Tag);
        // The newest cube is at the bottom, standing on the road, so the centre of a one-unit cube
        // is at 0.5.
        Assert.Equal(0.5f, newest.Transform.Position.Y, 1);
        g.Driver.StepSeconds(0.4f);
        Assert.False(g.Body.anim.GetBool("Fall"));
        // The column stands on the runner's line, on the road.
        foreach (var c in g.Tower.SceneObject.GetComponentsInChildren<Collectables>())
        {
            Assert.Equal(g.Runner.Transform.Position.X, c.Transform.Position.X, 3);
            Assert.Equal(g.Runner.Transform.Position.Z, c.Transform.Position.Z, 1);
        }
    }

    [Fact]
    public void A_cube_carrying_two_raises_the_column_three_units_with_one_pop_up_of_three()
    {
        using var g = new WorldFixture("""{ "length": 40, "cubes": [ { "at": 10, "stack": 2 } ] }""");
        g.RunTo(11f);
        Assert.Equal(3, g.Tower.CubeCount);
        // The three gains land on one spot at once: they add up in one pop-up rather than hide each other.
        Assert.Equal(1, g.PopUps());
        Assert.Contains(g.Manager.SceneObject.GetComponentsInChildren<tivrol.UI.ScorePopup>(), p => p.GetComponentInChildren<Label>(true).Text == "+3");
        Assert.Equal(3f, g.Tower.baseo.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_wrong_cube_costs_the_newest_object_and_ends_the_run_when_none_is_left()
    {
        // Two cubes, then (after the build effects are gone) a wrong one: the newest is left on the road.
        using (var g = new WorldFixture("""{ "length": 120, "cubes": [ { "at": 10, "count": 2, "gap": 2 }, { "at": 80, "wrong": true } ], "walls": [ { "at": 110, "height": 5 } ] }"""))
        {
            // From the second cube at 12 to 70 is 58 units, about 4.8 seconds at speed 12, longer
            // than the four seconds the build bursts last.
            g.RunTo(70);
            Assert.Equal(2, g.Tower.CubeCount);
            // Cubes are added as the last child of the tower, so the last child is the one a wrong
            // cube should take. It must be fetched before the hit, because afterwards it has no
            // parent.
            var newest = g.Tower.Transform.GetChild(g.Tower.Transform.ChildCount - 1);
            g.RunTo(82);
            Assert.Equal(1, g.Tower.CubeCount);
            Assert.Null(newest.Parent);
            Assert.Equal(CharactereController.gameState.playing, CharactereController.state);
        }
        // The same cube with only the character left: the runner stops, the run is lost, the character dies.
        using (var g = new WorldFixture("""{ "length": 60, "cubes": [ { "at": 10, "wrong": true } ] }"""))
        {
            // The run stops at the wrong cube near 10, and RunTo accepts a stopped run, so this
            // returns without reaching 12.
            g.RunTo(12);
            Assert.Equal(CharactereController.gameState.stop, CharactereController.state);
            Assert.True(g.Body.Died);
            // Only the character is left under the tower.
            Assert.Equal(1, g.Tower.Transform.ChildCount);
            Assert.False(g.Finish());
        }
    }

    [Fact]
    public void Within_four_seconds_of_a_pick_up_a_wrong_cube_still_costs_the_newest_cube()
    {
        // The last pick-up is at 12 and the wrong cube at 20, well under a second later, so the
        // bursts are still playing when it hits.
        using var g = new WorldFixture("""{ "length": 60, "cubes": [ { "at": 10, "count": 2, "gap": 2 }, { "at": 20, "wrong": true } ] }""");
        g.RunTo(18);
        Assert.Equal(2, g.Tower.CubeCount);
        Assert.True(g.Tower.Effects.Playing > 0, "the build bursts are still playing");
        // The bursts stand beside the column, not in it.
        for (int i = 0; i < g.Tower.Transform.ChildCount; i++)
            Assert.NotNull(g.Tower.Transform.GetChild(i).SceneObject.GetComponent<Collectables>() ?? (object)g.Tower.baseo.GetComponent<Player>());
        var newest = g.Tower.Transform.GetChild(g.Tower.Transform.ChildCount - 1);
        g.RunTo(22);
        Assert.Equal(1, g.Tower.CubeCount);
        Assert.Null(newest.Parent);
        Assert.Equal(CharactereController.gameState.playing, CharactereController.state);
    }

    [Fact]
    public void A_wrong_cube_right_after_the_only_pick_up_ends_the_run_when_the_cube_is_gone()
    {
        // One cube, then two wrong ones within the burst's four seconds: the cube, then the run.
        using var g = new WorldFixture("""{ "length": 60, "cubes": [ { "at": 10 }, { "at": 14, "wrong": true }, { "at": 18, "wrong": true } ] }""");
        g.RunTo(15);
        // Zero cubes with the run still going: losing the last cube is not yet a loss, only the
        // next wrong cube is.
        Assert.Equal(0, g.Tower.CubeCount);
        Assert.Equal(CharactereController.gameState.playing, CharactereController.state);
        g.RunTo(19);
        Assert.Equal(CharactereController.gameState.stop, CharactereController.state);
        Assert.True(g.Body.Died);
    }

    [Fact]
    public void The_tower_collects_by_the_chosen_style_whatever_the_base_block_is_painted_with()
    {
        using var g = new WorldFixture("""{ "length": 60, "cubes": [ { "at": 10, "count": 2, "gap": 2 } ] }""");
        var chosen = g.Tower.OwnStyle;
        Assert.NotNull(chosen);
        // A base block shown in another colour (a flash, a skin) changes nothing about which cubes are ours.
        g.Body.BallRenderer.Material = new Material("Painted", Color.White);
        g.RunTo(16);
        Assert.Equal(2, g.Tower.CubeCount);
        Assert.False(g.Body.Died);
        Assert.Same(chosen, g.Tower.OwnStyle);
    }

    [Fact]
    public void A_magnet_pulls_in_a_cube_of_another_style_as_a_member_of_the_column()
    {
        using var g = new WorldFixture("""{ "length": 120, "magnets": [ { "at": 6 } ], "cubes": [ { "at": 12, "x": 1.5, "wrong": true }, { "at": 40 } ], "walls": [ { "at": 80, "height": 1 } ] }""");
        g.RunTo(16);
        Assert.True(g.Body.Died == false && CharactereController.state == CharactereController.gameState.playing, "a pulled cube costs nothing");
        Assert.Equal(1, g.Tower.CubeCount);
        var pulled = g.Tower.Transform.GetChild(g.Tower.Transform.ChildCount - 1).SceneObject;
        Assert.False(pulled.GetComponent<Collectables>().OwnStyle);
        Assert.NotEqual(g.Body.BallRenderer.Material.Name, pulled.GetComponent<MeshRenderer>().Material.Name); // it keeps its style
        g.RunTo(42);
        Assert.Equal(2, g.Tower.CubeCount);
        // A wall one cube high takes the bottom cube and the body rides over on the other.
        g.RunTo(84);
        Assert.Equal(1, g.Tower.CubeCount);
        Assert.False(g.Body.Died);
    }

    /// <summary>
    /// Level n gives n - 1 cubes, held between 0 and 4: level 2 gives 1, 500 gives 4 and -3 gives
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(5, 4)]
    [InlineData(500, 4)] // a damaged or edited file plays as level 5 at once
    [InlineData(int.MaxValue, 4)]
    [InlineData(-3, 0)]
    public void Bought_extra_blocks_are_in_the_tower_when_the_level_starts(int featureLevel, int cubes)
    {
        // The level is seeded into the store before the game starts, and the run is not begun, so
        // the cubes counted can only be the bought ones.
        using var g = new WorldFixture("""{ "length": 40 }""", s => s.SetInt("Additonal_blocks_feature_level", featureLevel), play: false);
        Assert.Equal(cubes, g.Tower.CubeCount);
        g.Driver.Step(30);
        Assert.Equal(cubes, g.Tower.baseo.Transform.Position.Y, 1);
        // Unlike the newest collected cube, which keeps its "towerbuild" tag, bought cubes carry
        // no tag of their own.
        foreach (var c in g.Tower.SceneObject.GetComponentsInChildren<Collectables>()) Assert.Equal("Untagged", c.Tag);
    }

    [Fact]
    public void A_magnet_pulls_in_cubes_beside_the_road_for_two_and_a_half_seconds_without_pop_ups()
    {
        using var g = new WorldFixture("""{ "length": 120, "magnets": [ { "at": 6 } ], "cubes": [ { "at": 12, "x": 1.5 }, { "at": 14, "x": -1.5 }, { "at": 60, "x": 1.5 } ] }""");
        var magnet = g.Tower.magnetTool;
        Assert.False(magnet.ActiveSelf);
        g.RunTo(6.5f);
        Assert.True(magnet.ActiveSelf);
        g.RunTo(16);
        Assert.Equal(2, g.Tower.CubeCount);
        Assert.Equal(0, g.PopUps());
        // Pulled cubes count in the tower but do not become the newest object, which stays the
        // character's base.
        Assert.Same(g.Tower.baseo, g.Tower.current_up);
        g.Driver.StepSeconds(2.5f);
        Assert.False(magnet.ActiveSelf);
        g.RunTo(62);
        Assert.Equal(2, g.Tower.CubeCount); // the cube at 60 lies beside the runner and stays there
    }

    [Theory]
    [InlineData(0)]
    [InlineData(30)] // a tall tower: the pull still reaches the road, and still leaves the column alone
    public void A_magnet_adds_only_loose_cubes_never_one_already_in_the_tower(int startingCubes)
    {
        // The cube at 10 is collected first and stays tagged as the newest, so the pull meets it once it is on;
        // the two beside the road come within its reach only later.
        using var g = new WorldFixture("""{ "length": 120, "magnets": [ { "at": 20 } ], "cubes": [ { "at": 10 }, { "at": 35, "x": 1.5 }, { "at": 37, "x": -1.5 } ] }""");
        g.Tower.IncreaseBlocks(startingCubes);
        g.RunTo(14);
        Assert.Equal(startingCubes + 1, g.Tower.CubeCount);
        int children = g.Tower.Transform.ChildCount;
        g.RunTo(20.5f);
        Assert.True(g.Tower.magnetTool.ActiveSelf);
        // Nothing was put in again at the bottom: the column was not lifted over a gap.
        Assert.Equal(startingCubes + 1, g.Tower.baseo.Transform.Position.Y, 0.2f);
        g.RunTo(40);
        Assert.Equal(startingCubes + 3, g.Tower.CubeCount);
        Assert.Equal(children + 2, g.Tower.Transform.ChildCount);
        g.Driver.StepSeconds(1f);
        Assert.Equal(startingCubes + 3, g.Tower.baseo.Transform.Position.Y, 0.2f);
    }

    [Fact]
    public void Two_magnets_a_second_apart_do_not_lengthen_the_pull()
    {
        // The magnets are 12 units apart, one second at speed 12, so the second is met while the
        // first is still pulling.
        using var g = new WorldFixture("""{ "length": 120, "magnets": [ { "at": 6 }, { "at": 18 } ] }""");
        g.RunTo(6.5f);
        float first = g.Runtime.Time.Now;
        Assert.True(g.Driver.StepUntil(() => !g.Tower.magnetTool.ActiveSelf, 600));
        // A restarted pull would last about 3.5 seconds from the first magnet. The lower bound is
        // under 2.5 because the clock is read a few frames after the pick-up.
        Assert.InRange(g.Runtime.Time.Now - first, 2.3f, 2.6f);
    }

    /// <summary>
    /// Two level speeds show that the runner returns to its own level's speed and not to a fixed
    /// one: 12 goes to 22 and back, 15 to 25 and back.
    /// </summary>
    [Theory]
    [InlineData(12f)]
    [InlineData(15f)]
    public void A_speed_up_pad_adds_ten_and_then_the_runner_goes_back_to_its_levels_speed(float levelSpeed)
    {
        using var g = new WorldFixture("""{ "length": 120, "speedups": [ { "at": 10 } ] }""", speed: levelSpeed);
        g.RunTo(11);
        Assert.Equal(levelSpeed + 10f, g.Runner.speed);
        g.Driver.StepSeconds(2.1f);
        Assert.Equal(levelSpeed, g.Runner.speed);
    }
}
