/*
 * Plays short stretches with nobody steering and checks that the run ends in a loss. Each test
 * builds a WorldFixture from a JSON stretch, calls Finish to play it out, and expects false
 * together with a dead body or an emptied tower. The obstacles are first met one at a time without
 * cubes, then a wall is met by a tower too short for it.
 */
using Stackrun.Game;

namespace Stackrun.Tests.Game.World;

/// <summary>A player who holds still and lets the road come: what is deadly with an empty tower kills.</summary>
public class BadPlayerTests
{
    [Theory]
    [InlineData("""{ "length": 60, "walls": [ { "at": 15, "height": 1 } ] }""")]
    [InlineData("""{ "length": 60, "walls": [ { "at": 15, "height": 2, "kind": "cylinder" } ] }""")]
    [InlineData("""{ "length": 60, "water": [ { "at": 15, "length": 4 } ] }""")]
    [InlineData("""{ "length": 60, "water": [ { "at": 15, "length": 4, "lava": true } ] }""")]
    [InlineData("""{ "length": 60, "cubes": [ { "at": 15, "wrong": true } ] }""")]
    [InlineData("""{ "length": 60, "stops": [ { "at": 15 } ] }""")]
    public void Straight_into_it_with_an_empty_tower_the_run_is_lost(string stretch)
    {
        using var g = new WorldFixture(stretch);
        Assert.False(g.Finish());
        Assert.True(g.Body.Died);
        Assert.Equal(CharactereController.gameState.stop, CharactereController.state);
        // A lost run must not advance the level; the fallback of 1 makes a level that was never
        // stored read the same as a stored 1.
        Assert.Equal(1, g.Store.GetInt("current_level", 1));
        Assert.True(g.Driver.Shows("Retry") || g.Manager.LoosePanelView.RetryButton.ActiveInHierarchy);
    }

    [Fact]
    public void A_wall_taller_than_the_tower_takes_the_cubes_and_then_the_character()
    {
        // Two cubes against a height of 3: the wall takes both and still reaches the character.
        using var g = new WorldFixture("""{ "length": 60, "cubes": [ { "at": 8, "count": 2, "gap": 2 } ], "walls": [ { "at": 30, "height": 3 } ] }""");
        Assert.False(g.Finish());
        Assert.Equal(0, g.Tower.CubeCount);
        // The character falls free; its holder's body is no longer held.
        var holder = g.Body.CharactersParent.SceneObject.GetComponent<Rigidbody>();
        Assert.Equal(RigidbodyConstraints.None, holder.Constraints);
    }
}
