namespace Stackrun.Tests.Game.World;

public class TowerSettleTests
{
    static Collider LowestCube(WorldFixture g)
    {
        Collider lowest = null;
        foreach (var c in g.Tower.SceneObject.GetComponentsInChildren<Collectables>())
            if (c.SceneObject.ActiveSelf && (lowest == null || c.Transform.Position.Y < lowest.Transform.Position.Y)) lowest = c.GetComponent<Collider>();
        return lowest;
    }

    static void AssertStandsOnTheRoad(WorldFixture g)
    {
        var lowest = LowestCube(g);
        Assert.Equal(0f, lowest.WorldBounds.Min.Y, 2);
        Assert.Equal((float)g.Tower.CubeCount, g.Tower.baseo.Transform.Position.Y, 2);
    }

    [Fact]
    public void Past_a_wall_that_took_cubes_the_column_comes_down_to_the_road_at_once()
    {
        using var g = new WorldFixture("""{ "length": 80, "cubes": [ { "at": 10, "count": 5, "gap": 2 } ], "walls": [ { "at": 40, "height": 2 } ] }""");
        g.RunTo(38);
        Assert.True(g.Driver.StepUntil(() => g.Tower.CubeCount == 3, 60), "the wall takes two cubes");
        // The rest ride over the wall's top (it ends at 40.5); once clear of it they stand on the road,
        // within a few frames, not after a fall of two units (about two thirds of a second).
        Assert.True(g.Driver.StepUntil(() => LowestCube(g).WorldBounds.Min.Z > 40.5f, 60));
        Assert.True(LowestCube(g).WorldBounds.Min.Y > 1.9f, "still on the wall's top as it clears it");
        g.Driver.StepSeconds(0.1f);
        AssertStandsOnTheRoad(g);
        Assert.False(g.Body.Died);
    }

    [Fact]
    public void A_wrong_cube_knocks_the_newest_cube_off_the_side_and_the_column_comes_down_past_it()
    {
        using var g = new WorldFixture("""{ "length": 120, "cubes": [ { "at": 10, "count": 3, "gap": 2 }, { "at": 60, "wrong": true } ] }""");
        g.RunTo(50);
        var newest = g.Tower.NewestCube();
        Assert.Same(g.Tower.current_up, newest); // the last one collected, at the bottom of the column
        int sounds = g.Runtime.Audio.Played.Count;
        Assert.True(g.Driver.StepUntil(() => newest.Transform.Parent == null, 120), "the wrong cube takes it");
        var at = newest.Transform.Position;
        Assert.Equal(2, g.Tower.CubeCount);
        Assert.Equal("\u22121", CubeLosses.Current.LastText);
        Assert.Contains("drop", g.Runtime.Audio.Played.Skip(sounds));
        g.Driver.StepSeconds(0.25f);
        // Thrown up and off to the side, where the camera behind the runner sees it go; not left in the column's way.
        var flown = newest.Transform.Position;
        Assert.True(flown.Y > at.Y + 0.5f, $"rose from {at.Y} to {flown.Y}");
        Assert.True(MathF.Abs(flown.X - g.Runner.Transform.Position.X) > 0.8f, $"at x {flown.X}, the runner at {g.Runner.Transform.Position.X}");
        g.RunTo(64);
        AssertStandsOnTheRoad(g);
        g.Driver.StepSeconds(1.5f);
        Assert.False(newest.IsAlive);
    }
}
