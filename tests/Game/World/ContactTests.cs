/*
 * Rides short levels and checks what each contact does to the tower, the character, the score and
 * the stored level. Most tests build a WorldFixture from a JSON stretch, go to a distance with
 * RunTo or to the end with Finish, and then read the tower, the body, the manager and the store.
 * CharactereController.state and Collectables.stepName are static, so they outlive a scene unless
 * something resets them. Two tests set them by hand to show that a finished run is not counted
 * again and that a new level starts clean.
 */
namespace Stackrun.Tests.Game.World;

public class ContactTests
{
    /// <summary>
    /// One entry for a "cubes" list, spliced into longer stretches. Those use $$ strings, where
    /// single braces are plain JSON and only double braces insert a value.
    /// </summary>
    const string Three = """{ "at": 10, "count": 3, "gap": 2 }""";

    [Fact]
    public void A_wall_leaves_the_cubes_it_meets_behind_and_the_rest_land_on_its_top()
    {
        using var g = new WorldFixture($$"""{ "length": 80, "cubes": [ {{Three}} ], "walls": [ { "at": 40, "height": 2 } ] }""");
        // 38 is just short of the wall at 40 and 41 just beyond its start, so the drop from three
        // cubes to one falls between the two readings.
        g.RunTo(38);
        Assert.Equal(3, g.Tower.CubeCount);
        g.RunTo(41);
        Assert.Equal(1, g.Tower.CubeCount);
        var left = new List<Collectables>();
        // A cube left behind no longer belongs to the tower, so it is looked for among the root
        // objects of the scene.
        foreach (var root in g.Runtime.Scenes.Active.RootObjects)
            if (root.GetComponent<Collectables>() is { } c) left.Add(c);
        Assert.Equal(2, left.Count);
        Assert.All(left, c => Assert.InRange(c.Transform.Position.Z, 38.5f, 40.5f));
        Assert.False(g.Body.Died);
        g.RunTo(60);
        // Past the wall the last cube has come down onto the road, the character on top of it.
        Assert.Equal(0.5f, g.Tower.current_up.Transform.Position.Y, 1);
        // A cube one unit high that rests on the road has its centre at 0.5 and its top at 1,
        // where the base of the character now sits.
        Assert.Equal(1f, g.Tower.baseo.Transform.Position.Y, 1);
        Assert.Equal(CharactereController.gameState.playing, CharactereController.state);
    }

    [Fact]
    public void A_tower_exactly_as_tall_as_a_wall_loses_every_cube_but_the_character_rides_over()
    {
        using var g = new WorldFixture("""{ "length": 80, "cubes": [ { "at": 10, "count": 2, "gap": 2 } ], "walls": [ { "at": 40, "height": 2 } ] }""");
        g.RunTo(60);
        Assert.Equal(0, g.Tower.CubeCount);
        Assert.False(g.Body.Died);
        // With no cube beneath it the base is back at road height.
        Assert.Equal(0f, g.Tower.baseo.Transform.Position.Y, 1);
        Assert.Equal(CharactereController.gameState.playing, CharactereController.state);
    }

    [Fact]
    public void Water_hides_the_cubes_it_touches_which_stay_in_the_column()
    {
        using var g = new WorldFixture($$"""{ "length": 80, "cubes": [ {{Three}} ], "water": [ { "at": 40, "length": 3 } ] }""");
        g.RunTo(38);
        // Counted before the water and again after it: cubes the water hides drop out of CubeCount
        // but must remain children of the tower.
        int children = g.Tower.Transform.ChildCount;
        g.RunTo(44);
        Assert.InRange(g.Tower.CubeCount, 1, 2);
        Assert.Equal(children, g.Tower.Transform.ChildCount);
        Assert.False(g.Body.Died);
    }

    [Theory]
    // cubes in the tower, step won on (group "xn"), which is also the factor the win panel pays and shows
    [InlineData(0, 1)]
    [InlineData(2, 2)]
    [InlineData(5, 5)]
    [InlineData(13, 10)]
    public void Each_step_takes_one_cube_and_the_body_wins_on_the_step_it_comes_to(int cubes, int step)
    {
        // A stored value of 1 gives no starting cubes, so the tower holds just the number that the
        // row adds.
        using var g = new WorldFixture("""{ "length": 20 }""", s => s.SetInt("Additonal_blocks_feature_level", 1));
        g.Tower.IncreaseBlocks(cubes);
        Assert.Equal(cubes, g.Tower.CubeCount);
        Assert.True(g.Finish());
        // With 5 cubes, five steps take one each and the body wins on the fifth. Without cubes it
        // wins on the first, and with 13 it stops at the tenth and last step with three cubes left
        // over.
        Assert.Equal(step, g.Manager.WinPanelView.Multiplier);
        Assert.Equal(Stackrun.Game.UI.NumberText.Times(step), g.Manager.WinPanelView.collectedMultiplier.Text);
        Assert.Equal(2, g.Store.GetInt("current_level"));
        // stepName is the group of the step that took a cube, so it is read only for rows that
        // have cubes.
        Assert.Equal("x" + Math.Min(step, 10), cubes == 0 ? "x1" : Collectables.stepName);
        Assert.True(g.Body.anim.GetBool("Dance"));
        Assert.Equal(Math.Max(0, cubes - 10), g.Tower.CubeCount);
    }

