using Stackrun.Game;
using Stackrun.Game.Autoplay;

namespace Stackrun.Tests.Game.World;

/// <summary>How the built-in player reads a wall against its tower.</summary>
public class AutoPlayerSightTests
{
    [Theory]
    [InlineData(2, 3, true)]  // one cube taller than the tower: the character would hit it
    [InlineData(2, 2, false)] // as tall as the tower: the cubes stay behind, the character passes on top
    [InlineData(0, 1, true)]
    [InlineData(4, 1, false)]
    public void A_wall_is_ruled_out_exactly_when_it_is_taller_than_the_tower(int tower, int wall, bool ruledOut)
    {
        // Near enough that there is no time to weigh it: a lane that meets a deadly wall is worth nothing.
        var near = new Sighting { Kind = SightingKind.Wall, Along = 8f, Lo = -2.5f, Hi = 0.5f, Cubes = wall };
        Assert.Equal(ruledOut, LaneScorer.Value(near, tower) < -1000f);
    }

    [Theory]
    [InlineData("block", 1)]
    [InlineData("block", 3)]
    [InlineData("cylinder", 3)]
    public void A_wall_ahead_is_read_as_tall_as_its_cubes(string kind, int height)
    {
        using var g = new WorldFixture($$"""{ "length": 60, "walls": [ { "at": 20, "height": {{height}}, "kind": "{{kind}}" } ] }""", play: false);
        var seen = new List<Sighting>();
        new RoadSight(g.Runtime).Look(g.Runner, seen);
        int tallest = 0;
        foreach (var s in seen)
            if (s.Kind == SightingKind.Wall) tallest = Math.Max(tallest, s.Cubes);
        Assert.Equal(height, tallest);
    }

    [Fact]
    public void Beside_a_wall_one_cube_taller_than_the_tower_it_takes_the_one_as_tall_and_wins()
    {
        // Two cubes on the left, where the runner then is; the left half is walled one cube taller than
        // that tower, the right half exactly as tall. Cubes after the walls carry it up the finish.
        using var g = new WorldFixture("""
            { "length": 120,
              "cubes": [ { "at": 8, "x": -1.3, "count": 2, "gap": 2 }, { "at": 70, "x": 1, "count": 3, "gap": 2 } ],
              "walls": [ { "at": 50, "x": -1, "width": 2, "height": 3 }, { "at": 50, "x": 1, "width": 2, "height": 2 } ] }
            """, play: false);
        g.Options.Runs = 1;
        var player = GameSetup.CreatePlayer(g.Runtime, g.Options);
        g.Runtime.InputSource = player;
        Assert.True(g.Driver.StepUntil(() => g.Z >= 40f, 60 * 30), "the run reaches the walls");
        Assert.Equal(2, g.Tower.CubeCount);
        Assert.True(g.Driver.StepUntil(() => g.Z >= 52f || CharactereController.state == CharactereController.gameState.stop, 60 * 10));
        Assert.False(g.Body.Died, "the character passed over the wall as tall as its tower");
        Assert.True(g.Runner.Transform.Position.X > 0f, "it passed on the right");
        Assert.True(g.Finish(), "the run is won");
    }
}
