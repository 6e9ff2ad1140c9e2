using System.Numerics;

namespace Stackrun.Tests.Game.World;

public class TowerTests
{
    [Fact]
    public void Cubes_straight_ahead_join_the_bottom_and_lift_the_character_one_unit_each()
    {
        using var g = new WorldFixture("""{ "length": 60, "cubes": [ { "at": 10, "count": 3, "gap": 2 } ] }""");
        var baseObj = g.Tower.baseo;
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
    public void A_cube_carrying_two_raises_the_column_three_units_with_three_pop_ups()
    {
        using var g = new WorldFixture("""{ "length": 40, "cubes": [ { "at": 10, "stack": 2 } ] }""");
        g.RunTo(11f);
        Assert.Equal(3, g.Tower.CubeCount);
        Assert.Equal(3, g.PopUps());
        Assert.Equal(3f, g.Tower.baseo.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_wrong_cube_costs_the_newest_object_and_ends_the_run_when_none_is_left()
    {
        // Two cubes, then (after the build effects are gone) a wrong one: the newest is left on the road.
        using (var g = new WorldFixture("""{ "length": 120, "cubes": [ { "at": 10, "count": 2, "gap": 2 }, { "at": 80, "wrong": true } ], "walls": [ { "at": 110, "height": 5 } ] }"""))
        {
            g.RunTo(70);
            Assert.Equal(2, g.Tower.CubeCount);
            var newest = g.Tower.Transform.GetChild(g.Tower.Transform.ChildCount - 1);
            g.RunTo(82);
            Assert.Equal(1, g.Tower.CubeCount);
            Assert.Null(newest.Parent);
            Assert.Equal(CharactereController.gameState.playing, CharactereController.state);
        }
        // The same cube with only the character left: the runner stops, the run is lost, the character dies.
        using (var g = new WorldFixture("""{ "length": 60, "cubes": [ { "at": 10, "wrong": true } ] }"""))
        {
            g.RunTo(12);
            Assert.Equal(CharactereController.gameState.stop, CharactereController.state);
            Assert.True(g.Body.Died);
            Assert.Equal(1, g.Tower.Transform.ChildCount);
            Assert.False(g.Finish());
        }
    }

    [Fact]
    public void Within_four_seconds_of_a_pick_up_a_wrong_cube_takes_the_build_effect_instead()
    {
        using var g = new WorldFixture("""{ "length": 60, "cubes": [ { "at": 10 }, { "at": 20, "wrong": true } ] }""");
        g.RunTo(22);
        Assert.Equal(1, g.Tower.CubeCount);
        Assert.Equal(CharactereController.gameState.playing, CharactereController.state);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(5, 4)]
    public void Bought_extra_blocks_are_in_the_tower_when_the_level_starts(int featureLevel, int cubes)
    {
        using var g = new WorldFixture("""{ "length": 40 }""", s => s.SetInt("Additonal_blocks_feature_level", featureLevel), play: false);
        Assert.Equal(cubes, g.Tower.CubeCount);
        g.Driver.Step(30);
        Assert.Equal(cubes, g.Tower.baseo.Transform.Position.Y, 1);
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
        Assert.Same(g.Tower.baseo, g.Tower.current_up);
        g.Driver.StepSeconds(2.5f);
        Assert.False(magnet.ActiveSelf);
        g.RunTo(62);
        Assert.Equal(2, g.Tower.CubeCount); // the cube at 60 lies beside the runner and stays there
    }

    [Fact]
    public void Two_magnets_a_second_apart_do_not_lengthen_the_pull()
    {
        using var g = new WorldFixture("""{ "length": 120, "magnets": [ { "at": 6 }, { "at": 18 } ] }""");
        g.RunTo(6.5f);
        float first = g.Runtime.Time.Now;
        Assert.True(g.Driver.StepUntil(() => !g.Tower.magnetTool.ActiveSelf, 600));
        Assert.InRange(g.Runtime.Time.Now - first, 2.3f, 2.6f);
    }

    [Fact]
    public void A_speed_up_pad_adds_ten_each_time_it_is_met()
    {
        using var g = new WorldFixture("""{ "length": 120, "speedups": [ { "at": 10 } ] }""");
        g.RunTo(11);
        Assert.Equal(22f, g.Runner.speed);
        g.Driver.StepSeconds(2.1f);
        Assert.Equal(12f, g.Runner.speed);
    }
}