    [Fact]
    public void A_finish_listed_in_the_file_is_built_in_its_order_and_pays_its_own_numbers()
    {
        // Two cubes: the first two risers take one each and the body wins on the second step.
        using var g = new GameFixture(seed: s => s.SetInt("Additonal_blocks_feature_level", 3),
            levels: """{ "name": "T", "speed": 12, "segments": [ { "length": 20 } ], "finish": { "steps": ["a3", "b7", "c2"] } }""");
        Assert.Equal("", g.Errors.ToString());
        // x1 is a group of the finish built when the file lists none, so its absence shows that
        // the listed steps replace that finish instead of adding to it.
        Assert.Null(g.Driver.Find("x1"));
        var heights = new List<float>();
        foreach (var name in new[] { "a3", "b7", "c2" })
            heights.Add(g.Driver.Find(name).Transform.Find("Step").SceneObject.GetComponent<BoxCollider>().Size.Y);
        // Heights follow the place in the list, not the number in the name: b7 comes second and is
        // 2 high.
        Assert.Equal(new[] { 1f, 2f, 3f }, heights);
        Assert.NotNull(g.Driver.Find("c2").Transform.Find("BackWall"));
        g.TapPlay();
        Assert.True(g.Driver.StepUntil(() => g.Manager.WinPanelView.SceneObject.ActiveSelf, 60 * 60), "the run is won");
        Assert.Equal("b7", Collectables.stepName);
        // The factor comes from the name: b7 pays 7 although it is the second step.
        Assert.Equal(7, g.Manager.WinPanelView.Multiplier);
    }

    [Fact]
    public void The_stored_level_advances_once_per_won_run_however_many_steps_the_body_touches()
    {
        using var g = new WorldFixture("""{ "length": 20 }""");
        Assert.True(g.Finish());
        Assert.Equal(2, g.Store.GetInt("current_level"));
        // Pushed on over more steps, the body meets more finish contacts; none of them counts again.
        CharactereController.state = CharactereController.gameState.playing;
        g.Driver.StepSeconds(2f);
        Assert.Equal(2, g.Store.GetInt("current_level"));
    }

    [Fact]
    public void A_new_level_starts_its_finish_afresh_whatever_step_took_a_cube_before()
    {
        using var g = new WorldFixture("""{ "length": 20 }""", s => s.SetInt("Additonal_blocks_feature_level", 3), play: false);
        // As if a step group of the same name took a cube at the end of the last level played.
        Collectables.stepName = "x1";
        // Loading the active scene again starts a new level in the same process, where the static
        // name would survive if the start of the level did not clear it.
        g.Runtime.Scenes.Load(g.Runtime.Scenes.ActiveIndex);
        g.Driver.Step(2);
        Assert.Null(Collectables.stepName);
        g.TapPlay();
        Assert.True(g.Finish());
        Assert.Equal(2, g.Manager.WinPanelView.Multiplier); // two cubes: x1 and x2 take one each, the body wins on x2
    }

    [Fact]
    public void Coins_are_taken_by_the_cubes_of_the_tower_and_by_the_body_only_when_no_cube_is_left()
    {
        using (var g = new WorldFixture("""{ "length": 60, "cubes": [ { "at": 8, "count": 2, "gap": 2 } ], "coins": [ { "at": 20, "count": 5, "gap": 2 } ] }"""))
        {
            g.RunTo(32);
            // Two cubes pass through the row, yet the score is 5: a coin counts once, not once per
            // cube.
            Assert.Equal(5, g.Manager.currentScore);
            Assert.Equal("5", g.Manager.scoreText.Text);
        }
        using (var g = new WorldFixture("""{ "length": 60, "coins": [ { "at": 20, "count": 5, "gap": 2 } ] }"""))
        {
            var coins = new List<SceneObject>();
            g.Runtime.FindAllWithTag("Coin", coins);
            Assert.Equal(5, coins.Count);
            g.RunTo(32);
            Assert.Equal(5, g.Manager.currentScore);
            coins.Clear();
            g.Runtime.FindAllWithTag("Coin", coins);
            Assert.Empty(coins);
            // While the run goes on the coins are held in currentScore only; the stored score is
            // still 0.
            Assert.Equal(0, g.Store.GetInt("current_score"));
        }
    }

    [Fact]
    public void Coins_in_a_row_spin_each_at_its_own_angle()
    {
        using var g = new WorldFixture("""{ "length": 60, "coins": [ { "at": 20, "count": 5, "gap": 2 } ] }""", play: false);
        var coins = new List<SceneObject>();
        g.Runtime.FindAllWithTag("Coin", coins);
        var angles = new HashSet<int>();
        // Rounded to whole degrees, so two coins with nearly equal angles fall into one entry and
        // fail the test.
        foreach (var c in coins) angles.Add((int)MathF.Round(c.Transform.EulerAngles.Y));
        Assert.Equal(coins.Count, angles.Count);
    }
}
