/*
 * Follows the height badges through one short level: a cube at 8, a wall of 3 at 40 and a wall of
 * 1 at 80. The test steps the game until each event happens, then compares the badges with the
 * session's tower and the wall being shown. Each wait is bounded, so a missing event fails the
 * test instead of hanging it.
 */
using Stackrun.Game;
using Stackrun.Game.Levels;

namespace Stackrun.Tests.Game.World;

/// <summary>The tower's count and the next wall's height, as the in-run display shows them.</summary>
public class HeightMarksTests
{
    const string Level = """
        { "name": "Marks", "speed": 12, "segments": [ { "length": 120,
          "cubes": [ { "at": 8, "x": 0 } ],
          "walls": [ { "at": 40, "height": 3 }, { "at": 80, "height": 1 } ] } ] }
        """;

    [Fact]
    public void The_next_wall_shows_its_height_until_it_is_passed_and_the_tower_its_count()
    {
        using var g = new GameFixture(levels: Level);
        var marks = g.Driver.Find<HeightMarks>();
        Assert.False(marks.towerBadge.SceneObject.ActiveSelf, "nothing before the run");
        g.TapPlay();

        Assert.True(g.Driver.StepUntil(() => marks.ShownWall != null, 600), "the first wall comes into sight");
        Assert.Equal(3, marks.ShownWall.Height);
        Assert.Equal("3", marks.wallText.Text);
        Assert.True(marks.wallBadge.SceneObject.ActiveSelf);
        // Must be read before the cube is reached, since the wait below looks for exactly one
        // more.
        int before = g.Session.Tower.Value.CubeCount;
        Assert.True(g.Driver.StepUntil(() => g.Session.Tower.Value.CubeCount == before + 1, 600), $"the cube joins the tower of {before}");
        // Gives the display a frame to catch up with the new count.
        g.Driver.Step(1);
        Assert.Equal(NumberTextOf(before + 1), marks.towerText.Text);
        Assert.True(marks.towerBadge.SceneObject.ActiveSelf);
        // The colour compares the tower with the wall's 3 cubes: equal height already clears it.
        Assert.Equal(before + 1 >= 3 ? marks.clearsColour : marks.blocksColour, marks.wallBack.Color);

        // Once reached, the wall counts as passed: the badge moves on to the next one, or goes.
        var first = marks.ShownWall;
        // The run may end at the wall if the tower is too low, so that ends the wait as well.
        Assert.True(g.Driver.StepUntil(() => marks.ShownWall != first || !g.Manager.RunInProgress, 600));
        if (marks.ShownWall != null) Assert.Equal(1, marks.ShownWall.Height);
    }

    static string NumberTextOf(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
